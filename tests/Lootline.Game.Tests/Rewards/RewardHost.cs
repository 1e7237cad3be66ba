using Lootline.Engine.Hosting;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Interface;
using Lootline.Game.Rewards;
using Lootline.Game.Services;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Tests.Localization;
using Xunit;
using Lootline.Game.Composition;

namespace Lootline.Game.Tests.Rewards;

/// <summary>
/// The main screen on a headless host whose time service is a loopback server answering <c>answer</c>, with the
/// device clock fixed on Wednesday 5 March 2025 unless another date is given. <c>configure</c> runs on the built
/// screen before its first frame.
/// </summary>
internal sealed class RewardHost : IDisposable
{
    public static readonly DateTime Wednesday = new(2025, 3, 5, 14, 0, 0, DateTimeKind.Local);

    public RewardHost(string answer = "05-03-2025 14:00:00", string? dataPath = null, DateTime? now = null,
        Action<World>? configure = null, string language = "en-US", int seed = 12345, bool wait = true,
        bool acceptTerms = true, Action<HeadlessHost>? beforeOpen = null, int status = 200)
    {
        Server.Answer("time", answer, status);
        Host = new HeadlessHost(new HeadlessOptions { DataPath = dataPath, Now = now ?? Wednesday, Seed = seed, SystemLanguage = language });
        Host.ClockFollowsFrames = false;
        ShellHost.WriteBuiltInLanguages(Host);
        Host.Files.WriteAllText(Path.Combine(Host.Files.DataPath, "settings.json"), $"{{\"timeServiceUrl\": \"{Server.BaseUrl}time\"}}");
        beforeOpen?.Invoke(Host);
        Host.Register("Main", w =>
        {
            MainScreenBuilder.Build(w);
            configure?.Invoke(w);
        });
        Host.Open("Main");
        Host.Step();
        if (acceptTerms && Host.Find("TermsPanel") is { ActiveSelf: true }) Host.Press("TermsConfirmButton");
        if (wait) WaitForDate();
    }

    public LoopbackServer Server { get; } = new();
    public HeadlessHost Host { get; }
    public RewardViewScript View => Host.World.FindObjectOfType<RewardViewScript>()!;
    public Game.Player.Player Player => Host.Player();
    public AdManager Ads => Host.Get("GameManager").GetComponent<AdManager>()!;
    public HouseAdvertService House => Host.Get("GameManager").GetComponent<HouseAdvertService>()!;
    public RetroConfirmView Retro => View.retroConfirm!;
    public string RetroText => Retro.text!.Text;

    /// <summary>Runs frames until the calendar's fetches are over.</summary>
    public void WaitForDate() => Assert.True(Host.RunUntil(() => !View.IsFetching, 15), "the time service never answered");

    public RewardItemScript[] Days => [.. View.container!.GetComponentsInChildren<RewardItemScript>()];

    public RewardItemScript Day(int day) => Days.Single(d => d.reward.day == day);

    /// <summary>Each day's state text, Monday first: "RECEIVE", "RETRO SIGN-IN", "INCOMPLETE" or "COLLECTED".</summary>
    public string States => string.Join(",", Days.Select(d => d.statusText!.Text));

    public bool ShowsDays => View.rewardView!.ActiveSelf && !View.noInternetView!.ActiveSelf;
    public bool ShowsNoInternet => View.noInternetView!.ActiveSelf && !View.rewardView!.ActiveSelf;

    /// <summary>Plays the advert on screen to its end and closes it.</summary>
    public void WatchAdvert()
    {
        Assert.True(Host.RunUntil(() => House.IsShowing, 5), "no advert came up");
        Host.RunFor(House.rewardedSeconds + 0.1f);
        if (House.IsShowing) Host.Click(HouseAdvertService.CloseButtonName);
        Host.Step();
    }

    /// <summary>Closes the advert on screen before its end.</summary>
    public void SkipAdvert()
    {
        Assert.True(Host.RunUntil(() => House.IsShowing, 5), "no advert came up");
        Host.Step(10);
        Host.Click(HouseAdvertService.CloseButtonName);
        Host.Step();
        // closed early, a rewarded advert says it paid nothing: the player closes that notice too
        if (Host.Find("DialogCloseButton") is { ActiveInHierarchy: true })
        {
            Host.Click("DialogCloseButton");
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}

/// <summary>The platform's requests with the network reported as gone; requests go to a port where nothing listens.</summary>
internal sealed class OfflineHttp(IHttpService inner) : IHttpService
{
    public int Requests { get; private set; }
    public NetworkReachability Reachability => NetworkReachability.NotReachable;

    public HttpRequest Get(string url)
    {
        Requests++;
        return inner.Get(LoopbackServer.ClosedBaseUrl() + "time");
    }
}
