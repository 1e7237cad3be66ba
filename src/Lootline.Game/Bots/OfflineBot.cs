using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Game.Services;

namespace Lootline.Game.Bots;

/// <summary>
/// The bot that earns gold while the game is closed, on "GameManager". Each run, in this order:
/// 1. at creation it takes the amount left uncollected last time (every save keeps it under "offlineGold");
/// 2. on the first unlocked frame it adds the pay for the time since the last quit, once, and rolls the bonus
///    (about one run in two offers a 3x or 4x multiplier behind a rewarded advert);
/// 3. every later frame it holds the amount at the capacity until a bonus was applied;
/// 4. a tap on the panel pays everything; nothing more is earned until the next start.
/// </summary>
public sealed class OfflineBot : IdleBot, IOfflineEarnings, IOfflineBonus
{
    float IOfflineEarnings.current => current;

    /// <summary>−1 not rolled yet, −2 no bonus this run, 3 or 4 the multiplier offered.</summary>
    public int bonus = -1;
    /// <summary>Set once this run's offline earnings were added.</summary>
    public bool loaded;
    public Label? bonusTxt;
    public SceneObject? bonusBtn;
    /// <summary>The quit-time clock that says how long the player was away.</summary>
    public DataMaster? data;
    /// <summary>Set once the bonus multiplier was applied this run.</summary>
    public bool bonusApllyed;
    /// <summary>Set when the bonus button was pressed, until the bonus is applied; the bot cannot be collected meanwhile.</summary>
    public bool clickedBonus;

    /// <summary>The multipliers a run may offer: <see cref="SmallestBonus"/> to <see cref="LargestBonus"/>.</summary>
    public const int SmallestBonus = 3, LargestBonus = 4;

    public const string BonusKey = "minigameUI.bot.bonus";
    public const string BonusPendingKey = "minigameUI.bot.bonusPending";
    public const string OfflineKey = "minigameUI.bot.offline";

    protected override string TypeKey => OfflineKey;

    // The saved amount is taken once per run: later saves write this run's own amount back, which must not be read again.
    private bool savedTaken;
    // An amount carried over above the capacity (a bonus not collected before quitting) is kept, not cut to the capacity.
    private float carriedAboveCap;

    /// <summary>
    /// The most one collection can pay: the capacity under the largest bonus. A carried amount and a bonus are
    /// held to it, so a bonus left uncollected does not multiply again at the next start.
    /// </summary>
    public float MostOneCollectionPays => maxGold * LargestBonus;

    // Taken at once, before the player's first save could write the amount over, and even while the bot is
    // locked (after a rebirth): the amount then waits in the bot until it unlocks.
    protected override void Awake() => TakeSavedAmount();

    protected override void Start()
    {
        data ??= GetComponent<DataMaster>();
        if (IsLocked())
        {
            ShowWorkingLines(false);
            SetShown(bonusBtn, false);
            UpdateUI();
            return;
        }
        Check();
        loaded = true;
        ShowWorkingLines(true);
    }

    protected override void Update(float deltaTime)
    {
        languageManager ??= World.Find("LanguageManager")?.GetComponent<Localization.LanguageManager>();
        if (IsLocked()) return;
        if (bonus == -1) RollBonus();
        ShowWorkingLines(true);
        Check();
        loaded = true;
    }

    private void RollBonus()
    {
        var random = Services.Random;
        if (random.Range(1, 100) > 50)
        {
            bonus = -2;
            SetShown(bonusBtn, false);
            return;
        }
        bonus = random.Range(SmallestBonus, LargestBonus + 1);
        SetShown(bonusBtn, true);
        SetText(bonusTxt, BonusText());
    }

    /// <summary>Takes the saved amount, caps it or adds the pay for the time away (once per run), then rewrites the panel.</summary>
    public void Check()
    {
        TakeSavedAmount();
        var cap = MathF.Max(maxGold, carriedAboveCap);
        if (current > cap && !bonusApllyed) current = cap;
        else if (!loaded) current += maxGold / maxTime * SecondsAway();
        UpdateUI();
    }

