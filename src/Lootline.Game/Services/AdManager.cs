using System.Collections;
using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.UiKit;

namespace Lootline.Game.Services;

/// <summary>
/// Plays adverts and pays what each kind promises: gold and experience, a pending advert case, the offline bot's
/// bonus, or a missed day of the reward calendar. One request is served at a time.
/// </summary>
/// <remarks>
/// A request, in order:
/// <list type="number">
/// <item>refused while another one is served, or for a case advert while its cooldown runs;</item>
/// <item>a case advert moves the cycle on; the last play of a cycle starts the cooldown;</item>
/// <item>counted as an advert watched, then the routine waits for the placement (15 seconds at most) and shows it;</item>
/// <item>the service reports the result; a finished advert pays, and any result ends the request.</item>
/// </list>
/// The cooldown counts down once a second on <see cref="timerTxt"/>. Its remaining seconds are kept under
/// "adsTimer" while it runs (written when it starts, at every pause and at quit) and the key goes when it ends,
/// so the next start resumes a running cooldown and only that. The place in the cycle is kept beside it under
/// "adsPlayed" at every case advert, so restarting between adverts does not dodge the cooldown.
/// </remarks>
public sealed class AdManager : Component
{
    /// <summary>The preference that carries a running cooldown to the next start.</summary>
    public const string TimerKey = "adsTimer";
    /// <summary>
    /// The preference that carries the place in the cycle of case adverts (<see cref="played"/>) to the next
    /// start, so a restart does not begin a new cycle.
    /// </summary>
    public const string PlayedKey = "adsPlayed";
    /// <summary>A request whose placement is not ready by then ends as failed.</summary>
    public const float ReadyTimeout = 15f;

    public Player.Player? player;
    /// <summary>The case page, which opens a finished advert case.</summary>
    public IAdvertCaseOpener? cs;
    public string androidId = "";
    public string iosId = "";
    /// <summary>Gold paid by a finished gold advert.</summary>
    public float goldReward = 50f;
    /// <summary>The advertising game id in use, chosen when the manager starts.</summary>
    public string gameId = "";
    public bool testMode;
    /// <summary>A request is being served; others are ignored.</summary>
    public bool playing;
    /// <summary>The countdown display of the cooldown.</summary>
    public SceneObject? timerObj;
    /// <summary>The cooldown of case adverts is running.</summary>
    public bool cooldown;
    public Label? timerTxt;
    /// <summary>Case adverts per cycle.</summary>
    public int limit = 3;
    /// <summary>Position in the current cycle, from 1.</summary>
    public int played = 1;
    /// <summary>Length of a cooldown in seconds.</summary>
    public int seconds = 600;
    public int currentSeconds;
    /// <summary>The calendar day paid when a retro advert finishes.</summary>
    public IRetroClaim? rewardRefer;
    /// <summary>The advert case to open when the next gold or case advert finishes; empty when none is pending.</summary>
    public IAdvertCase? _cs;
    /// <summary>The advertising service (the game's house adverts unless another is set).</summary>
    public IAdvertisingService? service;
    /// <summary>Where the network state is read (the platform's unless set).</summary>
    public IHttpService? network;

    private bool started;

    private bool Online => (network ?? Services.Http).Reachability != NetworkReachability.NotReachable;

    private IPrefsStore Prefs => Services.Prefs;

    protected override void Start()
    {
        player ??= GetComponent<Player.Player>();
        service ??= GetComponent<HouseAdvertService>() ?? Owner.AddComponent(new HouseAdvertService());
        gameId = Services.Device.PlatformName == "iOS" ? iosId : androidId;
        TryInitialize();
        if (Prefs.HasKey(TimerKey))
        {
            // a damaged value cannot make the cooldown longer than one cooldown
            currentSeconds = Math.Clamp(Prefs.GetInt(TimerKey, seconds), 0, Math.Max(0, seconds));
            showTimer();
        }
        else currentSeconds = seconds;
        if (Prefs.HasKey(PlayedKey)) played = Math.Clamp(Prefs.GetInt(PlayedKey, 1), 1, Math.Max(1, limit));
        Repeat(tickTimer, 1f, 1f);
        started = true;
    }

    protected override void Update(float deltaTime)
    {
        // initialisation is retried every frame until it has succeeded
        if (started && service is { IsInitialized: false }) TryInitialize();
    }

