namespace Lootline.Rules.Players;

/// <summary>
/// The player's gold: the balance, the highest balance ever reached and the gold spent on cases and upgrades.
/// Amounts are 32-bit floats, as the save stores them. Setting a value directly (loading a save) tells no one;
/// the operations below tell <see cref="GoldChanged"/>, and <see cref="MaxGoldRaised"/> when a new highest
/// balance is reached.
/// </summary>
public sealed class Wallet
{
    public const float StartGold = 250;

    public float Gold { get; set; } = StartGold;
    public float MaxGold { get; set; } = StartGold;
    /// <summary>Gold spent on cases and tap upgrades.</summary>
    public float Spent { get; set; }

    /// <summary>The balance changed through one of the operations.</summary>
    public event Action? GoldChanged;

    /// <summary>The balance rose above the highest one so far (before <see cref="GoldChanged"/>); the new highest.</summary>
    public event Action<float>? MaxGoldRaised;

    /// <summary>Adds gold; a balance strictly above the highest one so far becomes the new highest.</summary>
    public void IncreaseGold(float value)
    {
        Gold += value;
        if (Gold > MaxGold)
        {
            MaxGold = Gold;
            MaxGoldRaised?.Invoke(MaxGold);
        }
        GoldChanged?.Invoke();
    }

    /// <summary>Takes gold without a check; the balance may go below zero, and the highest balance stays.</summary>
    public void ReduceGold(float value)
    {
        Gold -= value;
        GoldChanged?.Invoke();
    }

    /// <summary>Sets the balance (the highest balance stays).</summary>
    public void SetGold(float value)
    {
        Gold = value;
        GoldChanged?.Invoke();
    }

    /// <summary>A purchase: the price counts as spent, then leaves the balance.</summary>
    public void Spend(float price)
    {
        Spent += price;
        Gold -= price;
        GoldChanged?.Invoke();
    }

    public bool HasGold(float value) => value <= Gold;
}
