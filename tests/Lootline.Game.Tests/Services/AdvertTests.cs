/*
 * Exercises the advert manager inside a headless world, with each test opening its own game
 * through Host, whose callback adjusts the AdManager found in that world. A test requests an
 * advert by PlayAds or by a button, ends it by SkipAdvert, WatchAdvert or a key, and then reads
 * the player's gold, the anuncios counter and the cooldown state. Time moves only as the test
 * steps or runs the host, apart from waits inside the advert helpers. Restart tests open two games
 * in turn on one temporary folder, and the first must quit before the second opens, because the
 * folder carries the state between them.
 */
using Lootline.Engine.Input;
using Lootline.Game.Cases;
using Lootline.Game.Services;
using Lootline.Game.Tests.Rewards;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Advertising;

/// <summary>The advert manager's requests, payments and case-advert cooldown, served by the house adverts.</summary>
public sealed class AdvertTests
{
    /// <summary>A service whose placements never become ready.</summary>
    private sealed class NeverReady : IAdvertisingService
    {
        public bool NeedsNetwork => false;
        public bool IsInitialized { get; private set; }
        public void Initialize(string gameId, bool testMode) => IsInitialized = true;
        public bool IsReady(string placement) => false;
        public AdvertContent? GetContent(string placement) => null;
        /// <summary>
        /// Throws so that a manager which showed an advert without first getting a true IsReady
        /// would fail the test loudly.
        /// </summary>
        public void Show(AdvertContent content, Action<ShowResult>? completion) => throw new InvalidOperationException("never ready");
    }

    /// <summary>A service that needs the network to start, on a network that can be switched.</summary>
    private sealed class NetworkService : IAdvertisingService, Engine.Platform.IHttpService
    {
        /// <summary>
        /// One switch drives both Reachability and the outcome of Initialize, so the two cannot
        /// disagree.
        /// </summary>
        public bool Online;
        public int Attempts;
        public bool NeedsNetwork => true;
        public bool IsInitialized { get; private set; }
        /// <summary>
        /// An attempt made offline is counted too but leaves IsInitialized false, so Attempts shows
        /// calls that came too early as well as repeated ones.
        /// </summary>
        public void Initialize(string gameId, bool testMode) { Attempts++; IsInitialized = Online; }
        public bool IsReady(string placement) => false;
        public AdvertContent? GetContent(string placement) => null;
        public void Show(AdvertContent content, Action<ShowResult>? completion) { }
        public Engine.Platform.NetworkReachability Reachability =>
            Online ? Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork : Engine.Platform.NetworkReachability.NotReachable;
        public Engine.Platform.HttpRequest Get(string url) => throw new InvalidOperationException();
    }

    [Fact]
    public void TheServiceStartsOnTheFirstFrameWithANetwork()
    {
        var service = new NetworkService();
        // The same object serves as advert service and as network, so setting Online is enough to
        // change what the manager sees on both sides.
        using var r = Host(a => { a.service = service; a.network = service; });
        r.Host.Step(10);
        // Ten frames offline must not even try to start the service; a failed attempt would
        // already make this 1.
        Assert.Equal(0, service.Attempts);
        service.Online = true;
        r.Host.Step();
        Assert.True(service.IsInitialized);
        r.Host.Step(5);
        Assert.Equal(1, service.Attempts);
    }

    /// <summary>
    /// The configure callback receives the world's AdManager, so a test can set its limit, seconds
    /// or service; beforeOpen receives the host itself, for stored preferences that must exist when
    /// the game reads them.
    /// </summary>
    private static RewardHost Host(Action<AdManager>? configure = null, string? dataPath = null, Action<Engine.Hosting.HeadlessHost>? beforeOpen = null) =>
        new(dataPath: dataPath, beforeOpen: beforeOpen, configure: w =>
        {
            var ads = w.FindObjectOfType<AdManager>()!;
            configure?.Invoke(ads);
        });

    /// <summary>
    /// The hours appear only from 3600 seconds on: 3599 stays "59:59", while 3724 is 1 × 3600 + 2 ×
    /// 60 + 4 and gives "01:02:04".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(89, "01:29")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3724, "01:02:04")]
    [InlineData(36000, "10:00:00")]
    public void CountdownTexts(int seconds, string text) => Assert.Equal(text, AdManager.ToSeconds(seconds));

