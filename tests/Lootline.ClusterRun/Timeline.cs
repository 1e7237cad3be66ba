namespace Lootline.ClusterRun;

/// <summary>One stretch of the run, from <see cref="Start"/> to <see cref="End"/> seconds after the load began.</summary>
internal sealed record Phase(string Name, double Start, double End);

/// <summary>
/// The run's phases: the load runs undisturbed, then one server is killed and started again, then the database
/// stops for five seconds, then one server's link to the database is slowed, then the load runs undisturbed
/// again. A request belongs to the phase in which it was due to be sent.
/// </summary>
internal sealed class Timeline
{
    public const double DatabaseDownSeconds = 5;

    /// <summary>The phases of a 60-second run; a shorter or longer run stretches them alike.</summary>
    public Timeline(double seconds)
    {
        var k = seconds / 60;
        Seconds = seconds;
        Phases =
        [
            new("undisturbed", 0, 12 * k),
            new("server 2 killed, restarted", 12 * k, 24 * k),
            new("PostgreSQL stopped 5 s", 24 * k, 38 * k),
            new("server 3 +50 ms to database", 38 * k, 50 * k),
            new("undisturbed again", 50 * k, seconds),
        ];
        KillServer = Phases[1].Start;
        StartServer = KillServer + 5 * k;
        StopDatabase = Phases[2].Start + 1 * k;
        DelayOn = Phases[3].Start;
        DelayOff = Phases[3].End;
    }

    public double Seconds { get; }

    public IReadOnlyList<Phase> Phases { get; }

    public double KillServer { get; }
    public double StartServer { get; }
    public double StopDatabase { get; }
    public double DelayOn { get; }
    public double DelayOff { get; }

    /// <summary>The phase a request due at <paramref name="t"/> seconds belongs to (-1 before the run: the warm-up).</summary>
    public int PhaseAt(double t)
    {
        if (t < 0) return -1;
        for (var i = 0; i < Phases.Count; i++)
            if (t < Phases[i].End) return i;
        return Phases.Count - 1;
    }
}
