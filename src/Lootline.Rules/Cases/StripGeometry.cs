namespace Lootline.Rules.Cases;

/// <summary>
/// Where the entries of a strip lie under the marker, for a landing worked out without a screen: every entry is
/// <see cref="EntryWidth"/> wide and starts <see cref="Pitch"/> after the one before; at the start the marker lies
/// <see cref="MarkerFromStart"/> after the leading edge of the first entry.
/// </summary>
public readonly record struct StripGeometry(float Pitch, float EntryWidth, float MarkerFromStart);