    [Theory]
    [InlineData(90, "01:29")]
    [InlineData(3725, "01:02:04")]
    public void ThreeCaseAdvertsStartTheCooldownAndAFourthIsIgnored(int seconds, string firstTick)
    {
        using var r = Host(a => { a.limit = 3; a.seconds = seconds; });
        var ads = r.Ads;
        r.View.Open(); // closes the calendar over the page
        for (var i = 0; i < 3; i++)
        {
            // Checked before each of the three adverts, so the cooldown has to start with the
            // third and no earlier.
            Assert.False(ads.cooldown);
            r.Host.Click(Game.Rewards.RewardPages.GoldAdvertButtonName);
            r.SkipAdvert();
        }
        Assert.True(ads.cooldown);
        Assert.True(ads.timerObj!.ActiveSelf);
        Assert.Equal(3, r.Player.anuncios);
        // The full length is stored as soon as the cooldown starts, not only at a pause or a quit.
        Assert.Equal(seconds, r.Host.Prefs.GetInt(AdManager.TimerKey));

        ads.PlayAds(AdsType.CaseReward);
        r.Host.Step(2);
        Assert.False(r.House.IsShowing);
        Assert.Equal(3, r.Player.anuncios);

        // Waiting for the advert takes real time, so some ticks may already have passed: count them.
        var ticked = seconds - ads.currentSeconds;
        var before = ads.currentSeconds;
        // Steps to the next change of the countdown; the bound of 120 frames stops the loop if the
        // countdown stands still, and the text check below then fails.
        for (var i = 0; i < 120 && ads.currentSeconds == before; i++) r.Host.Step();
        // With 90 seconds and no tick gone by, ticked is 0 and the label must read "01:29"; if two
        // ticks had passed, it must read the text of 87, "01:27".
        Assert.Equal(AdManager.ToSeconds(seconds - ticked - 1), ads.timerTxt!.Text);
        // Ties the expected literal to the formatter whatever number of ticks passed above: 90 - 1
        // is 89, which is "01:29".
        Assert.Equal(firstTick, AdManager.ToSeconds(seconds - 1));
    }

    [Fact]
    public void AFinishedCooldownEndsAndLeavesNothingForTheNextStart()
    {
        using var folder = new TempFolder();
        using (var r = Host(a => { a.limit = 1; a.seconds = 3; }, folder.Path))
        {
            r.Ads.PlayAds(AdsType.CaseReward);
            r.SkipAdvert();
            Assert.True(r.Ads.cooldown);
            r.Host.RunFor(4.5f);
            Assert.False(r.Ads.cooldown);
            Assert.False(r.Ads.timerObj!.ActiveSelf);
            // The key is removed, not left at zero, so the next start finds no cooldown to resume.
            Assert.False(r.Host.Prefs.HasKey(AdManager.TimerKey));
            r.Host.World.Quit();
        }
        using var again = Host(a => { a.limit = 1; a.seconds = 3; }, folder.Path);
        Assert.False(again.Ads.cooldown);
    }

    [Fact]
    public void ThePlaceInTheCycleSurvivesARestart()
    {
        using var folder = new TempFolder();
        using (var r = Host(a => { a.limit = 3; a.seconds = 100; }, folder.Path))
        {
            for (var i = 0; i < 2; i++)
            {
                r.Ads.PlayAds(AdsType.CaseReward);
                r.SkipAdvert();
            }
            Assert.False(r.Ads.cooldown);
            r.Host.World.Quit();
        }
        using var again = Host(a => { a.limit = 3; a.seconds = 100; }, folder.Path);
        again.Ads.PlayAds(AdsType.CaseReward); // the third of the cycle
        Assert.True(again.Ads.cooldown);
        // The place counts from 1 up to the limit: two adverts moved it to 3, and the third starts
        // the cooldown and wraps it back to 1.
        Assert.Equal(1, again.Ads.played);
    }

