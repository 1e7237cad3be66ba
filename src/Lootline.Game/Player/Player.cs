using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;
using Lootline.Rules;
using Lootline.Rules.Items;
using Lootline.Rules.Players;

namespace Lootline.Game.Player;

/// <summary>
/// The whole state of the person playing, on the "GameManager" object: name, gold, experience and level,
/// the tap upgrades, lifetime counters, sound settings, owned items and the claimed reward days.
/// Every change of gold, experience or items goes through here. This file holds the state and progression;
/// saving, tap earnings and the other concerns live in their own files.
/// </summary>
public sealed partial class Player : Component
{
    public const int MaxLevel = Progression.MaxLevel;

    /// <summary>The screen object the player (and the game's other components) sit on.</summary>
    public const string ScreenObjectName = "GameManager";

    /// <summary>
    /// The rules' state under this view: wallet, progression, counters, tap upgrades and the inventory. The fields
    /// below read and write it; its operations tell the interface, the save and the leaderboards.
    /// </summary>
    public GameState State { get; }

    public Player()
    {
        State = new GameState(ItemCatalogue.Empty);
        State.Wallet.GoldChanged += Refresh;
        State.Wallet.MaxGoldRaised += _ => ReportAccumulatedGold();
        State.Progression.Changed += Refresh;
        State.Progression.LevelChanged += () => SavePlayer(false);
        // what the player paid for or was given reaches the save within a second; a trade-up's exchange at once
        State.CaseBought += _ => SaveSoon();
        State.DropLanded += (_, _) => SaveSoon();
        State.Settled += _ => SaveSoon();
        State.TradedUp += _ => SavePlayer(false);
        // an upgrade's exchange, a battle's payment with its draws and its settling are saved at once too
        State.Upgraded += _ => SavePlayer(false);
        State.BattleStarted += _ => SavePlayer(false);
        State.BattleSettled += _ => SavePlayer(false);
    }

    public string playerName = "Player";
    public int level { get => State.Progression.Level; set => State.Progression.Level = value; }
    public float exp { get => State.Progression.Exp; set => State.Progression.Exp = value; }
    public int tapMgLvl { get => State.Taps.TapLevel; set => State.Taps.TapLevel = value; }
    public int tapCritical { get => State.Taps.CriticalLevel; set => State.Taps.CriticalLevel = value; }
    public float gold { get => State.Wallet.Gold; set => State.Wallet.Gold = value; }
    /// <summary>A case roll is running (never saved).</summary>
    public bool openingCase;
    public int crafted { get => State.Counters.TradeUps; set => State.Counters.TradeUps = value; }
    public int anuncios { get => State.Counters.Adverts; set => State.Counters.Adverts = value; }
    public int arcanes { get => State.Counters.Arcanes; set => State.Counters.Arcanes = value; }
    public int knifes { get => State.Counters.Knives; set => State.Counters.Knives = value; }
    public int medal { get => State.Progression.Medal; set => State.Progression.Medal = value; }
    public int profilePhoto = DefaultAvatar;
    public int casesCount { get => State.Counters.CasesOpened; set => State.Counters.CasesOpened = value; }
    public float maxGold { get => State.Wallet.MaxGold; set => State.Wallet.MaxGold = value; }
    public float goldGasto { get => State.Wallet.Spent; set => State.Wallet.Spent = value; }
    public int terms;
    public float volume;
    public float musicVolume;
    /// <summary>The owned items' texts, oldest first: the inventory's own list (assigning one takes it as the inventory).</summary>
    public List<string> inventory { get => State.Inventory.Texts; set => State.Inventory.Replace(value, notify: false); }
    public IInterfaceRefresh? _is;
    public ISavedTimers? timers;
    public IPatchNotes? patchNotesView;
    public List<int> rewardReceiveds = [];
    /// <summary>
    /// The date and time of the last reward claim ("dd-MM-yyyy HH:mm:ss"), kept in the save beside the received days
    /// so that an older date typed into the plain preferences cannot pass the days off as an earlier week's.
    /// </summary>
    public string? lastRewardClaim;
    public IRewardCalendar? rView;
    /// <summary>The message dialog, for problems with the save file (set when the game screen is built).</summary>
    public DialogView? dialogView;
    public string lastLogin = "";
    public string patchNotes = "1.0.0";

