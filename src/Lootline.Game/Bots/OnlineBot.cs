
namespace Lootline.Game.Bots;

/// <summary>
/// The bot that earns gold while the game runs: once a second it adds one second's worth, up to its capacity.
/// Its uncollected gold waits under "onlineBot" between runs: written at every pause and at the quit (the
/// newest amount replaces an older one), taken once when the bot is created, and the key deleted.
/// </summary>
public sealed class OnlineBot : IdleBot
{
    public const string PrefsKey = "onlineBot";
    public const string OnlineKey = "minigameUI.bot.online";

    protected override string TypeKey => OnlineKey;

    protected override void Start()
    {
        // Taken even while locked (after a rebirth): it is written back at the next pause, so nothing is lost.
        var prefs = Services.Prefs;
        if (prefs.HasKey(PrefsKey))
        {
            current = prefs.GetFloat(PrefsKey);
            prefs.DeleteKey(PrefsKey);
        }
        ShowWorkingLines(!IsLocked());
        UpdateUI();
        startScheduler();
    }

    /// <summary>Calls <see cref="tick"/> every second, the first time one second from now.</summary>
    public void startScheduler() => Repeat(tick, 1f, 1f);

    protected override void Update(float deltaTime)
    {
        languageManager ??= World.Find("LanguageManager")?.GetComponent<Localization.LanguageManager>();
        ShowWorkingLines(!IsLocked());
    }

    /// <summary>One second of earnings. The last step may pass the capacity by less than a step; the next one sets it back.</summary>
    public void tick()
    {
        if (IsLocked()) return;
        if (current >= maxGold) current = maxGold;
        else current += maxGold / maxTime;
        UpdateUI();
    }

    public override void Collect()
    {
        if (IsLocked()) return;
        var player = FindPlayer();
        if (player == null) return;
        var paid = current;
        current = 0;
        player.IncreaseGold(paid);
        UpdateUI();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Store();
    }

    protected override void OnApplicationQuit() => Store();

    private void Store() => Services.Prefs.SetFloat(PrefsKey, current);
}
