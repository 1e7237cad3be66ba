namespace Lootline.Rules.Cases;

/// <summary>
/// Plays a planned <see cref="RollMotion"/> back frame by frame, at any frame rate: each frame adds its time and
/// reads the strip's offset and the entry under the marker. <see cref="Hurry"/> (the skip) plays the rest of the
/// same travel within <see cref="HurrySeconds"/>, so a skipped roll lands where it would have landed anyway.
/// Nothing here allocates once started.
/// </summary>
public sealed class RollPlayback
{
    /// <summary>The longest a hurried roll still takes to come to rest.</summary>
    public const float HurrySeconds = 0.5f;

    private double elapsed;
    private double rate = 1;

    public RollPlayback(RollMotion motion) => Motion = motion;

    public RollMotion Motion { get; }

    /// <summary>
    /// Seconds of the planned travel per second of play (1: as planned). Strips rolling together are paced so they
    /// all come to rest at the same moment; the travel, and so the landing, stays the same.
    /// </summary>
    public double Pace { get; set; } = 1;

    /// <summary>Seconds of the planned travel played so far.</summary>
    public double Elapsed => elapsed;

    /// <summary>The strip rests on its landing.</summary>
    public bool Done => elapsed >= Motion.Duration;

    /// <summary>The rest is being played faster (a skip).</summary>
    public bool Hurried => rate > 1;

    /// <summary>The strip's offset from its start now.</summary>
    public float Offset => Motion.OffsetAt(elapsed);

    /// <summary>The speed the strip moves at now, in units per second of play (0 at rest).</summary>
    public float Speed => Done ? 0 : Motion.SpeedAt(elapsed) * (float)(rate * Pace);

    /// <summary>The entry under the marker now; −1 in a gap.</summary>
    public int EntryUnderMarker => Motion.EntryAt(Offset);

    /// <summary>Advances by one frame of <paramref name="deltaTime"/> seconds; true in the frame the strip comes to rest.</summary>
    public bool Advance(float deltaTime)
    {
        if (Done) return false;
        elapsed = Math.Min(Motion.Duration, elapsed + Math.Max(0, deltaTime) * rate * Pace);
        return Done;
    }

    /// <summary>Plays the rest of the travel within <see cref="HurrySeconds"/> (never slower than it runs now).</summary>
    public void Hurry()
    {
        var left = (Motion.Duration - elapsed) / Pace;
        if (left <= 0) return;
        rate = Math.Max(rate, left / HurrySeconds);
    }

    /// <summary>Starts the same travel again from its start, at its own pace (measurements that keep a strip rolling).</summary>
    public void Restart()
    {
        elapsed = 0;
        rate = 1;
    }

    /// <summary>Jumps to the end: the strip rests on its landing.</summary>
    public void Finish() => elapsed = Motion.Duration;
}
