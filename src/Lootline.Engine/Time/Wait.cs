namespace Lootline.Engine.Time;

/// <summary>Something a routine can wait for: it resumes on the first frame in which <see cref="IsDone"/> is true.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>The waits a routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes on the first frame in which the condition holds (checked once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Resumes on the next frame.</summary>
    public static object? NextFrame => null;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool IsDone => condition();
}
