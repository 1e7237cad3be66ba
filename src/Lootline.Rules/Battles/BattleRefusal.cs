namespace Lootline.Rules.Battles;

/// <summary>Why a case battle cannot start (the battle page says it in the player's language).</summary>
public enum BattleRefusal
{
    None,
    /// <summary>Rounds outside 1 to 5, or bots outside 1 to 3.</summary>
    BadSetup,
    /// <summary>The case cannot be bought with gold (an advert case, or one of no price).</summary>
    NotAGoldCase,
    /// <summary>The gold does not cover the price times the rounds.</summary>
    NotEnoughGold,
    /// <summary>Another battle has not been settled yet.</summary>
    BattleRunning,
}
