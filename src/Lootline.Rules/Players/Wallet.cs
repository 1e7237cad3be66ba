namespace Lootline.Rules.Players;

/// <summary>
/// The player's gold: the balance, the highest balance ever reached and the gold spent on cases and upgrades.
/// Amounts read as 32-bit floats, as the save stores them, but add up in 64 bits: a hundred thousand sales pay
/// exactly their total, and half a gold still counts on a balance above 2^24. Setting a value directly (loading a save) tells no one;
/// the operations below tell <see cref="GoldChanged"/>, and <see cref="MaxGoldRaised"/> when a new highest
/// balance is reached.
/// </summary>
public sealed class Wallet
{
    public const float StartGold = 250;

    private double gold = StartGold, maxGold = StartGold, spent;

    public float Gold { get => (float)gold; set => gold = value; }
    public float MaxGold { get => (float)maxGold; set => maxGold = value; }
    /// <summary>Gold spent on cases and tap upgrades.</summary>
    public float Spent { get => (float)spent; set => spent = value; }

    /// <summary>The balance as it is summed, before it is read as a 32-bit float.</summary>
    public double ExactGold => gold;

    /// <summary>The balance changed through one of the operations.</summary>
    public event Action? GoldChanged;

    /// <summary>The balance rose above the highest one so far (before <see cref="GoldChanged"/>); the new highest.</summary>
    public event Action<float>? MaxGoldRaised;

    /// <summary>Adds gold; a balance strictly above the highest one so far becomes the new highest.</summary>
    public void IncreaseGold(float value) => IncreaseGold((double)value);

    /// <summary>Adds a total summed in 64 bits (a sale of many items) without rounding it to a float first.</summary>
    public void IncreaseGold(double value)
    {
        gold += value;
        if (gold > maxGold)
        {
            maxGold = gold;
            MaxGoldRaised?.Invoke(MaxGold);
        }
        GoldChanged?.Invoke();
    }

    /// <summary>Takes gold without a check; the balance may go below zero, and the highest balance stays.</summary>
    public void ReduceGold(float value)
    {
        gold -= value;
        GoldChanged?.Invoke();
    }

    /// <summary>Sets the balance (the highest balance stays).</summary>
    public void SetGold(float value)
    {
        gold = value;
        GoldChanged?.Invoke();
    }

    /// <summary>A purchase: the price counts as spent, then leaves the balance.</summary>
    public void Spend(float price)
    {
        spent += price;
        gold -= price;
        GoldChanged?.Invoke();
    }

    public bool HasGold(float value) => value <= gold;
}