    /// <summary>The configured values the save file is encrypted with.</summary>
    public GameSettings Settings { get; set; } = GameSettings.Defaults;

    /// <summary>The avatar a new player starts with.</summary>
    public const int DefaultAvatar = 2;

    private void Refresh() => _is?.UpdateAll();

    // ---- lifecycle ----

    protected override void Start()
    {
        // The main screen's builder hands over the interface, the patch notes, the calendar and the dialog; the
        // timers sit on this same object.
        timers ??= GetComponent<ISavedTimers>();
        if (timers != null) timers.player ??= this;
        try
        {
            LoadPlayer(null);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException
                                      or System.Security.Cryptography.CryptographicException or IOException
                                      or UnauthorizedAccessException)
        {
            // The damaged file is kept aside at the next save; play goes on from the start values.
            World.Log.Error($"The save file could not be loaded: {e.Message}");
            // No saved cooldowns came in, but the ones this run starts still have to end.
            if (timers != null) timers.loaded = true;
        }
        ReportSettingsProblem();
        if (terms == 0)
        {
            GetComponent<ITermsPrompt>()?.OpenTerms();
            // A message about the save (damaged, cannot be written) stays on top of the terms: it is read first.
            if (dialogView is { } dialog && dialog.IsShowing()) dialog.Show(true);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePlayer(false);
    }

    protected override void OnApplicationQuit()
    {
        SavePlayer(false);
        WaitForSaves();
    }

    // ---- gold ----

    public void IncreaseGold(float value) => State.Wallet.IncreaseGold(value);

    /// <summary>Adds a total summed in 64 bits (a sale of many items), so it is paid exactly.</summary>
    public void IncreaseGold(double value) => State.Wallet.IncreaseGold(value);

    // A new highest balance goes to the accumulated-gold board; a failure there (or no game services on this
    // screen) is logged and changes nothing else.
    private void ReportAccumulatedGold()
    {
        try
        {
            var services = WorldOrNull?.FindObjectOfType<ILeaderboardScores>()
                ?? throw new InvalidOperationException("The game services are not on this screen.");
            services.increaseAccumulatedGold();
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
        }
    }

    public void ReduceGold(float value) => State.Wallet.ReduceGold(value);

    public void SetGold(float value) => State.Wallet.SetGold(value);

    public bool HasGold(float value) => State.Wallet.HasGold(value);

    public float GetGold() => gold;

    // ---- experience and level ----

    public void IncreaseExp(float value) => State.Progression.IncreaseExp(value);

    public void DecreaseExp(float value) => State.Progression.DecreaseExp(value);

    public void IncreaseLevel() => State.Progression.IncreaseLevel();

    public void SetLevel(int value) => State.Progression.SetLevel(value);

    public bool IsMaxLevel() => State.Progression.IsMaxLevel();

    public int GetLevel() => level;

    public int GetMaxExp() => State.Progression.GetMaxExp();

    /// <summary>The rank name of <paramref name="forLevel"/>; -1 stands for the player's own level.</summary>
    public string GetRankName(int forLevel) => Progression.RankNameOf(forLevel == -1 ? level : forLevel);

    // ---- name ----

    public string GetName() => playerName;

    public void SetName(string name)
    {
        playerName = name;
        SavePlayer(false);
    }

    // ---- case roll flag ----

    public void SetOpeningCase(bool value) => openingCase = value;

    public bool IsOpeningCase() => openingCase;

    // ---- claimed reward days ----

    public void insertReceiveReward(int day) => rewardReceiveds.Add(day);

    public bool HasReceivedReward(int day) => rewardReceiveds.Contains(day);

    /// <summary>The day claimed last; the list must not be empty.</summary>
    public int getLastReceivedReward() => rewardReceiveds[^1];

    public int getAmoutReceivedReward() => rewardReceiveds.Count;

    public void resetReceivedsReward()
    {
        rewardReceiveds.Clear();
        SavePlayer(false);
    }
}

/// <summary>A plain record of the player's name, level, experience, gold and (shared) inventory list.</summary>
public sealed class PlayerData
{
    public string playerName;
    public int level;
    public float exp;
    public float gold;
    public List<string> inventory;

    public PlayerData(Player player)
    {
        playerName = player.playerName;
        level = player.level;
        exp = player.exp;
        gold = player.gold;
        inventory = player.inventory;
    }
}
