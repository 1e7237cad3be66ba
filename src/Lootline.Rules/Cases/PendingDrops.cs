using Lootline.Rules.Items;

namespace Lootline.Rules.Cases;

/// <summary>A drop decided when its opening started, waiting for its strip to stop: the item and its rarity.</summary>
public sealed record PendingDrop(OwnedItem Item, int Rarity);

/// <summary>
/// The drops of openings that were paid for and decided but whose strips have not stopped yet. They are saved with
/// the purchase, so a quit or a crash during the roll never loses what was paid: the next start lands them.
/// </summary>
public sealed class PendingDrops
{
    private readonly List<PendingDrop> drops = [];

    public IReadOnlyList<PendingDrop> All => drops;

    public int Count => drops.Count;

    public void Add(PendingDrop drop) => drops.Add(drop);

    /// <summary>Takes <paramref name="drop"/> out (the first equal one); false when it is not waiting.</summary>
    public bool Remove(PendingDrop drop) => drops.Remove(drop);

    /// <summary>Replaces the waiting drops with those of a loaded save.</summary>
    public void Replace(IEnumerable<PendingDrop> loaded)
    {
        drops.Clear();
        drops.AddRange(loaded);
    }
}
