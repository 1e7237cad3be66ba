/*
 * Holds the keys under which the history's pages look up their words, and the lookup itself. Text
 * takes a language and a key and falls back to the key, so a missing or empty translation shows as
 * "history.loading" rather than as a blank. All gathers the keys into one list by hand, so a key
 * added above has to be added there too, except a rarity name, which comes in with its array.
 */
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.History;

/// <summary>The language keys of the history, the statistics page and the collection book, with their English texts.</summary>
public static class HistoryTexts
{
    public const string StatisticsPage = "statistics";
    public const string BookPage = "collection_book";
    /// <summary>
    /// The same string as the statistics page's key: one translation serves both, and All needs it
    /// only once.
    /// </summary>
    public const string MenuLabel = StatisticsPage;

    public const string Damaged = "history.damaged";
    /// <summary>
    /// A text and not a key, so it is not in All. "{file}" marks where the name of the database
    /// kept aside belongs; a new wording has to keep it.
    /// </summary>
    public const string DamagedEnglish =
        "Your record of openings could not be read. It is kept aside as {file} and a new record is started; your saved game is not affected.";

    public const string Today = "history.period.today";
    public const string SevenDays = "history.period.week";
    public const string AllTime = "history.period.all";
    public const string AllCases = "history.all_cases";
    public const string Loading = "history.loading";
    public const string Empty = "history.empty";

    public const string DropsTitle = "history.drops.title";
    public const string DropsGot = "history.drops.got";
    public const string DropsExpected = "history.drops.expected";
    public const string Openings = "history.drops.openings";

    public const string LuckTitle = "history.luck.title";
    /// <summary>"{percent}" the percentile, "{count}" the openings.</summary>
    public const string LuckLine = "history.luck.line";
    public const string LuckRare = "history.luck.rare";
    public const string LuckNone = "history.luck.none";

    public const string GoldTitle = "history.gold.title";
    public const string Spent = "history.gold.spent";
    public const string Received = "history.gold.received";
    public const string Profit = "history.gold.profit";
    public const string Loss = "history.gold.loss";

    public const string BestTitle = "history.best.title";
    public const string BookButton = "history.book.open";
    /// <summary>"{percent}" whole percent, "{owned}" items had, "{total}" items of the collection.</summary>
    public const string BookCompletion = "history.book.completion";
    public const string Completed = "history.book.completed";

    /// <summary>The rarity names, gray to knife.</summary>
    public static readonly string[] RarityNames =
    [
        "history.rarity.0", "history.rarity.1", "history.rarity.2", "history.rarity.3",
        "history.rarity.4", "history.rarity.5", "history.rarity.6",
    ];

    /// <summary>
    /// Must stay below RarityNames: static initializers run in the order they are written, and
    /// spreading an array that is still null would throw when the class is first used.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        StatisticsPage, BookPage, Damaged, Today, SevenDays, AllTime, AllCases, Loading, Empty,
        DropsTitle, DropsGot, DropsExpected, Openings, LuckTitle, LuckLine, LuckRare, LuckNone,
        GoldTitle, Spent, Received, Profit, Loss, BestTitle, BookButton, BookCompletion, Completed,
        .. RarityNames,
    ];

    /// <summary>The text of a key in <paramref name="language"/>, or the key itself when it has none.</summary>
    public static string Text(Language? language, string key) =>
        language?.GetText(key) is { Length: > 0 } text ? text : key;
}
