namespace Lootline.Engine.Platform;

/// <summary>The calendar clock. Game logic asks it for "now" so tests can set the date.</summary>
public interface IClock
{
    /// <summary>Local date and time (kind Local).</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    private DateTime utc = start.ToUniversalTime();

    public ManualClock() : this(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now => utc.ToLocalTime();
    public DateTime UtcNow => utc;

    public void Set(DateTime value) => utc = value.ToUniversalTime();

    public void Advance(TimeSpan span) => utc += span;
}