    // A clock set back (this start before the last quit) pays nothing and takes nothing. Without a readable
    // quit time (a first start, deleted or damaged preferences) the player was away for no time: the earliest
    // date the clock falls back to would fill the bot at every such start.
    private float SecondsAway()
    {
        if (data == null || data.GetOldDate() == DateTime.MinValue) return 0;
        return MathF.Max(0, (float)data.GetDifference(data.GetOldDate()).TotalSeconds);
    }

    private void TakeSavedAmount()
    {
        if (savedTaken) return;
        savedTaken = true;
        var prefs = Services.Prefs;
        if (!prefs.HasKey(Player.Player.OfflineGoldKey)) return;
        // the preferences are a plain file: what it says is held to what the bot can have earned
        var saved = prefs.GetFloat(Player.Player.OfflineGoldKey);
        current = float.IsFinite(saved) ? Math.Clamp(saved, 0, MostOneCollectionPays) : 0;
        prefs.DeleteKey(Player.Player.OfflineGoldKey);
        if (current > maxGold) carriedAboveCap = current;
    }

    /// <summary>Marks the offered bonus as chosen; the bonus advert follows.</summary>
    public void getBonus()
    {
        if (bonus < 0 || bonusApllyed) return;
        clickedBonus = true;
        UpdateUI();
    }

    /// <summary>The bonus button: chooses the bonus and asks the advert manager on "GameManager" for the bonus advert.</summary>
    public void BonusButton()
    {
        if (bonus < 0 || bonusApllyed || clickedBonus) return;
        getBonus();
        World.Find(Player.Player.ScreenObjectName)?.GetComponent<AdManager>()?.PlayAds(AdsType.BotReward);
    }

    /// <summary>Multiplies the collected gold by the offered bonus once; called when the bonus advert finished.</summary>
    public void applyBonus()
    {
        if (bonusApllyed || bonus < 0) return;
        current = MathF.Min(current * bonus, MostOneCollectionPays);
        SetShown(bonusBtn, false);
        bonusApllyed = true;
        clickedBonus = false;
        UpdateUI();
    }

    public override void Collect()
    {
        if (IsLocked() || clickedBonus) return;
        // The gold of the time away is paid once the first cloud read is over: a newer cloud copy loaded
        // moments later would replace the save that holds it.
        if (World.FindObjectOfType<Services.GPGSAuthentication>() is { IsSyncing: true }) return;
        var player = FindPlayer();
        if (player == null) return;
        var paid = current;
        current = 0;
        player.IncreaseGold(paid);
        // nothing more is earned this run, so a multiplier would multiply nothing
        SetShown(bonusBtn, false);
        UpdateUI();
    }

    // bonus is -2 (none offered), -1 (not rolled yet), 3 or 4; each state of the bonus reads differently
    protected override int PanelState =>
        bonus * 16 + (clickedBonus ? 1 : 0) + (bonusApllyed ? 2 : 0) + (bonusTxt != null ? 4 : 0) + (bonusBtn != null ? 8 : 0)
        + (WaitsForCloud() ? 1024 : 0);

    private GPGSAuthentication? services;
    private bool servicesLooked;

    // While the first cloud read runs a tap pays nothing (see Collect): the panel says so.
    private bool WaitsForCloud()
    {
        if (!servicesLooked)
        {
            servicesLooked = true;
            services = WorldOrNull?.FindObjectOfType<GPGSAuthentication>();
        }
        return services is { IsSyncing: true };
    }

    public const string WaitingKey = "minigameUI.bot.waiting";

    protected override void WriteTexts()
    {
        base.WriteTexts();
        if (bonus > 0) SetText(bonusTxt, BonusText());
        // While the bonus advert is awaited, the panel says why a tap pays nothing, and the bonus cannot be pressed again.
        if (clickedBonus) SetText(tapToCollect, Text(BonusPendingKey));
        else if (WaitsForCloud()) SetText(tapToCollect, Text(WaitingKey));
        if (bonusBtn?.GetComponent<Button>() is { } button) button.Interactable = !clickedBonus;
    }

    private string BonusText() =>
        Text(BonusKey).Replace("{bonus}", bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
