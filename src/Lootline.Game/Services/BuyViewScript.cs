using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Player;
using Lootline.Game.Content;

namespace Lootline.Game.Services;

/// <summary>
/// The partner-app offer: shows one partner app at a time and pays its gold bonus once the player followed
/// its link and came back. After a bonus no app is offered until a whole day has passed.
///
/// At its start (once the sign-in and its cloud read have ended, so a bonus is not lost under a cloud copy), in order:
/// 1. a pending link ("installedApp") is checked and paid when enough time passed since the tap, then forgotten
///    (unless its name matches no configured app: then it stays until one does);
/// 2. within a day of the last bonus ("installedAppTime") nothing is offered;
/// 3. otherwise, unless an app is already shown, one configured app is chosen at random and shown.
/// When the game comes back to the front (resume, or the window regains focus) a pending link is checked
/// again; when it pays, the shown app goes away.
/// </summary>
public sealed class BuyViewScript : Component
{
    /// <summary>The time of the last partner bonus, as a 64-bit binary date text.</summary>
    public const string InstalledAppTimeKey = "installedAppTime";

    public AppInfo[] apps = [];
    /// <summary>The app item to copy (a hidden object carrying an <see cref="AppItemScript"/>).</summary>
    public SceneObject? template;
    /// <summary>Where the shown app item goes.</summary>
    public SceneObject? container;
    /// <summary>The shown app item; empty when none is shown.</summary>
    public SceneObject? app;

    private bool waitingForCloud;
    private GPGSAuthentication? gameServices;

    protected override void Start()
    {
        if (World.FindObjectOfType<GPGSAuthentication>() is { IsSyncing: true })
        {
            waitingForCloud = true;
            return;
        }
        Offer();
    }

    protected override void Update(float deltaTime)
    {
        if (!waitingForCloud) return;
        gameServices ??= World.FindObjectOfType<GPGSAuthentication>();
        if (gameServices is { IsSyncing: true }) return;
        waitingForCloud = false;
        Offer();
    }

    private void Offer()
    {
        var prefs = Services.Prefs;
        if (prefs.HasKey(AppItemScript.InstalledAppKey) && FindPending() is var (pending, tapped))
        {
            BonusCheck(pending, tapped);
            prefs.DeleteKey(AppItemScript.InstalledAppKey);
        }

        var shown = IsAppShown();
        if (prefs.HasKey(InstalledAppTimeKey))
        {
            var days = DaysSinceLastBonus(prefs.GetString(InstalledAppTimeKey));
            World.Log.Info($"Partner apps: {days} day(s) since the last bonus.");
            if (days < 1) return;
            prefs.DeleteKey(InstalledAppTimeKey);
        }
        else if (shown) return;

        if (apps.Length == 0 || template == null || container == null) return;
        var chosen = apps[Services.Random.Range(0, apps.Length)];
        app = World.Instantiate(template, container);
        app.SetActive(true);
        app.GetComponent<AppItemScript>()?.loadItem(chosen.name, chosen.icon, chosen.url, chosen.bonus);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Resumed();
    }

    // On the desktop the player comes back from the store page by giving the window the focus again.
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Resumed();
    }

    private void Resumed()
    {
        if (waitingForCloud) return; // the start steps examine the pending link
        var prefs = Services.Prefs;
        if (!prefs.HasKey(AppItemScript.InstalledAppKey) || app == null) return;
        if (FindPending() is not var (pending, tapped)) return;
        if (BonusCheck(pending, tapped))
        {
            World.Destroy(app);
            app = null;
        }
        prefs.DeleteKey(AppItemScript.InstalledAppKey);
    }

    /// <summary>
    /// The app of the pending link record (the last configured app of that name) and the tap time; null when
    /// no app matches. A tap time that is no date counts as a tap just now, so it pays nothing yet.
    /// </summary>
    private (AppInfo App, DateTime Tapped)? FindPending()
    {
        var record = Services.Prefs.GetString(AppItemScript.InstalledAppKey);
        var colon = record.IndexOf(':');
        var appName = colon < 0 ? record : record[..colon];
        var match = apps.LastOrDefault(a => a.name == appName);
        if (match == null) return null;
        var tapped = Services.Clock.Now;
        try
        {
            tapped = DateOf(colon < 0 ? "" : record[(colon + 1)..]);
        }
        catch (FormatException)
        {
            World.Log.Warning($"Partner apps: the link record \"{record}\" holds no tap time.");
        }
        return (match, tapped);
    }

    /// <summary>
    /// Pays the app's bonus when at least <see cref="AppInfo.validTimeToInstall"/> whole seconds passed from the
    /// tap to now (time enough to install it), and records the moment of the bonus.
    /// </summary>
    private bool BonusCheck(AppInfo pending, DateTime tapped)
    {
        var elapsed = (long)(Services.Clock.Now - tapped).TotalSeconds;
        if (elapsed < pending.validTimeToInstall)
        {
            World.Log.Info($"Partner apps: {pending.name} came back after {elapsed} s; no bonus.");
            return false;
        }
        var player = World.FindObjectOfType<Player.Player>();
        if (player == null) return false;
        player.IncreaseGold(pending.bonus);
        Services.Prefs.SetString(InstalledAppTimeKey, DataMaster.ToBinaryText(Services.Clock.Now));
        World.Log.Info($"Partner apps: {pending.name} paid {pending.bonus.ToString(CultureInfo.InvariantCulture)} gold.");
        player.SaveSoon();
        return true;
    }

    private int DaysSinceLastBonus(string text)
    {
        DateTime last;
        try
        {
            last = DateOf(text);
        }
        catch (FormatException)
        {
            return int.MaxValue; // a record that is no date blocks nothing
        }
        var start = World.FindObjectOfType<DataMaster>()?.GetCurrentDate() ?? Services.Clock.Now;
        return (int)Math.Truncate((start - last).TotalDays);
    }

    private DateTime DateOf(string text) =>
        World.FindObjectOfType<DataMaster>()?.GetDateFromString(text) ?? DataMaster.DecodeBinaryText(text);

    // A copy's name contains its template's name, so any such object under the container is a shown app.
    private bool IsAppShown()
    {
        if (container == null || template == null) return false;
        var wanted = template.Name;
        return Walk(container).Any(o => o.Name.Contains(wanted, StringComparison.Ordinal));
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var o in Walk(child))
                yield return o;
    }
}
