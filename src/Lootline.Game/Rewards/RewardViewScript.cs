using System.Collections;
using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Player;

namespace Lootline.Game.Rewards;

/// <summary>
/// The weekly reward calendar: one day item per day of the week, Monday to Sunday, dated by the time service
/// rather than the device clock. It pops up after every load of the save until the player closes it on that
/// day, and the player opens and closes it with its control.
/// </summary>
/// <remarks>
/// Filling the window, in order:
/// <list type="number">
/// <item><see cref="GetDate"/> asks the time service for the date and time ("dd-MM-yyyy HH:mm:ss");</item>
/// <item>without a usable answer the window shows the no-internet view;</item>
/// <item><see cref="Check"/> clears the received days when the last claim lies in an earlier Monday-to-Sunday week;</item>
/// <item>the day items are rebuilt for the fetched date.</item>
/// </list>
/// </remarks>
public sealed class RewardViewScript : Component, ICalendarPopUp
{
    /// <summary>The day (device date, "dd-MM-yyyy") on which the player closed the window.</summary>
    public const string ClosedOnKey = "notShowReward";
    public const string DateFormat = "dd-MM-yyyy";
    /// <summary>The query every time-service request carries.</summary>
    public const string Query = "?action=datetime";
    /// <summary>The stored form of an empty date, which counts as no claim.</summary>
    public const string EmptyDate = "01-01-0001 00:00:00";

    /// <summary>Address of the time service with its query.</summary>
    public string url = "";
    public SceneObject? dayTemplate;
    public SceneObject? container;
    public SceneObject? noInternetView;
    public SceneObject? rewardView;
    public RetroConfirmView? retroConfirm;
    public RewardOfDay[] rewards = [];
    /// <summary>The time service's date and time from the last successful fetch.</summary>
    public DateTime dateTime;
    /// <summary>Set while the player's own control opened the window.</summary>
    public bool usingButton;
    /// <summary>The window shown and hidden (this object unless set).</summary>
    public SceneObject? window;
    /// <summary>Shown while a fetch is under way.</summary>
    public SceneObject? loadingView;
    /// <summary>Where the network state is read and requests go (the platform's unless set).</summary>
    public IHttpService? http;

    private int fetches;

    private SceneObject Window => window ?? Owner;
    private IHttpService Http => http ?? Services.Http;
    private string Today => Services.Clock.Now.ToString(DateFormat, RewardItemScript.DateCulture);

    /// <summary>A fetch is under way.</summary>
    public bool IsFetching => fetches > 0 || PopUpWaiting;

    /// <summary>Whether the window is on screen.</summary>
    public bool IsOpen => Window.ActiveSelf;

    /// <summary>The time-service address from the configured one: the query is added when it is missing.</summary>
    public static string WithQuery(string serviceUrl)
    {
        if (string.IsNullOrWhiteSpace(serviceUrl)) return "";
        if (serviceUrl.Contains("action=datetime", StringComparison.Ordinal)) return serviceUrl;
        return serviceUrl + (serviceUrl.Contains('?', StringComparison.Ordinal) ? "&action=datetime" : Query);
    }

    // ---- showing ----

    /// <summary>After every load of the save: pops the window up unless it was closed today already.</summary>
    public void FirstStart()
    {
        PopUpWaiting = false;
        if (Http.Reachability == NetworkReachability.NotReachable)
        {
            Window.SetActive(false);
            return;
        }
        if (string.IsNullOrWhiteSpace(url))
        {
            // nothing can date the calendar: it does not pop up, and its own control shows the no-internet view
            Debug.Log("No time service is configured: the reward calendar does not pop up.");
            Window.SetActive(false);
            return;
        }
        if (usingButton) return;
        var prefs = Services.Prefs;
        if (!prefs.HasKey(ClosedOnKey))
        {
            Show();
            return;
        }
        if (prefs.GetString(ClosedOnKey) != Today)
        {
            prefs.DeleteKey(ClosedOnKey);
            Show();
            return;
        }
        Window.SetActive(false);
    }

    // The pop-up comes up from the interface's frame (see PopUpWhenFree), once the terms, the patch notes, a
    // message and a house advert are out of the way.
    private void Show()
    {
        Window.SetActive(false);
        PopUpWaiting = true;
    }

    /// <summary>The calendar is due to pop up as soon as no panel that comes first is on screen.</summary>
    public bool PopUpWaiting { get; private set; }

    /// <summary>Called every frame by the interface: pops the window up when it is due and nothing that comes first is showing.</summary>
    public void PopUpWhenFree(bool firstPanelShowing)
    {
        if (!PopUpWaiting || firstPanelShowing) return;
        PopUpWaiting = false;
        if (usingButton || Window.ActiveSelf) return;
        Window.SetActive(true);
        StartRoutine(GetDate());
    }

    /// <summary>The window's open and close controls: toggles it.</summary>
    public void Open()
    {
        var shown = !Window.ActiveSelf;
        PopUpWaiting = false;
        Window.SetActive(shown);
        if (shown)
        {
            usingButton = true;
            StartRoutine(GetDate());
        }
        else
        {
            usingButton = false;
            retroConfirm?.close();
            Services.Prefs.SetString(ClosedOnKey, Today);
        }
    }

    protected override void OnApplicationQuit()
    {
        var prefs = Services.Prefs;
        if (prefs.HasKey(ClosedOnKey) && prefs.GetString(ClosedOnKey) != Today) prefs.DeleteKey(ClosedOnKey);
    }

