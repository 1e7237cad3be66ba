namespace Lootline.Rules.Cases;

/// <summary>
/// One entry of a case strip as plain values: which item it is and what it drew (stattrack flag, price).
/// </summary>
/// <param name="FromTemplate">
/// The draw chose no rarity (the rates sum to less than 1000): the entry is the catalogue's item template as it
/// stood, that is the item looked up last.
/// </param>
public readonly record struct StripEntry(int WeaponId, bool IsStattrack, float Price, bool FromTemplate);
