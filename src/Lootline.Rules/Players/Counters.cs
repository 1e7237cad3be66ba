namespace Lootline.Rules.Players;

/// <summary>The lifetime counters the profile shows and the leaderboards report; each grows by one per event.</summary>
public sealed class Counters
{
    public int CasesOpened { get; set; }
    /// <summary>Drops of rarity red.</summary>
    public int Arcanes { get; set; }
    /// <summary>Drops of knives.</summary>
    public int Knives { get; set; }
    public int TradeUps { get; set; }
    /// <summary>Rewarded adverts started.</summary>
    public int Adverts { get; set; }
}
