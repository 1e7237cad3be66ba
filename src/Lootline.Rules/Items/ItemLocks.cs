namespace Lootline.Rules.Items;

/// <summary>
/// The items the player has locked against selling, kept apart from the item texts so an item text never
/// changes by being locked. Equal texts are the same item to the player: a lock is counted per text, and at
/// most as many equal items are locked as are owned.
/// </summary>
public sealed class ItemLocks
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>A lock was put on or taken off.</summary>
    public event Action? Changed;

    /// <summary>How many items of this text are locked (never more than the list holds; see <see cref="Prune"/>).</summary>
    public int CountOf(string text) => counts.GetValueOrDefault(text);

    public bool IsLocked(string text) => counts.ContainsKey(text);

    /// <summary>Locks one more item of this text, while fewer are locked than <paramref name="owned"/>.</summary>
    public bool Lock(string text, int owned)
    {
        var n = CountOf(text);
        if (n >= owned) return false;
        counts[text] = n + 1;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Takes every lock off this text.</summary>
    public bool Unlock(string text)
    {
        if (!counts.Remove(text)) return false;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Locks the item if none of its text is locked, else unlocks; true when it is locked afterwards.</summary>
    public bool Toggle(string text, IReadOnlyList<string> inventory)
    {
        if (IsLocked(text)) { Unlock(text); return false; }
        return Lock(text, Owned(inventory, text));
    }

    /// <summary>Keeps only the locks of owned items, at most as many as are owned of each text.</summary>
    public void Prune(IReadOnlyList<string> inventory)
    {
        if (counts.Count == 0) return;
        var owned = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in inventory) owned[t] = owned.GetValueOrDefault(t) + 1;
        foreach (var (text, n) in counts.ToArray())
        {
            var have = owned.GetValueOrDefault(text);
            if (have == 0) counts.Remove(text);
            else if (n > have) counts[text] = have;
        }
    }

    /// <summary>The locked texts, each as often as it is locked (the form the save keeps).</summary>
    public List<string> ToList()
    {
        var list = new List<string>();
        foreach (var (text, n) in counts)
            for (var i = 0; i < n; i++) list.Add(text);
        return list;
    }

    /// <summary>Takes the saved list of locked texts (each as often as it is locked), keeping only owned items.</summary>
    public void Load(IEnumerable<string> locked, IReadOnlyList<string> inventory)
    {
        counts.Clear();
        foreach (var t in locked) counts[t] = counts.GetValueOrDefault(t) + 1;
        Prune(inventory);
        Changed?.Invoke();
    }

    private static int Owned(IReadOnlyList<string> inventory, string text)
    {
        var n = 0;
        foreach (var t in inventory)
            if (string.Equals(t, text, StringComparison.Ordinal)) n++;
        return n;
    }
}
