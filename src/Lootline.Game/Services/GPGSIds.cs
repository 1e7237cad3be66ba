using Lootline.Game.Content;

namespace Lootline.Game.Services;

/// <summary>
/// The game-service ids of the five leaderboards and of the developer panel's achievement. The names are
/// fixed; the values come from the settings ("leaderboards" in settings.json, by these names), so another
/// game service can use its own ids. A name the settings leave empty is its own id.
/// </summary>
public sealed class GPGSIds
{
    public const string GoldName = "leaderboard_accumulated_amount_of_gold";
    public const string CasesName = "leaderboard_lord_of_cases_cases_opened";
    public const string CraftsName = "leaderboard_master_of_artisans_skins_crafted";
    public const string KnivesName = "leaderboard_number_of_knives_won";
    public const string ArcaneName = "leaderboard_number_of_arcane_guns_dropped";

    /// <summary>The five boards' names in the order the leaderboard page shows them.</summary>
    public static readonly string[] BoardNames = [GoldName, CasesName, CraftsName, ArcaneName, KnivesName];

    /// <summary>The developer panel's test achievement (the game service keeps no achievements; it is logged).</summary>
    public const string achievement_first_steps = "achievement_first_steps";

    public GPGSIds(GameSettings settings)
    {
        string Id(string name) => settings.Leaderboards.TryGetValue(name, out var id) && id.Length > 0 ? id : name;
        leaderboard_accumulated_amount_of_gold = Id(GoldName);
        leaderboard_lord_of_cases_cases_opened = Id(CasesName);
        leaderboard_master_of_artisans_skins_crafted = Id(CraftsName);
        leaderboard_number_of_knives_won = Id(KnivesName);
        leaderboard_number_of_arcane_guns_dropped = Id(ArcaneName);
    }

    /// <summary>Highest gold balance reached.</summary>
    public string leaderboard_accumulated_amount_of_gold { get; }
    /// <summary>Cases opened.</summary>
    public string leaderboard_lord_of_cases_cases_opened { get; }
    /// <summary>Trade-ups made.</summary>
    public string leaderboard_master_of_artisans_skins_crafted { get; }
    /// <summary>Knives won.</summary>
    public string leaderboard_number_of_knives_won { get; }
    /// <summary>Items of the red rarity won.</summary>
    public string leaderboard_number_of_arcane_guns_dropped { get; }

    /// <summary>The id of a board by its name.</summary>
    public string IdOf(string boardName) => boardName switch
    {
        GoldName => leaderboard_accumulated_amount_of_gold,
        CasesName => leaderboard_lord_of_cases_cases_opened,
        CraftsName => leaderboard_master_of_artisans_skins_crafted,
        KnivesName => leaderboard_number_of_knives_won,
        ArcaneName => leaderboard_number_of_arcane_guns_dropped,
        _ => boardName,
    };
}
