namespace Lootline.Rules.Items;

/// <summary>
/// The items the player owns, oldest first. The stored form is the list of item texts (<see cref="Texts"/>, the
/// very list the save writes), so the save file is written back exactly as it was read; each distinct text is read
/// once, into its four values (<see cref="ItemFields"/>), and the <see cref="OwnedItem"/> records callers ask for are
/// made from them. Items are compared as whole texts: removing an item removes the first equal
/// text. Every operation tells <see cref="Changed"/>; code that edits <see cref="Texts"/> itself calls
/// <see cref="NotifyChanged"/>.
/// </summary>
public sealed class Inventory
{
    // Each distinct text read once, kept as its four values only: a collector's inventory holds one small value per
    // text beside the text itself. The few damaged texts are kept apart.
    private readonly Dictionary<string, ItemFields> read = new(StringComparer.Ordinal);
    private readonly HashSet<string> damaged = new(StringComparer.Ordinal);

    public Inventory(List<string>? texts = null) => Texts = texts ?? [];

    /// <summary>The item texts in the order they were added.</summary>
    public List<string> Texts { get; private set; }

    public int Count => Texts.Count;

    /// <summary>The items locked against selling (kept beside the texts, never in them).</summary>
    public ItemLocks Locks { get; } = new();

    /// <summary>The items changed.</summary>
    public event Action? Changed;

    /// <summary>The item at <paramref name="index"/>, or null when its text cannot be read.</summary>
    public OwnedItem? ItemAt(int index) => Read(Texts[index]);

    /// <summary>The values of the item at <paramref name="index"/> (no record is made); false when its text cannot be read.</summary>
    public bool TryFieldsAt(int index, out ItemFields fields) => TryFields(Texts[index], out fields);

    /// <summary>Every item whose text can be read, in order.</summary>
    public IEnumerable<OwnedItem> Items
    {
        get
        {
            for (var i = 0; i < Texts.Count; i++)
                if (TryFields(Texts[i], out var fields)) yield return fields.With(Texts[i]);
        }
    }

    /// <summary>The item a text stands for, or null when it cannot be read; read once per distinct text.</summary>
    public OwnedItem? Read(string text) => TryFields(text, out var fields) ? fields.With(text) : null;

    /// <summary>The values a text stands for (no record is made); false when it cannot be read. Read once per distinct text.</summary>
    public bool TryFields(string text, out ItemFields fields)
    {
        if (read.TryGetValue(text, out fields)) return true;
        if (damaged.Contains(text)) return false;
        if (OwnedItem.TryReadFields(text, out fields))
        {
            Remember(text, fields);
            return true;
        }
        damaged.Add(text);
        return false;
    }

    // A full table grows toward the number of entries rather than to twice its size: there are never many more
    // distinct texts than entries, and at a collector's 100,000 items the doubling would leave tens of thousands of
    // empty places. A full table that mostly remembers texts no longer owned (items sold or traded since) starts
    // afresh instead of growing.
    private void Remember(string text, ItemFields fields)
    {
        var capacity = read.EnsureCapacity(0);
        if (read.Count == capacity && capacity > 0)
        {
            if (read.Count > 2 * Texts.Count + 16) read.Clear();
            else read.EnsureCapacity(Math.Max(capacity + capacity / 4 + 1, Math.Min(2 * capacity, Texts.Count + Texts.Count / 8 + 16)));
        }
        read[text] = fields;
    }

    public void Add(OwnedItem item)
    {
        if (!read.ContainsKey(item.Text)) Remember(item.Text, ItemFields.Of(item));
        Texts.Add(item.Text);
        Changed?.Invoke();
    }

    /// <summary>Removes the first entry equal to <paramref name="text"/>; false when there is none.</summary>
    public bool RemoveFirst(string text)
    {
        var at = Texts.IndexOf(text);
        if (at < 0) return false;
        Texts.RemoveAt(at);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Removes the last entry equal to <paramref name="text"/> (the one added last); false when there is none.</summary>
    public bool RemoveLast(string text)
    {
        var at = Texts.LastIndexOf(text);
        if (at < 0) return false;
        Texts.RemoveAt(at);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Whether every text of <paramref name="texts"/> is owned, counting equal texts as often as they appear.</summary>
    public bool OwnsAll(IEnumerable<string> texts)
    {
        var owned = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in Texts) owned[e] = owned.GetValueOrDefault(e) + 1;
        foreach (var s in texts)
        {
            if (owned.GetValueOrDefault(s) == 0) return false;
            owned[s]--;
        }
        return true;
    }

    /// <summary>
    /// In one step: the first entry equal to each of <paramref name="removed"/> leaves, and <paramref name="added"/>
    /// joins at the end. The list is replaced by a new one, so a save being written from the old list never sees
    /// half of the change.
    /// </summary>
    public void Exchange(IEnumerable<string> removed, OwnedItem? added) =>
        Exchange(removed, added == null ? [] : [added]);

    /// <summary>As the other <c>Exchange</c>, with any number of items joining, in order.</summary>
    public void Exchange(IEnumerable<string> removed, IReadOnlyList<OwnedItem> added)
    {
        var next = new List<string>(Texts.Count + added.Count);
        next.AddRange(Texts);
        foreach (var text in removed) next.Remove(text);
        foreach (var item in added)
        {
            if (!read.ContainsKey(item.Text)) Remember(item.Text, ItemFields.Of(item));
            next.Add(item.Text);
        }
        Texts = next;
        Changed?.Invoke();
    }

    /// <summary>Empties the inventory.</summary>
    public void Clear()
    {
        Texts.Clear();
        Changed?.Invoke();
    }

    /// <summary>
    /// Takes <paramref name="texts"/> as the inventory (the list itself, not a copy). Loading a save passes
    /// <paramref name="notify"/> false: nothing changed for the player.
    /// </summary>
    public void Replace(List<string> texts, bool notify = true)
    {
        Texts = texts;
        if (read.Count + damaged.Count > 4 * ((texts?.Count ?? 0) + 16))
        {
            read.Clear();
            damaged.Clear();
        }
        if (notify) Changed?.Invoke();
    }

    /// <summary>Tells <see cref="Changed"/> after <see cref="Texts"/> was edited directly.</summary>
    public void NotifyChanged() => Changed?.Invoke();
}