    private void TryInitialize()
    {
        if (service == null || service.IsInitialized) return;
        if (service.NeedsNetwork && !Online) return;
        service.Initialize(gameId, testMode);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) KeepCooldown();
    }

    protected override void OnApplicationQuit() => KeepCooldown();

    private void KeepCooldown()
    {
        if (cooldown) Prefs.SetInt(TimerKey, currentSeconds);
    }

    // ---- requests ----

    /// <summary>Requests an advert of the given kind.</summary>
    public void PlayAds(AdsType type)
    {
        if (playing || (type == AdsType.CaseReward && cooldown)) return;
        if (type == AdsType.CaseReward)
        {
            if (played < limit) played++;
            else
            {
                showTimer();
                Prefs.SetInt(TimerKey, currentSeconds);
                played = 1;
            }
            Prefs.SetInt(PlayedKey, played);
        }
        player ??= GetComponent<Player.Player>();
        if (player != null) player.anuncios++;
        playing = true;
        StartRoutine(ShowAdWhenReady(type));
    }

    /// <summary>Makes <paramref name="collection"/> the pending advert case and requests a gold advert for it.</summary>
    public void caseAds(IAdvertCase collection)
    {
        if (playing) return; // the advert being served is not this case's
        _cs = collection;
        PlayAds(AdsType.GoldReward);
    }

    /// <summary>Requests a retro advert for the day <paramref name="script"/>; that day is paid when it finishes.</summary>
    public void PlayRetroAds(IRetroClaim script)
    {
        // the day is only taken over by an accepted request, so an advert already playing pays the day it was for
        if (playing) return;
        rewardRefer = script;
        PlayAds(AdsType.RetroReward);
    }

    /// <summary>Waits, a frame at a time, for the placement and shows its advert with the handler of the kind.</summary>
    public IEnumerator ShowAdWhenReady(AdsType type)
    {
        var placement = type == AdsType.SkipReward ? AdPlacements.Video : AdPlacements.RewardedVideo;
        var since = Time.Time;
        while (service == null || !service.IsInitialized || !service.IsReady(placement) || service.GetContent(placement) == null)
        {
            if (Time.Time - since >= ReadyTimeout)
            {
                Debug.Log($"The {placement} advert was not ready within {ReadyTimeout.ToString(CultureInfo.InvariantCulture)} seconds.");
                if (type == AdsType.SkipReward) playing = false;
                else HandlerOf(type)(ShowResult.Failed);
                yield break;
            }
            yield return null;
        }
        var content = service.GetContent(placement)!;
        if (type == AdsType.SkipReward)
        {
            playing = false;
            service.Show(content, null);
        }
        else service.Show(content, HandlerOf(type));
    }

    private Action<ShowResult> HandlerOf(AdsType type)
    {
        Action<ShowResult> handler = type switch
        {
            AdsType.BotReward => HandleBonusResult,
            AdsType.RetroReward => HandleRetroResult,
            _ => HandleShowResult,
        };
        return result =>
        {
            // a rewarded advert closed before its end pays nothing: say so, rather than leave the player waiting
            if (result == ShowResult.Skipped) TellPaidNothing();
            handler(result);
        };
    }

    /// <summary>The dialog that tells of a rewarded advert closed early.</summary>
    public DialogView? dialogView;

    /// <summary>The language key of the notice that a rewarded advert closed before its end paid nothing.</summary>
    public const string ClosedEarlyKey = "ads_closed_early";

    private void TellPaidNothing()
    {
        var text = World.Find("LanguageManager")?.GetComponent<Localization.LanguageManager>()?.Actual().GetMessage(ClosedEarlyKey);
        dialogView?.Report(string.IsNullOrEmpty(text) ? "The advert was closed before its end, so it paid nothing." : text);
    }

    // ---- results ----

    /// <summary>A gold or case advert: opens the pending advert case, else pays gold and experience.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Finished)
        {
            if (_cs != null)
            {
                cs?.AdvertWatched(_cs);
                _cs.IncrementCount();
                _cs = null;
            }
            else if (player != null)
            {
                player.IncreaseExp(Services.Random.Range(5, 10));
                player.IncreaseGold(goldReward);
            }
        }
        // an advert case that was not watched is no longer pending: the next gold advert pays gold
        else _cs = null;
        playing = false;
    }

    /// <summary>The offline bot's bonus advert.</summary>
    public void HandleBonusResult(ShowResult result)
    {
        if (result == ShowResult.Finished)
            World.Find("GameManager")?.GetComponent<IOfflineBonus>()?.applyBonus();
        playing = false;
    }

    /// <summary>A retro advert: pays the day it was requested for.</summary>
    public void HandleRetroResult(ShowResult result)
    {
        if (result == ShowResult.Finished && rewardRefer != null) rewardRefer.PayClaim(retro: true);
        playing = false;
    }

    // ---- the cooldown ----

    /// <summary>Turns the cooldown and its display on or off.</summary>
    public void showTimer()
    {
        cooldown = !cooldown;
        timerObj?.SetActive(!timerObj.ActiveSelf);
        // a starting cooldown shows its full length until the first tick, not the end of the last one
        if (cooldown && timerTxt != null) timerTxt.Text = ToSeconds(currentSeconds);
    }

    /// <summary>One second of the cooldown.</summary>
    public void tickTimer()
    {
        if (!cooldown) return;
        if (currentSeconds > 0)
        {
            currentSeconds--;
            if (timerTxt != null) timerTxt.Text = ToSeconds(currentSeconds);
            return;
        }
        currentSeconds = seconds;
        if (timerObj is { ActiveSelf: true }) showTimer();
        else
        {
            timerObj?.SetActive(false);
            cooldown = false;
        }
        Prefs.DeleteKey(TimerKey);
    }

    /// <summary>The countdown text: "mm:ss", or "hh:mm:ss" from an hour on.</summary>
    public static string ToSeconds(int time)
    {
        var h = time / 3600;
        var m = time / 60 - h * 60;
        var s = time % 60;
        string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        return time < 3600 ? $"{Two(m)}:{Two(s)}" : $"{Two(h)}:{Two(m)}:{Two(s)}";
    }
}
