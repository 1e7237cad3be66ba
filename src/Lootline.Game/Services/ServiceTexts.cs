/*
 * Holds language keys as strings, so that a key is spelled in one place and callers share it. The
 * single keys are compile-time constants built on one section prefix, while the board tabs and
 * report failures are two arrays read by board index. All flattens both kinds into one list; its
 * initializer spreads the arrays, so it must stay declared below them: static initializers run in
 * textual order, and an array that is still null there would make the type fail to initialize. Get
 * turns a key into display text, or the caller's fallback.
 */
using Lootline.Game.Localization;

namespace Lootline.Game.Services;

/// <summary>The language keys of the account, leaderboard, partner-app, rating and developer texts ("servicesUI" section).</summary>
public static class ServiceTexts
{
    /// <summary>
    /// Prefix of the keys below. Changing it renames them together, so the section in the language
    /// files has to change with it, or Get finds no text and returns the fallbacks. It is not a key
    /// itself and is left out of All.
    /// </summary>
    public const string Section = "servicesUI";

    /// <summary>
    /// Joined at compile time, here to "servicesUI.account.sign_in". Nothing collects the constants
    /// by itself: a new one must also be added to All by hand.
    /// </summary>
    public const string SignIn = Section + ".account.sign_in";
    public const string SignOut = Section + ".account.sign_out";
    /// <summary>
    /// Belongs to the account group, while BoardTitle has its own key in the leaderboard group, so
    /// the two texts can be worded differently.
    /// </summary>
    public const string Leaderboards = Section + ".account.leaderboards";
    public const string Recovery = Section + ".account.recovery";
    public const string AccountTitle = Section + ".account.title";
    public const string SignedInAs = Section + ".account.signed_in_as";
    public const string SignedOut = Section + ".account.signed_out";
    public const string RecoveryCode = Section + ".account.recovery_code";
    public const string RecoveryHidden = Section + ".account.recovery_hidden";
    public const string RecoveryNew = Section + ".account.recovery_new";
    public const string RecoveryHelp = Section + ".account.recovery_help";
    public const string RecoveryPlaceholder = Section + ".account.recovery_placeholder";
    public const string RecoveryUse = Section + ".account.recovery_use";
    public const string RecoveryFailed = Section + ".account.recovery_failed";
    public const string RecoveryDone = Section + ".account.recovery_done";
    public const string SignInFailed = Section + ".account.sign_in_failed";
    public const string DataReplaced = Section + ".account.data_replaced";
    public const string Versions = Section + ".account.versions";
    /// <summary>The account panel's title and texts when the game service is the one this computer runs.</summary>
    public const string LocalTitle = Section + ".account.local_title";
    public const string LocalStatus = Section + ".account.local_status";
    public const string LocalHelp = Section + ".account.local_help";
    /// <summary>The leaderboards' note when the boards are this computer's own.</summary>
    public const string BoardLocal = Section + ".leaderboard.local_only";
    /// <summary>
    /// The account group goes on here; BoardLocal just above is a leaderboard key in spite of its
    /// place.
    /// </summary>
    public const string VersionsHelp = Section + ".account.versions_help";
    public const string VersionsEmpty = Section + ".account.versions_empty";
    public const string VersionsFailed = Section + ".account.versions_failed";
    public const string VersionsCurrent = Section + ".account.versions_current";
    public const string Restore = Section + ".account.restore";
    public const string RestoreConfirm = Section + ".account.restore_confirm";
    public const string Restored = Section + ".account.restored";
    public const string RestoreFailed = Section + ".account.restore_failed";

    /// <summary>
    /// Texts shared by the boards. Those that differ from board to board are in the two arrays
    /// below, which must keep one order (gold, cases, crafts, arcane, knives): index 1 means cases
    /// in both. A new board needs an entry at the same index in each.
    /// </summary>
    public const string BoardTitle = Section + ".leaderboard.title";
    public const string BoardRank = Section + ".leaderboard.rank";
    public const string BoardName = Section + ".leaderboard.name";
    public const string BoardScore = Section + ".leaderboard.score";
    public const string BoardYou = Section + ".leaderboard.you";
    public const string BoardAround = Section + ".leaderboard.around";
    public const string BoardEmpty = Section + ".leaderboard.empty";
    public const string BoardLoading = Section + ".leaderboard.loading";
    /// <summary>
    /// A separate key from SignedOut, which is in the account group; changing one text leaves the
    /// other as it is.
    /// </summary>
    public const string BoardSignedOut = Section + ".leaderboard.signed_out";
    public const string BoardFailed = Section + ".leaderboard.failed";
    /// <summary>The board tab names, by <see cref="GPGSIds.BoardNames"/> order.</summary>
    public static readonly string[] BoardTabs =
        [Section + ".leaderboard.gold", Section + ".leaderboard.cases", Section + ".leaderboard.crafts",
         Section + ".leaderboard.arcane", Section + ".leaderboard.knives"];
    /// <summary>The failure texts of the five score reports, by <see cref="GPGSIds.BoardNames"/> order.</summary>
    public static readonly string[] ReportFailed =
        [Section + ".report_failed.gold", Section + ".report_failed.cases", Section + ".report_failed.crafts",
         Section + ".report_failed.arcane", Section + ".report_failed.knives"];

    public const string PartnerTitle = Section + ".partner.title";
    public const string PartnerBonus = Section + ".partner.bonus";
    public const string PartnerGet = Section + ".partner.get";

    public const string RateTitle = Section + ".rate.title";
    public const string RateText = Section + ".rate.text";
    public const string RateNow = Section + ".rate.now";
    public const string RateLater = Section + ".rate.later";
    public const string RateNever = Section + ".rate.never";

    public const string DevTitle = Section + ".developer.title";
    public const string DevMorePoints = Section + ".developer.more_points";
    public const string DevSubmit = Section + ".developer.submit";
    public const string DevAchievement = Section + ".developer.achievement";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        SignIn, SignOut, Leaderboards, Recovery, AccountTitle, SignedInAs, SignedOut, RecoveryCode, RecoveryHidden, RecoveryNew,
        RecoveryHelp, RecoveryPlaceholder, RecoveryUse, RecoveryFailed, RecoveryDone, SignInFailed, DataReplaced,
        Versions, LocalTitle, LocalStatus, LocalHelp, BoardLocal, VersionsHelp, VersionsEmpty, VersionsFailed, VersionsCurrent, Restore, RestoreConfirm, Restored, RestoreFailed,
        BoardTitle, BoardRank, BoardName, BoardScore, BoardYou, BoardAround, BoardEmpty, BoardLoading, BoardSignedOut, BoardFailed,
        .. BoardTabs, .. ReportFailed,
        PartnerTitle, PartnerBonus, PartnerGet, RateTitle, RateText, RateNow, RateLater, RateNever, DevTitle,
        DevMorePoints, DevSubmit, DevAchievement,
    ];

    /// <summary>The current language's text of <paramref name="key"/>, or <paramref name="fallback"/> when it has none.</summary>
    public static string Get(LanguageManager? languages, string key, string fallback)
    {
        // With no manager the whole chain is skipped, so neither Actual nor GetText runs and the
        // text is null.
        var text = languages?.Actual().GetText(key);
        // An empty translation counts as missing too, but one made only of spaces is returned as
        // it stands. For example, Get(null, RateNow, "Rate now") gives "Rate now".
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
