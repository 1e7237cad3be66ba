namespace Lootline.Game.Localization;

/// <summary>
/// The keys of the language files that the interface shell looks up, as dotted paths into "messages"
/// ("upgradeUI.tap.title" is section "upgradeUI", then "tap", then "title"). <see cref="All"/> lists them
/// so a check can make sure every built-in file holds each one.
/// </summary>
public static class MessageKeys
{
    public const string Currency = "currency";

    // page titles, by page index
    public static readonly string[] PageNames =
        ["collections", "opening_case", "inventory", "settings", "sell_items", "minigame", "upgrade"];

    // bottom menu, entries 1 to 4
    public const string Home = "home";
    public const string Inventory = "inventory";
    public const string Upgrade = "upgrade";
    public const string Minigame = "minigame";

    // buttons and settings entries
    public const string Back = "back";
    public const string Close = "close";
    public const string Sell = "sell";
    public const string CaseContain = "case_contain";
    /// <summary>A prize the case's odds never draw, in place of its chance.</summary>
    public const string CannotDrop = "case_cannot_drop";
    public const string SellThis = "sell_this";
    public const string Open = "open";
    public const string SellAll = "sell_all";
    public const string Confirm = "confirm";
    public const string Terms = "terms";
    public const string About = "about";
    public const string Save = "save";
    public const string Effects = "effects";
    public const string Music = "music";
    public const string LanguageLabel = "language";

    /// <summary>The message shown when the save file could not be read.</summary>
    public const string SaveDamaged = Player.Player.DamagedSaveKey;

    // the clicker
    public const string ClickerTitle = "minigameUI.clicker.title";
    public const string ClickerLine0 = "minigameUI.clicker.line_0";
    public const string ClickerLine1 = "minigameUI.clicker.line_1";

    // the upgrade page, by track ("tap", "critical")
    public const string UpgradeSection = "upgradeUI";
    public const string UpgradeBuy = "upgradeUI.buy";
    public static readonly string[] Tracks = ["tap", "critical"];

    // panels
    public const string TermsTitle = "panels.terms.title";
    public const string TermsText = "panels.terms.text";
    public const string AboutTitle = "panels.about.title";
    public const string AboutText = "panels.about.text";
    public const string PatchNotesTitle = "panels.patch_notes.title";
    public const string PatchNotesText = "panels.patch_notes.text";
    public const string ThanksText = "panels.thanks.text";
    public const string GoldTitle = "panels.gold.title";
    public const string GoldText = "panels.gold.text";

    /// <summary>Every key above, each once.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static List<string> BuildAll()
    {
        var keys = new List<string> { Currency };
        keys.AddRange(PageNames);
        keys.AddRange([Home, Inventory, Upgrade, Minigame, Back, Close, Sell, CaseContain, CannotDrop, SellThis, Open, SellAll, Confirm,
            Terms, About, Save, Effects, Music, LanguageLabel, SaveDamaged, ClickerTitle, ClickerLine0, ClickerLine1, UpgradeBuy]);
        foreach (var track in Tracks)
            keys.AddRange([$"{UpgradeSection}.{track}.title", $"{UpgradeSection}.{track}.level",
                $"{UpgradeSection}.{track}.requeriment", $"{UpgradeSection}.{track}.lore_0"]);
        keys.Add($"{UpgradeSection}.critical.lore_1");
        keys.AddRange([TermsTitle, TermsText, AboutTitle, AboutText, PatchNotesTitle, PatchNotesText, ThanksText, GoldTitle, GoldText]);
        return [.. keys.Distinct(StringComparer.Ordinal)];
    }
}
