namespace Lootline.Rules.Battles;

/// <summary>A bot opponent of case battles: its name and the number of the game's avatar it wears.</summary>
public sealed record BattleBot(int Id, string Name, int Avatar)
{
    /// <summary>The bots a battle draws its opponents from (names of this game's own).</summary>
    public static readonly IReadOnlyList<BattleBot> Roster =
    [
        new(0, "Rusty Quill", 3),
        new(1, "Nimbus Vex", 7),
        new(2, "Copperjaw", 11),
        new(3, "Lady Static", 5),
        new(4, "Marrow Finch", 14),
        new(5, "Sable Ninefold", 9),
        new(6, "Tinder Moth", 17),
        new(7, "Greyhollow", 1),
    ];

    /// <summary>The roster's bot of that id, or null.</summary>
    public static BattleBot? Of(int id) => id >= 0 && id < Roster.Count ? Roster[id] : null;
}
