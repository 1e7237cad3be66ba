/*
 * Follows the partner offer from tap to payout, and the rating prompt that counts starts. State
 * passes between steps through the host's preferences: a tap is stored under InstalledAppKey, a
 * return or a start may turn it into gold, and a payout stores InstalledAppTimeKey, which holds
 * back new offers for a day. Tests that need the state of an earlier run write these keys before
 * the first step, and they move the clock by hand instead of waiting.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Game.Services;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.GameServices;

/// <summary>The partner-app offer and its bonus, on the main screen of a headless host.</summary>
public class PartnerAppTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The clock is set before the callback runs, so a callback can rely on the chosen time, and
    /// both come before the screen opens.
    /// </summary>
    private static HeadlessHost Open(string folder, DateTime at, Action<HeadlessHost>? before = null) =>
        ShellHost.Create(dataPath: folder, beforeOpen: h =>
        {
            h.Clock.Set(at);
            before?.Invoke(h);
        });

    private static SceneObject? ShownApp(HeadlessHost host) =>
        host.Get("PartnerOfferSlot").Children.FirstOrDefault(c => c.Name.StartsWith("PartnerAppItem", StringComparison.Ordinal));

    [Fact]
    public void Following_the_link_and_coming_back_pays_the_bonus_once_and_removes_the_offer()
    {
        using var folder = new TempFolder();
        using var host = Open(folder.Path, Start);
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Step();
        var shown = ShownApp(host)!;
        var item = shown.GetComponent<AppItemScript>()!;
        var app = host.Get("BuyView").GetComponent<BuyViewScript>()!.apps.Last(a => a.name == item.name);
        // the label had "+%count gold": the amount stays after the interface refreshes
        host.Interface().UpdateAll();
        Assert.Equal($"+{app.bonus} gold", shown.Find("PartnerBonus")!.GetComponent<Label>()!.Text);

        host.Click(shown.Find("PartnerGetButton")!);
        Assert.StartsWith(app.name + ":", host.Prefs.GetString(AppItemScript.InstalledAppKey));
        Assert.Equal([app.url], host.Device.Opened);

        // Read after the tap, so the difference below is the bonus alone. The clock goes 20
        // seconds past the app's validTimeToInstall, then both a focus and an unpause arrive; gold
        // higher by exactly one bonus shows that the second signal does not pay again.
        var gold = host.Player().gold;
        host.Clock.Advance(TimeSpan.FromSeconds(app.validTimeToInstall + 20));
        host.World.Focus(false);
        host.World.Focus(true);
        host.World.Pause(false);
        host.Step();
        Assert.Equal(gold + app.bonus, host.Player().gold);
        Assert.False(host.Prefs.HasKey(AppItemScript.InstalledAppKey));
        Assert.True(host.Prefs.HasKey(BuyViewScript.InstalledAppTimeKey));
        Assert.Null(ShownApp(host));
    }

    [Fact]
    public void Coming_back_too_soon_pays_nothing_and_forgets_the_tap()
    {
        using var folder = new TempFolder();
        using var host = Open(folder.Path, Start);
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Step();
        var shown = ShownApp(host)!;
        host.Click(shown.Find("PartnerGetButton")!);
        var gold = host.Player().gold;
        // Three seconds is too soon to count. The stored tap is dropped without pay, so a later
        // return cannot cash it in, and the offer stays up for a new tap.
        host.Clock.Advance(TimeSpan.FromSeconds(3));
        host.World.Focus(true);
        Assert.Equal(gold, host.Player().gold);
        Assert.False(host.Prefs.HasKey(AppItemScript.InstalledAppKey));
        Assert.NotNull(ShownApp(host));
    }

    /// <summary>
    /// The pause is measured in elapsed hours, not calendar days: with Start at noon, 23.9 hours
    /// later is 11:54 the next day and still offers nothing, while exactly 24 does. The start that
    /// offers again also removes the stored time.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(23.9, false)]
    [InlineData(24, true)]
    [InlineData(50, true)]
    public void After_a_bonus_no_app_is_offered_until_a_whole_day_has_passed(double hoursLater, bool offered)
    {
        using var folder = new TempFolder();
        using var host = Open(folder.Path, Start.AddHours(hoursLater),
            h => h.Prefs.SetString(BuyViewScript.InstalledAppTimeKey, DataMaster.ToBinaryText(Start)));
        Assert.Equal(offered, ShownApp(host) != null);
        Assert.Equal(!offered, host.Prefs.HasKey(BuyViewScript.InstalledAppTimeKey));
    }

    [Fact]
    public void A_pending_tap_found_at_the_start_pays_the_last_app_of_that_name()
    {
        using var scene = new GameScene(start: false, after: w =>
        {
            var view = w.Create("BuyView").AddComponent(new BuyViewScript
            {
                apps =
                [
                    new AppInfo { name = "Twin", bonus = 100, url = "https://a.example/1" },
                    new AppInfo { name = "Other", bonus = 40, url = "https://a.example/2" },
                    new AppInfo { name = "Twin", bonus = 900, url = "https://a.example/3" },
                ],
            });
            _ = view;
        });
        // The scene has not started yet, so the tap is already stored when Step runs the start. Of
        // the two Twin entries the last one pays: 250 + 900 = 1150, not 250 + 100.
        var tapped = scene.Host.Clock.Now.AddMinutes(-5);
        scene.Host.Prefs.SetString(AppItemScript.InstalledAppKey, "Twin:" + DataMaster.ToBinaryText(tapped));
        scene.Host.Step();
        Assert.Equal(250 + 900, scene.Player.gold);
        Assert.False(scene.Host.Prefs.HasKey(AppItemScript.InstalledAppKey));
    }

    [Fact]
    public void A_pending_tap_of_an_app_no_longer_offered_stays_until_the_list_has_it()
    {
        using var scene = new GameScene(start: false, after: w =>
            w.Create("BuyView").AddComponent(new BuyViewScript { apps = [new AppInfo { name = "Kept", bonus = 5 }] }));
        // No app in the list is called Gone, so nothing is paid and gold stays at 250, but the tap
        // is kept, unlike one that came back too soon.
        scene.Host.Prefs.SetString(AppItemScript.InstalledAppKey, "Gone:" + DataMaster.ToBinaryText(scene.Host.Clock.Now.AddHours(-1)));
        scene.Host.Step();
        Assert.Equal(250, scene.Player.gold);
        Assert.True(scene.Host.Prefs.HasKey(AppItemScript.InstalledAppKey));
    }

    /// <summary>
    /// The stored value is the count before this start, which adds one: 4 becomes 5 and asks, 13
    /// becomes 14 and does not, 14 becomes 15 and does. With null no key is written, and the count
    /// begins at 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(3, 4, false)]
    [InlineData(4, 5, true)]
    [InlineData(13, 14, false)]
    [InlineData(14, 15, true)]
    [InlineData(24, 25, true)]
    public void Each_start_is_counted_and_the_rating_prompt_asks_on_the_fifth_and_every_tenth_after(int? stored, int count, bool asks)
    {
        using var folder = new TempFolder();
        using var host = ShellHost.Create(dataPath: folder.Path, beforeOpen: h => { if (stored is { } n) h.Prefs.SetInt(RateManager.OpenCounterKey, n); });
        host.Step(2);
        Assert.Equal(count, host.Prefs.GetInt(RateManager.OpenCounterKey));
        Assert.Equal(count, host.Get("RatePrompt").GetComponent<RatePrompt>()!.openCount);
        Assert.Equal(asks, host.Get("RatePanel").ActiveSelf);
    }

    [Fact]
    public void Rate_now_opens_the_store_and_never_asks_again_later_only_closes()
    {
        using var folder = new TempFolder();
        // Each host is one start over the same folder. The counter is set to 4, 14 and 24 so that
        // every start lands on an asking count (5, 15, 25), and only the answer given earlier can
        // keep the panel shut.
        using (var host = ShellHost.Create(dataPath: folder.Path, beforeOpen: h => h.Prefs.SetInt(RateManager.OpenCounterKey, 4)))
        {
            host.Step(2);
            host.Press("RateLaterButton");
            Assert.False(host.Get("RatePanel").ActiveSelf);
            Assert.Equal(0, host.Prefs.GetInt(RatePrompt.OffKey));
            host.Prefs.Save();
        }
        using (var host = ShellHost.Create(dataPath: folder.Path, beforeOpen: h => h.Prefs.SetInt(RateManager.OpenCounterKey, 14)))
        {
            host.Step(2);
            host.Press("RateNowButton");
            Assert.Equal(["https://apps.lootline.example/lootline"], host.Device.Opened);
            host.Prefs.Save();
        }
        using var last = ShellHost.Create(dataPath: folder.Path, beforeOpen: h => h.Prefs.SetInt(RateManager.OpenCounterKey, 24));
        last.Step(2);
        Assert.False(last.Get("RatePanel").ActiveSelf);
    }
}
