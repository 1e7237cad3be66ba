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
    /// The entry the strip stops under the marker with, laid out as <paramref name="strip"/> says: the landing of its
    /// travel planned on the fixed step (<see cref="RollMotion"/>).
    /// </summary>
    public int LandingIndex(StripGeometry strip) => RollMotion.Plan(this, strip).LandingIndex;
}
