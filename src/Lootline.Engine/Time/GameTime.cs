namespace Lootline.Engine.Time;

/// <summary>The frame clock: the length of the current frame and the game time since the world started.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of the frame being processed.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the world started (the sum of all frame times).</summary>
    public double Time { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
