namespace Lootline.Rules.Cases;

/// <summary>A rolled strip: its 61 entries and the deceleration the strip stops with.</summary>
public sealed class RolledStrip
{
    public RolledStrip(IReadOnlyList<StripEntry> entries, float velocity)
    {
        Entries = entries;
        Velocity = velocity;
    }

    public IReadOnlyList<StripEntry> Entries { get; }

    /// <summary>Deceleration in units per second per second, 2.5 to 3.0.</summary>
    public float Velocity { get; }

    /// <summary>How far the strip travels from its start speed until it stops: v² / 2a.</summary>
    public float StopDistance => CaseRoll.StartSpeed * CaseRoll.StartSpeed / (2 * Velocity);

    /// <summary>
    /// The entry the strip stops under the marker with, moving smoothly: the one under the marker after
    /// <see cref="StopDistance"/>, or, when the marker stops in a gap, the next one (the strip creeps on until an
    /// entry lies under it). A screen finds the drop under its marker instead, frame by frame.
    /// </summary>
    public int LandingIndex(StripGeometry strip)
    {
        var at = strip.MarkerFromStart + StopDistance;
        var index = (int)MathF.Floor(at / strip.Pitch);
        if (at - index * strip.Pitch > strip.EntryWidth) index++;
        return Math.Clamp(index, 0, Entries.Count - 1);
    }
}
