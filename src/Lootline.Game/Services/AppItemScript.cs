using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Game.UiKit;

namespace Lootline.Game.Services;

/// <summary>
/// The partner app shown by the buy view: its icon, the button that follows its link and the bonus label.
/// Tapping the button records the app and the moment ("installedApp") and opens the link; the buy view pays
/// the bonus when the player comes back.
/// </summary>
public sealed class AppItemScript : Component
{
    /// <summary>The pending link record: the app's name, ":", the tap time as a 64-bit binary date text.</summary>
    public const string InstalledAppKey = "installedApp";
    /// <summary>The text in the bonus label that becomes the bonus amount.</summary>
    public const string CountPlaceholder = "%count";

    public Image? iconReference;
    public Button? buttonReference;
    /// <summary>A label whose text holds "%count", replaced by the bonus.</summary>
    public Label? bonusReference;
    /// <summary>An optional label with the app's name.</summary>
    public Label? nameReference;
    public string name = "";
    public string url = "";

    protected override void Awake()
    {
        if (buttonReference == null) return;
        buttonReference.onClick.RemoveAll();
        buttonReference.onClick.Add(this, item => item.FollowLink());
    }

    /// <summary>Shows the app: stores its name and link, its icon, and puts the bonus in place of "%count".</summary>
    public void loadItem(string name, Picture? icon, string url, int bonus)
    {
        this.name = name;
        this.url = url;
        if (iconReference != null) iconReference.Picture = icon;
        if (nameReference != null) nameReference.Text = name;
        if (bonusReference == null) return;
        var amount = bonus.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bonusReference.Text = bonusReference.Text.Replace(CountPlaceholder, amount, StringComparison.Ordinal);
        // A language text on the label comes back with every refresh: it gets the amount too.
        if (bonusReference.Owner.GetComponent<LocalizedLabel>() is { } localized) localized.replacements[CountPlaceholder] = () => amount;
    }

    /// <summary>Records the tap and opens the app's link with the device's safe opener (http and https only).</summary>
    public void FollowLink()
    {
        Services.Prefs.SetString(InstalledAppKey, name + ":" + DataMaster.ToBinaryText(Services.Clock.Now));
        Services.Prefs.Save();
        Services.Device.OpenUrl(url);
    }
}
