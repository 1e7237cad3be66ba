/*
 * Holds keys, not wording: each constant is the shared section name, a dot and the constant's own
 * name in lower case with underscores, so SeedSaved becomes "fairnessUI.seed_saved". The strings
 * are compile-time constants with no state or call order, and a key that the language data lacks
 * is not noticed by the compiler.
 */
namespace Lootline.Game.Fairness;

/// <summary>The language keys of the fairness panel, the case page's verifying note and the drop ticker ("fairnessUI").</summary>
public static class FairnessTexts
{
    /// <summary>
    /// Prefix of every key below, so changing it renames them all at once and the language data has
    /// to follow. As a constant it is copied into assemblies that use it, which see a new value
    /// only after being rebuilt.
    /// </summary>
    public const string Section = "fairnessUI";

    public const string Title = Section + ".title";
    public const string Open = Section + ".open";
    public const string SourceService = Section + ".source_service";
    public const string SourceLocal = Section + ".source_local";
    public const string Commitment = Section + ".commitment";
    public const string ClientSeed = Section + ".client_seed";
    public const string UseSeed = Section + ".use_seed";
    public const string SeedSaved = Section + ".seed_saved";
    public const string SeedRefused = Section + ".seed_refused";
    public const string Nonce = Section + ".nonce";
    public const string Rotate = Section + ".rotate";
    public const string Rotated = Section + ".rotated";
    public const string RotateFailed = Section + ".rotate_failed";
    public const string Recent = Section + ".recent";
    public const string NoOpenings = Section + ".no_openings";
    public const string Row = Section + ".row";
    public const string RowSeed = Section + ".row_seed";
    public const string Verified = Section + ".verified";
    public const string Unverified = Section + ".unverified";
    public const string NotRevealed = Section + ".not_revealed";
    public const string Verify = Section + ".verify";
    public const string Match = Section + ".match";
    public const string Mismatch = Section + ".mismatch";
    public const string NotCommitted = Section + ".not_committed";
    public const string MatchNote = Section + ".match_note";
    public const string MismatchNote = Section + ".mismatch_note";
    public const string NotCommittedNote = Section + ".not_committed_note";
    public const string Verifying = Section + ".verifying";
    public const string TickerTitle = Section + ".ticker_title";
    public const string TickerYou = Section + ".ticker_you";
    public const string SourceNone = Section + ".source_none";
    /// <summary>
    /// Row, match note and their variants are split by kind of opening: several at once, a battle,
    /// an upgrade.
    /// </summary>
    public const string RowMulti = Section + ".row_multi";
    public const string RowBattle = Section + ".row_battle";
    public const string RowUpgrade = Section + ".row_upgrade";
    public const string MatchNoteMulti = Section + ".match_note_multi";
    public const string MatchNoteBattle = Section + ".match_note_battle";
    public const string MatchNoteUpgrade = Section + ".match_note_upgrade";
    /// <summary>
    /// Mismatches have this one extra key where matches have three, so a new kind of opening needs
    /// its own row and match note keys but no mismatch key of its own.
    /// </summary>
    public const string MismatchNoteOther = Section + ".mismatch_note_other";
}