    /// <summary>
    /// A stored place is clamped to 1 through limit: with a limit of 3, -4 becomes 1 and 99 becomes
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(-4, 1)]
    [InlineData(99, 3)]
    public void ADamagedPlaceInTheCycleStaysWithinTheCycle(int stored, int expected)
    {
        using var r = Host(a => a.limit = 3, beforeOpen: h => h.Prefs.SetInt("adsPlayed", stored));
        Assert.Equal(expected, r.Ads.played);
    }

    [Fact]
    public void ACooldownRunningAtQuitResumesFromItsRemainingSeconds()
    {
        using var folder = new TempFolder();
        using (var r = Host(a => { a.limit = 1; a.seconds = 100; }, folder.Path))
        {
            r.Ads.PlayAds(AdsType.CaseReward);
            r.SkipAdvert();
            r.Host.RunFor(10.05f);
            r.Host.World.Pause(true);
            var atPause = r.Host.Prefs.GetInt(AdManager.TimerKey);
            // About ten of the 100 seconds are gone; the width of the range leaves room for ticks
            // that passed while the advert was being skipped.
            Assert.InRange(atPause, 85, 92);
            // The extra 0.05 seconds carries the run past the fifth tick, so the value stored at
            // the quit is exactly five below the one stored at the pause.
            r.Host.RunFor(5.05f);
            r.Host.World.Quit(); // the newer value replaces the one written at the pause
            Assert.Equal(atPause - 5, r.Host.Prefs.GetInt(AdManager.TimerKey));
        }
        using var again = Host(a => { a.limit = 1; a.seconds = 100; }, folder.Path);
        Assert.True(again.Ads.cooldown);
        Assert.True(again.Ads.timerObj!.ActiveSelf);
        // Five less than the range at the pause gives 80 to 87; the lower bound of 78 allows two
        // more ticks while the second game opens.
        Assert.InRange(again.Ads.currentSeconds, 78, 87);
        Assert.False(again.Host.Find(Game.Rewards.RewardPages.GoldAdvertButtonName)!.GetComponent<Engine.Widgets.Button>()!.IsInteractable);
    }

    [Fact]
    public void APendingAdvertCaseOpensTheCaseAndTheNextGoldAdvertPaysGold()
    {
        using var r = Host();
        r.View.Open();
        var card = r.Host.World.FindObjectsOfType<CollectionScript>().First();
        card.type = 1;
        card.adsCount = 3;
        var gold = r.Player.gold;
        var exp = r.Player.exp;

        // the card shows the case page; its open button plays the advert, whose end opens the case
        card.Inspect();
        r.Host.Step();
        Assert.Equal(1, r.Host.Get("Interface").GetComponent<Game.Interface.InterfaceScript>()!.actualyPage);
        var page = r.Host.World.FindObjectOfType<CaseScript>()!;
        Assert.Same(card, page.collection);
        // Inspecting the card only shows its page; no advert may start until the open button is
        // used.
        Assert.False(r.House.IsShowing);
        page.OpenCase();
        r.WatchAdvert();
        Assert.True(r.Player.openingCase);
        Assert.Equal(1, card.count);
        // The pending case must be cleared once it is opened, otherwise the gold advert below
        // could be paid as a case again.
        Assert.Null(r.Ads._cs);
        Assert.Equal(gold, r.Player.gold);
        Lootline.Game.Tests.Cases.CaseHost.RollToDrop(r.Host);
        page.back();
        // Experience is read again because opening the case may have changed it, and only the gold
        // advert's share is measured next.
        exp = r.Player.exp;

        r.Ads.PlayAds(AdsType.GoldReward);
        r.WatchAdvert();
        Assert.Equal(gold + r.Ads.goldReward, r.Player.gold);
        Assert.InRange(r.Player.exp - exp, 5, 9);
        Assert.Equal(2, r.Player.anuncios);
    }

    [Fact]
    public void ASecondRequestWhileOneIsServedIsIgnored()
    {
        using var r = Host();
        var day = new Game.Rewards.RewardItemScript();
        r.Ads.PlayAds(AdsType.GoldReward);
        r.Ads.PlayAds(AdsType.BotReward);
        r.Ads.PlayRetroAds(day);
        r.Ads.caseAds(r.Host.World.FindObjectsOfType<CollectionScript>().First());
        Assert.Equal(1, r.Player.anuncios);
        // An ignored request must leave no target behind, or the gold advert still being served
        // could end by paying a day or a case.
        Assert.Null(r.Ads.rewardRefer);
        Assert.Null(r.Ads._cs);
        var gold = r.Player.gold;
        r.WatchAdvert();
        Assert.Equal(gold + r.Ads.goldReward, r.Player.gold);
        Assert.False(r.Ads.playing);
    }

    [Fact]
    public void ARequestWhosePlacementNeverBecomesReadyFailsAfterFifteenSeconds()
    {
        using var r = Host(a => a.service = new NeverReady());
        var gold = r.Player.gold;
        r.Ads.PlayAds(AdsType.GoldReward);
        r.Host.RunFor(14.5f);
        Assert.True(r.Ads.playing);
        // 14.5 and 1 make 15.5 seconds, so the two checks stand on either side of the 15-second
        // limit.
        r.Host.RunFor(1f);
        Assert.False(r.Ads.playing);
        Assert.Equal(gold, r.Player.gold);
        Assert.Contains(r.Host.Log.Lines, l => l.Contains("not ready within 15 seconds", StringComparison.Ordinal));
        r.Ads.PlayAds(AdsType.SkipReward);
        // The request that timed out was counted as well, and a new one is accepted because
        // playing was cleared.
        Assert.Equal(2, r.Player.anuncios);
    }

    /// <summary>A gold advert closed early pays nothing, and the dialog says so; one watched to the end says nothing.</summary>
    [Fact]
    public void A_rewarded_advert_closed_early_says_it_paid_nothing()
    {
        using var r = Host();
        var gold = r.Player.gold;
        r.Ads.PlayAds(AdsType.GoldReward);
        r.Host.RunFor(2);
        Assert.True(r.House.IsShowing);
        r.House.Close();
        r.Host.Step();
        Assert.Equal(gold, r.Player.gold);
        var dialog = r.Host.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        Assert.Equal("The advert was closed before its end, so it paid nothing.", dialog.messageTxt!.Text);
    }

    [Fact]
    public void RewardedAdvertsFinishOnlyWhenWatchedToTheEnd()
    {
        using var r = Host();
        var house = r.House;
        var results = new List<ShowResult>();
        // Goes straight to the house adverts, past the manager, so the list holds exactly the
        // results they report, in order.
        void Show(string placement) => house.Show(house.GetContent(placement)!, results.Add);

        Show(AdPlacements.RewardedVideo);
        r.Host.RunFor(2);
        r.Host.PressKey(Key.Escape);
        Show(AdPlacements.RewardedVideo);
        r.Host.RunFor(house.rewardedSeconds + 0.1f);
        Assert.True(house.IsShowing); // the end card waits for the player
        r.Host.PressKey(Key.Escape);
        Assert.Equal([ShowResult.Skipped, ShowResult.Finished], results);
        Assert.True(r.View.IsOpen); // the keys went to the advert, not the calendar behind it

        // a plain video cannot be skipped in its first two seconds, and closes by itself at its end
        Show(AdPlacements.Video);
        r.Host.RunFor(1);
        r.Host.PressKey(Key.Escape);
        Assert.True(house.IsShowing);
        // A placement is not ready while its own advert is on the screen.
        Assert.False(house.IsReady(AdPlacements.Video));
        // 1 and 1.5 make 2.5 seconds, past the two-second stretch in which Escape was ignored.
        r.Host.RunFor(1.5f);
        r.Host.PressKey(Key.Escape);
        Assert.False(house.IsShowing);
        Show(AdPlacements.Video);
        r.Host.RunFor(house.videoSeconds + 0.1f);
        Assert.False(house.IsShowing);
        Assert.Equal([ShowResult.Skipped, ShowResult.Finished, ShowResult.Skipped, ShowResult.Finished], results);
    }

    [Fact]
    public void TheAdvertCoversTheScreenSoNothingUnderItCanBePressed()
    {
        using var r = Host();
        r.Ads.PlayAds(AdsType.GoldReward);
        r.Host.Step(2);
        // The click helper throws when the button cannot be pressed, which here shows that the
        // advert lies over the calendar.
        Assert.Throws<InvalidOperationException>(() => r.Host.Click(Game.Rewards.RewardPages.CloseButtonName));
        r.Host.PressKey(Key.Space);
        r.Host.PressKey(Key.Enter); // a rewarded advert closes with Enter too, as skipped
        Assert.False(r.House.IsShowing);
        Assert.True(r.View.IsOpen);
    }
}