    // ---- the date ----

    /// <summary>Fetches the date from the time service and fills the window.</summary>
    public IEnumerator GetDate()
    {
        fetches++;
        loadingView?.SetActive(true);
        try
        {
            if (string.IsNullOrWhiteSpace(url))
            {
                Debug.Log("No time service is configured: the reward calendar cannot be dated.");
                ShowNoInternet();
                yield break;
            }
            // Days are not shown for claiming before the first cloud read is over: a claim made then would be
            // replaced by a newer cloud copy loaded moments later.
            while (WorldOrNull?.FindObjectOfType<Services.GPGSAuthentication>() is { IsSyncing: true }) yield return null;
            var request = Http.Get(url);
            yield return request;
            if (request.Result == HttpResult.ConnectionError)
            {
                Debug.Log("The time service could not be reached: " + request.Error);
                ShowNoInternet();
                yield break;
            }
            rewardView?.SetActive(true);
            noInternetView?.SetActive(false);
            var text = request.Text;
            Debug.Log("DateTime from web: " + text);
            if (text.Length >= 2)
            {
                try
                {
                    dateTime = ReadServerTime(text);
                    Check();
                    yield break;
                }
                catch (FormatException e)
                {
                    Debug.Log("Exception Message: " + e.Message);
                    Debug.Log("Stacktrace: " + e.StackTrace);
                }
            }
            ShowNoInternet();
        }
        finally
        {
            if (--fetches == 0) loadingView?.SetActive(false);
        }
    }

    /// <summary>
    /// Reads the time service's answer, "dd-MM-yyyy HH:mm:ss" in the "pt-BR" form; anything else, a missing
    /// answer included, is a <see cref="FormatException"/>.
    /// </summary>
    public static DateTime ReadServerTime(string? text) =>
        DateTime.ParseExact(text ?? throw new FormatException("The time service sent no text."),
            RewardItemScript.DateTimeFormat, RewardItemScript.DateCulture);

    private void ShowNoInternet()
    {
        rewardView?.SetActive(false);
        noInternetView?.SetActive(true);
    }

    /// <summary>The window's retry control: fetches again.</summary>
    public void Retry() => StartRoutine(GetDate());

    /// <summary>Applies the weekly reset and rebuilds the day items for <see cref="dateTime"/>.</summary>
    public void Check()
    {
        var prefs = Services.Prefs;
        if (prefs.HasKey(RewardItemScript.LastClaimKey))
        {
            var last = prefs.GetString(RewardItemScript.LastClaimKey);
            if (last == EmptyDate) prefs.DeleteKey(RewardItemScript.LastClaimKey);
            else
            {
                // a text that is no date throws, and the days are not rebuilt
                var claimed = DateTime.ParseExact(last, RewardItemScript.DateTimeFormat, RewardItemScript.DateCulture);
                // the save keeps the last claim too: a preference set back cannot move the days into an earlier week
                var player = World.FindObjectOfType<Player.Player>();
                if (RewardItemScript.LastClaim(prefs, player) is { } kept && kept > claimed) claimed = kept;
                // Only a later week starts the days afresh. A date that went back (a time service or clock
                // turned back) keeps the later claim's days, and no day of its own week is paid (see the day items).
                if (WeekStart(dateTime) > WeekStart(claimed)) player?.resetReceivedsReward();
                else if (WeekStart(dateTime) < WeekStart(claimed))
                    Debug.Log($"The time service's date {dateTime.ToString(RewardItemScript.DateTimeFormat, RewardItemScript.DateCulture)} lies in a week before the last claim ({last}): no day of it can be received.");
            }
        }
        if (container != null)
            foreach (var child in container.Children.ToArray())
                if (child.Name != container.Name) World.Destroy(child);
        if (dayTemplate == null || container == null) return;
        foreach (var reward in rewards)
        {
            var copy = World.Instantiate(dayTemplate, container);
            copy.SetActive(true);
            if (copy.GetComponent<RewardItemScript>() is not { } day) continue;
            day.calendar = this;
            day.Load(reward, dateTime, retroConfirm);
        }
    }

    /// <summary>The week of the year of <paramref name="date"/>: weeks start on Monday, and week 1 is the first with four days in the year.</summary>
    public static int GetWeekNumber(DateTime date)
    {
        var n = date.DayOfYear - 1;
        var w = (int)date.DayOfWeek;
        var j = w - n % 7;
        var o = ((1 - j + 14) % 7 + 7) % 7;
        if (o != 0 && o >= 4) o -= 7;
        if (n - o >= 0) return (n - o) / 7 + 1;
        return GetWeekNumber(new DateTime(date.Year - 1, 12, 31));
    }

    /// <summary>The Monday that starts the week of <paramref name="date"/>.</summary>
    public static DateTime WeekStart(DateTime date) => date.Date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    /// <summary>
    /// Whether <paramref name="oldDate"/> lies in the Monday-to-Sunday week of <see cref="dateTime"/>. Week numbers
    /// alone would split the week that spans a new year and join weeks of the same number in different years.
    /// </summary>
    public bool isDateInCurrentWeek(DateTime oldDate) => WeekStart(oldDate) == WeekStart(dateTime);

    /// <summary>Puts the day items in the current language again.</summary>
    public void RefreshTexts()
    {
        if (container == null) return;
        foreach (var item in container.GetComponentsInChildren<RewardItemScript>()) item.RefreshTexts();
    }
}
