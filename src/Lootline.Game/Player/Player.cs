using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Rewards;
using Lootline.Game.Services;

namespace Lootline.Game.Player;

/// <summary>
/// The whole state of the person playing, on the "GameManager" object: name, gold, experience and level,
/// the tap upgrades, lifetime counters, sound settings, owned items and the claimed reward days.
/// Every change of gold, experience or items goes through here. This file holds the state and progression;
/// saving, tap earnings and the other concerns live in their own files.
/// </summary>
public sealed partial class Player : Component
{
    public const int MaxLevel = 18;

    public string playerName = "Player";
    public int level = 1;
    public float exp;
    public int tapMgLvl;
    public int tapCritical = 1;
    public float gold = 250;
    /// <summary>A case roll is running (never saved).</summary>
    public bool openingCase;
    public int crafted;
    public int anuncios;
    public int arcanes;
    public int knifes;
    public int medal = -1;
    public int profilePhoto = DefaultAvatar;
    public int casesCount;
    public float maxGold = 250;
    public float goldGasto;
    public int terms;
    public float volume;
    public float musicVolume;
    public List<string> inventory = [];
    public InterfaceScript? _is;
    public CollectionTimers? timers;
    public PatchNotesView? patchNotesView;
    public List<int> rewardReceiveds = [];
    public RewardViewScript? rView;
    public string lastLogin = "";
    public string patchNotes = "1.0.0";

    /// <summary>The configured values the save file is encrypted with.</summary>
    public GameSettings Settings { get; set; } = GameSettings.Defaults;

    /// <summary>The avatar a new player starts with.</summary>
    public const int DefaultAvatar = 2;

    private static readonly int[] MaxExpByLevel =
        [250, 800, 1250, 1750, 3000, 3750, 4400, 5000, 6500, 7150, 8000, 8550, 10000, 11000, 13575, 15000, 20000, 27500];

    // The ranks' names are the same in every language. The upper tiers carry names of this game's own.
    private static readonly string[] RankNames =
    [
        "Bronze I", "Bronze II", "Bronze III", "Bronze IV",
        "Silver I", "Silver II", "Silver III", "Silver IV",
        "Gold I", "Gold II", "Gold III", "Gold IV",
        "Ember Herald", "Steel Marshal", "Apex Challenger", "Apex Sovereign",
        "Grand Luminary", "Lootline Legend",
    ];

    private void Refresh() => _is?.UpdateAll();

    // ---- lifecycle ----

    protected override void Start()
    {
        // Components the screen set up beside this one, when they were not wired in.
        _is ??= World.FindObjectOfType<InterfaceScript>();
        timers ??= GetComponent<CollectionTimers>() ?? World.FindObjectOfType<CollectionTimers>();
        if (timers != null) timers.player ??= this;
        patchNotesView ??= World.FindObjectOfType<PatchNotesView>();
        rView ??= World.FindObjectOfType<RewardViewScript>();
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
            GetComponent<SettingsScript>()?.OpenTerms();
            // A message about the save (damaged, cannot be written) stays on top of the terms: it is read first.
            if (World.FindObjectOfType<DialogView>() is { } dialog && dialog.IsShowing()) dialog.Show(true);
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

    public void IncreaseGold(float value)
    {
        gold += value;
        if (gold > maxGold)
        {
            maxGold = gold;
            try
            {
                var services = WorldOrNull?.FindObjectOfType<GPGSAuthentication>()
                    ?? throw new InvalidOperationException("The game services are not on this screen.");
                services.increaseAccumulatedGold();
            }
            catch (Exception e)
            {
                Debug.Log(e.Message);
            }
        }
        Refresh();
    }

    public void ReduceGold(float value)
    {
        gold -= value;
        Refresh();
    }

    public void SetGold(float value)
    {
        gold = value;
        Refresh();
    }

    public bool HasGold(float value) => value <= gold;

    public float GetGold() => gold;

    // ---- experience and level ----

    public void IncreaseExp(float value)
    {
        if (level >= MaxLevel && exp >= GetMaxExp()) return;
        float max = GetMaxExp();
        exp = exp + value > max ? exp + (value - (exp + value - max)) : exp + value;
        Refresh();
    }

    public void DecreaseExp(float value)
    {
        exp -= value;
        Refresh();
    }

    public void IncreaseLevel()
    {
        if (level > MaxLevel - 1 && exp >= GetMaxExp()) return;
        level++;
        Refresh();
        SavePlayer(false);
    }

    public void SetLevel(int value)
    {
        level = value;
        Refresh();
        SavePlayer(false);
    }

    public bool IsMaxLevel() => level >= MaxLevel && exp >= GetMaxExp();

    public int GetLevel() => level;

    public int GetMaxExp() => level is >= 1 and <= MaxLevel ? MaxExpByLevel[level - 1] : MaxExpByLevel[^1];

    /// <summary>The rank name of <paramref name="forLevel"/>; -1 stands for the player's own level.</summary>
    public string GetRankName(int forLevel)
    {
        var l = forLevel == -1 ? level : forLevel;
        return l is >= 1 and <= MaxLevel ? RankNames[l - 1] : "No Rank.";
    }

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
