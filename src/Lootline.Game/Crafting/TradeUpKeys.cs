namespace Lootline.Game.Crafting;

/// <summary>The language keys of the trade-up screen and its result panel.</summary>
public static class TradeUpKeys
{
    public const string Title = "craft_title";
    public const string Hint = "craft_hint";
    /// <summary>"SELECT " in English, followed by the count and "/10".</summary>
    public const string Select = "craft_select";
    /// <summary>"ITEMS: " in English, followed by the number of matching items.</summary>
    public const string Items = "craft_items";
    public const string Button = "craft_button";
    public const string Result = "craft_result";
    public const string Keep = "craft_keep";
    /// <summary>The dialog's text when the trade-up could not be reported to the game services.</summary>
    public const string ReportFailed = "craft_report_failed";

    public static IReadOnlyList<string> All { get; } = [Title, Hint, Select, Items, Button, Result, Keep, ReportFailed];
}
