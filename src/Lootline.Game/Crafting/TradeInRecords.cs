using System.Collections;
using Lootline.Game.Items;

namespace Lootline.Game.Crafting;

/// <summary>
/// The owned items that may be traded in, read from their inventory texts only when asked for: the screen needs
/// the record of a card in view, not one of every matching item. Each read builds a fresh record, so nothing drawn
/// or changed on one reaches another or the catalogue.
/// </summary>
public sealed class TradeInRecords(List<string> entries, Func<WeaponManager?> catalogue) : IReadOnlyList<WeaponScript>
{
    public int Count => entries.Count;

    /// <summary>The record of the entry at <paramref name="index"/> (as <c>LoadFromString(text, true)</c> reads it).</summary>
    public WeaponScript this[int index]
    {
        get
        {
            var record = new WeaponScript { weaponManager = catalogue() };
            record.LoadFromString(entries[index], true);
            return record;
        }
    }

    /// <summary>Forgets every entry (the texts they were read from too).</summary>
    public void Clear() => entries.Clear();

    public IEnumerator<WeaponScript> GetEnumerator()
    {
        for (var i = 0; i < entries.Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
