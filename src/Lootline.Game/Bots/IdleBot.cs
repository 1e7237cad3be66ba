using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.Player;

namespace Lootline.Game.Bots;

/// <summary>
/// What the two idle bots share: capacity, fill time and the unlocking level, the gold waiting to be collected,
/// the panel's labels, the lock check and the panel texts. The bots live on "GameManager", so they keep
/// earning and counting while their page is hidden.
/// </summary>
public abstract class IdleBot : Component
{
    /// <summary>Gives <paramref name="bot"/> its configured values (before it joins the screen) and returns it.</summary>
    public static T Configure<T>(T bot, BotConfig config) where T : IdleBot
    {
        bot.maxTime = config.maxTime;
        bot.maxGold = config.maxGold;
        bot.requiredLevel = config.requiredLevel;
        return bot;
    }

    /// <summary>Seconds the bot takes to fill from 0 to <see cref="maxGold"/>; also shown as its running time.</summary>
    public int maxTime = 3600;
    /// <summary>The bot's capacity in gold.</summary>
    public float maxGold = 100;
    /// <summary>The player level from which the bot works.</summary>
    public int requiredLevel = 4;
    /// <summary>Gold waiting to be collected.</summary>
    public float current;

    public Label? titleBotTxt;
    public Label? maxGoldTxt;
    public Label? maxTimeTxt;
    public Label? currentGoldTxt;
    public Label? tapToCollect;
    /// <summary>The overlay shown while the bot is locked.</summary>
    public SceneObject? locked;
    public Label? levelToUnlock;
    public LanguageManager? languageManager;

    public const string TitleKey = "minigameUI.bot.title";
    public const string CollectKey = "minigameUI.bot.collect";
    public const string MaxKey = "minigameUI.bot.max";
    public const string TimeKey = "minigameUI.bot.time";
    /// <summary>How a running time reads in the language: "{hh}" hours and "{mm}" minutes, e.g. "{hh}h {mm}m".</summary>
    public const string DurationKey = "minigameUI.bot.duration";
    public const string LevelKey = "minigameUI.bot.level";

    /// <summary>The bot's kind as the title names it ("OFFLINE", "ONLINE"), by language key.</summary>
    protected abstract string TypeKey { get; }

    /// <summary>Gold earned per second: <see cref="maxGold"/> / <see cref="maxTime"/>, in single precision.</summary>
    public float goldPerSeconds() => maxGold / maxTime;

    protected Player.Player? FindPlayer() =>
        WorldOrNull?.Find(Player.Player.ScreenObjectName)?.GetComponent<Player.Player>();

    /// <summary>
    /// Whether the player is below <see cref="requiredLevel"/>. Shows the locked overlay, naming the rank that
    /// unlocks the bot, while it is; hides it otherwise. Called every frame, so the lock follows the level at once.
    /// </summary>
    public bool IsLocked()
    {
        var player = FindPlayer();
        if (player != null && player.level >= requiredLevel)
        {
            SetShown(locked, false);
            return false;
        }
        SetShown(locked, true);
        if (levelToUnlock != null && player != null)
        {
            // asked every frame: the text is made again only for another language or level, or a new label
            var lockFor = (Language(), requiredLevel, levelToUnlock);
            if (lockFor != lockTextFor)
            {
                lockTextFor = lockFor;
                levelToUnlock.Text = Text(LevelKey).Replace("{level}", RankText.Name(Language(), player, requiredLevel), StringComparison.Ordinal);
            }
        }
        return true;
    }

    private (Language, int, Label)? lockTextFor;

    /// <summary>
    /// Rewrites every text of the bot's panel in the current language. It runs every frame, so the texts are only
    /// made again when something they show has changed.
    /// </summary>
    public void UpdateUI()
    {
        var shownNow = new ShownState(Language(), CultureInfo.CurrentCulture, current, maxGold, maxTime, WiredLabels(), PanelState);
        if (shownNow == shown) return;
        shown = shownNow;
        WriteTexts();
    }

    private ShownState shown;

    // What the panel's texts are made from (the language and culture by reference).
    private readonly record struct ShownState(Language Language, CultureInfo Culture, float Current, float MaxGold, int MaxTime, int Wired, int Panel);

    // Labels may be wired after the first frame: one that arrives must still get its text.
    private int WiredLabels() =>
        (titleBotTxt != null ? 1 : 0) | (maxGoldTxt != null ? 2 : 0) | (maxTimeTxt != null ? 4 : 0)
        | (currentGoldTxt != null ? 8 : 0) | (tapToCollect != null ? 16 : 0);

    /// <summary>Whatever else the panel's texts depend on, as one number that changes with it.</summary>
    protected virtual int PanelState => 0;

    /// <summary>Writes the panel's texts.</summary>
    protected virtual void WriteTexts()
    {
        var currency = Language().GetMessage(MessageKeys.Currency) ?? "";
        SetText(titleBotTxt, Text(TitleKey).Replace("{type}", Text(TypeKey), StringComparison.Ordinal));
        SetText(tapToCollect, Text(CollectKey));
        SetText(maxGoldTxt, Text(MaxKey).Replace("{gold}", FormatGold(maxGold) + currency, StringComparison.Ordinal));
        SetText(maxTimeTxt, Text(TimeKey).Replace("{time}", FormatTime(maxTime, Text(DurationKey)), StringComparison.Ordinal));
        SetText(currentGoldTxt, FormatGold(current) + currency);
    }

    /// <summary>Pays the waiting gold to the player and empties the bot.</summary>
    public abstract void Collect();

    /// <summary>An amount as the bot panels print it: two decimals in the device's number format.</summary>
    public static string FormatGold(float gold) => gold.ToString("0.00", CultureInfo.CurrentCulture);

    /// <summary>The running time's pattern when the language has none.</summary>
    public const string DefaultDuration = "{hh}h {mm}m";

    /// <summary>
    /// A running time in whole hours and minutes, two digits each, in the language's pattern
    /// (<see cref="DurationKey"/>): eight hours read "08h 00m", thirteen "13h 00m". The minutes are minutes, and
    /// the hours count on past twelve rather than going round a clock face.
    /// </summary>
    public static string FormatTime(int seconds, string? pattern = null)
    {
        var total = Math.Max(0, seconds) / 60;
        var hours = (total / 60).ToString("00", CultureInfo.InvariantCulture);
        var minutes = (total % 60).ToString("00", CultureInfo.InvariantCulture);
        return (string.IsNullOrEmpty(pattern) ? DefaultDuration : pattern)
            .Replace("{hh}", hours, StringComparison.Ordinal).Replace("{mm}", minutes, StringComparison.Ordinal);
    }

    /// <summary>Shows the panel lines that only an unlocked bot has.</summary>
    protected void ShowWorkingLines(bool shown)
    {
        SetShown(maxGoldTxt?.Owner, shown);
        SetShown(maxTimeTxt?.Owner, shown);
        SetShown(tapToCollect?.Owner, shown);
    }

    protected Language Language()
    {
        languageManager ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return languageManager?.Actual() ?? Localization.Language.Empty(LanguageManager.English);
    }

    protected string Text(string key) => Language().GetText(key) ?? "";

    protected static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    protected static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }
}
