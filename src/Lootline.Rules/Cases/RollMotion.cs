namespace Lootline.Rules.Cases;

/// <summary>
/// The whole travel of one strip, worked out on a fixed time step the moment the opening starts, so where the strip
/// stops follows from the strip (its deceleration) and the strip's layout alone, never from frame timing or a skip.
/// Step by step, as the strip has always moved: the speed moves toward 0 by the deceleration times the step (never
/// passing it), then the strip travels the speed times the step. Once stopped with the marker in the gap between two
/// entries, the strip creeps left a tiny step at a time until an entry lies under the marker: that entry is the landing.
/// A screen plays the travel back at any frame rate (<see cref="RollPlayback"/>) and always ends on the landing.
/// </summary>
public sealed class RollMotion
{
    /// <summary>The fixed time step, in seconds.</summary>
    public const float Step = 1f / 60f;

    /// <summary>The speed a stopped strip creeps toward while the marker lies in a gap (negative: left).</summary>
    public const float CreepSpeed = -7f;

    // An endless creep (entries without width) ends here: the landing is then the entry nearest the marker.
    private const int MaxSteps = 200_000;

    private readonly float[] offsets;
    private readonly float[] speeds;

    private RollMotion(float[] offsets, float[] speeds, int landing, StripGeometry geometry)
    {
        this.offsets = offsets;
        this.speeds = speeds;
        LandingIndex = landing;
        Geometry = geometry;
    }

    /// <summary>Where the strip's entries lie under the marker (in the units of the strip's speed).</summary>
    public StripGeometry Geometry { get; }

    /// <summary>The entry under the marker when the strip has stopped: the drop.</summary>
    public int LandingIndex { get; }

    /// <summary>Number of fixed steps until the strip rests on the landing.</summary>
    public int StepCount => offsets.Length - 1;

    /// <summary>Seconds from the start until the strip rests on the landing.</summary>
    public float Duration => StepCount * Step;

    /// <summary>The strip's offset from its start once it rests (negative: moved left).</summary>
    public float FinalOffset => offsets[^1];

    /// <summary>The strip's offset after <paramref name="step"/> steps (clamped to the travel).</summary>
    public float OffsetAtStep(int step) => offsets[Math.Clamp(step, 0, StepCount)];

    /// <summary>The strip's offset <paramref name="seconds"/> after the start, between two steps in a straight line.</summary>
    public float OffsetAt(double seconds)
    {
        if (seconds <= 0) return 0;
        var at = seconds / Step;
        if (at >= StepCount) return FinalOffset;
        var k = (int)at;
        var f = (float)(at - k);
        return offsets[k] + (offsets[k + 1] - offsets[k]) * f;
    }

    /// <summary>The speed during the step that runs at <paramref name="seconds"/> (0 once at rest).</summary>
    public float SpeedAt(double seconds)
    {
        if (seconds < 0) return CaseRoll.StartSpeed;
        var k = (int)(seconds / Step);
        return k >= StepCount ? 0 : speeds[k];
    }

    /// <summary>The index of the entry under the marker at strip offset <paramref name="offset"/>; −1 in a gap or off the strip.</summary>
    public int EntryAt(float offset) => EntryAt(Geometry, offset, offsets.Length > 0 ? EntryCount : 0);

    /// <summary>Number of entries the travel was planned over.</summary>
    public int EntryCount { get; private init; }

    private static int EntryAt(StripGeometry g, float offset, int count)
    {
        if (g.Pitch <= 0) return -1;
        var d = g.MarkerFromStart - offset;
        var index = (int)MathF.Floor(d / g.Pitch);
        if (index < 0 || index >= count) return -1;
        return d - index * g.Pitch <= g.EntryWidth ? index : -1;
    }

    /// <summary>Plans the travel of <paramref name="strip"/> laid out as <paramref name="geometry"/> says.</summary>
    public static RollMotion Plan(RolledStrip strip, StripGeometry geometry)
    {
        var count = strip.Entries.Count;
        var h = Step;
        var a = strip.Velocity;
        var offsets = new List<float>(600) { 0 };
        var speeds = new List<float>(600);
        var speed = CaseRoll.StartSpeed;
        var x = 0f;
        while (speed != 0 && offsets.Count < MaxSteps)
        {
            speed = MoveTowards(speed, 0, a * h);
            x += speed * h;
            speeds.Add(speed);
            offsets.Add(x);
        }
        // stopped in a gap: creep left a tiny step at a time until an entry lies under the marker
        var creep = MoveTowards(0, CreepSpeed, a * h);
        while (EntryAt(geometry, x, count) < 0 && offsets.Count < MaxSteps && creep != 0 && geometry.MarkerFromStart - x < geometry.Pitch * count)
        {
            x += creep * h;
            speeds.Add(creep);
            offsets.Add(x);
        }
        var landing = EntryAt(geometry, x, count);
        if (landing < 0)
            landing = geometry.Pitch > 0 ? Math.Clamp((int)MathF.Round((geometry.MarkerFromStart - x) / geometry.Pitch), 0, Math.Max(0, count - 1)) : 0;
        return new RollMotion([.. offsets], [.. speeds], landing, geometry) { EntryCount = count };
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
