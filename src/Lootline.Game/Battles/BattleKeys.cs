namespace Lootline.Game.Battles;

/// <summary>The language keys of the case-battle page (section "battleUI", the title and menu entry "battles").</summary>
public static class BattleKeys
{
    /// <summary>The page's name: its title and its bottom-menu entry.</summary>
    public const string Page = "battles";
    public const string SetupTitle = "battleUI.setup_title";
    public const string Case = "battleUI.case";
    public const string Rounds = "battleUI.rounds";
    public const string Bots = "battleUI.bots";
    /// <summary>"Cost: {cost}".</summary>
    public const string Cost = "battleUI.cost";
    public const string Start = "battleUI.start";
    public const string Skip = "battleUI.skip";
    public const string You = "battleUI.you";
    /// <summary>"Round {n}/{total}".</summary>
    public const string Round = "battleUI.round";
    public const string Waiting = "battleUI.waiting";
    /// <summary>"You won every drop: {count} items worth {value}!"</summary>
    public const string Won = "battleUI.won";
    /// <summary>"{name} won and takes every drop."</summary>
    public const string Lost = "battleUI.lost";
    /// <summary>"Tie at {value}! A deciding draw picks {name}."</summary>
    public const string Tie = "battleUI.tie";
    /// <summary>"A case battle was still running when the game closed. It was settled from its draws: {result}"</summary>
    public const string SettledAfterQuit = "battleUI.settled_after_quit";
    public const string KeysHint = "battleUI.keys";
    public const string RefuseSetup = "battleUI.refuse_setup";
    public const string RefuseGoldCase = "battleUI.refuse_gold_case";
    /// <summary>"Not enough gold: this battle costs {cost}."</summary>
    public const string RefuseGold = "battleUI.refuse_gold";
    public const string RefuseRunning = "battleUI.refuse_running";

    public static IReadOnlyList<string> All { get; } =
    [
        Page, SetupTitle, Case, Rounds, Bots, Cost, Start, Skip, You, Round, Waiting, Won, Lost, Tie, SettledAfterQuit, KeysHint,
        RefuseSetup, RefuseGoldCase, RefuseGold, RefuseRunning,
    ];
}
