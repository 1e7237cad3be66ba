using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Rewards;

/// <summary>
/// The panel that asks whether to claim a missed day by watching an advert. Its text is a template holding
/// "%rewardName"; the day item that opens it fills the name in and puts the template back on either button.
/// </summary>
public sealed class RetroConfirmView : Component
{
    public const string Placeholder = "%rewardName";

    public Label? text;
    public Button? confirm;
    public Button? back;
    /// <summary>The panel shown and hidden (this object unless set).</summary>
    public SceneObject? panel;

    public Label? getText() => text;
    public Button? getConfirmBtn() => confirm;
    public Button? getBackBtn() => back;

    /// <summary>The language key of the template; when set, opening puts it in the current language.</summary>
    public string templateKey = "";

    public void open()
    {
        if (templateKey.Length > 0 && text != null
            && World.Find("LanguageManager")?.GetComponent<Localization.LanguageManager>()?.Actual().GetText(templateKey) is { Length: > 0 } template)
            text.Text = template;
        (panel ?? Owner).SetActive(true);
    }

    public void close() => (panel ?? Owner).SetActive(false);

    public bool IsOpen => (panel ?? Owner).ActiveSelf;
}
