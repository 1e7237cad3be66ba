/*
 * Samples a PostgreSQL database in a background loop while a load runs, and prints what it
 * gathered. StartAsync clears the statement statistics and starts the loop; ReportAsync stops the
 * loop, waits for it and prints; DisposeAsync then releases the meter listener. The loop alone
 * writes the wait counts and pool sums, so the report may read them without a lock once the loop
 * has ended. Command times arrive through meter callbacks on other threads, which is why that list
 * is locked.
 */
using System.Diagnostics.Metrics;
using Npgsql;

namespace Lootline.LoadRun;

/// <summary>
/// Where a PostgreSQL run's time goes, watched from beside it: every few milliseconds, what the service's
/// busy connections wait for (pg_stat_activity: a lock, the WAL's flush, the client, or nothing: working),
/// and how many requests wait for a pooled connection (Npgsql's own meter); the time of each command as the
/// service saw it; and, where pg_stat_statements is loaded, the statements that took the most time.
/// </summary>
internal sealed class DatabaseSampler : IAsyncDisposable
{
    private readonly string admin;
    private readonly string database;
    private readonly Dictionary<string, int> waits = [];
    private readonly List<double> commandMs = [];
    private readonly MeterListener meters = new();
    private readonly CancellationTokenSource stop = new();
    private long pendingSum, pendingMax, samples;
    private Task? loop;

    public DatabaseSampler(string admin, string database)
    {
        this.admin = admin;
        this.database = database;
        // The callbacks are set before Start, which announces the instruments that already exist;
        // one created later is announced when it appears.
        meters.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name != "Npgsql") return;
            if (instrument.Name is "db.client.connection.npgsql.pending_requests" or "db.client.operation.duration") listener.EnableMeasurementEvents(instrument);
        };
        meters.SetMeasurementEventCallback<double>((instrument, value, _, _) =>
        {
            // The value is taken as seconds and kept in milliseconds: 0.0025 becomes 2.5.
            // Callbacks can run on several threads at once, and List is not made for that.
            if (instrument.Name == "db.client.operation.duration") lock (commandMs) commandMs.Add(value * 1000);
        });
        meters.SetMeasurementEventCallback<int>((instrument, value, _, _) => Pending(value));
        meters.SetMeasurementEventCallback<long>((instrument, value, _, _) => Pending(value));
        meters.Start();
    }

    /// <summary>
    /// Works as a sum only within one sample: the loop sets it to zero, lets the instruments report
    /// and reads the total.
    /// </summary>
    private long pendingNow;

    private void Pending(long value)
    {
        // pending requests are reported per pool, as changes or as the current count depending on the instrument's kind
        Interlocked.Add(ref pendingNow, value);
    }

    public async Task StartAsync()
    {
        await ResetStatementsAsync();
        loop = Task.Run(async () =>
        {
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            // A null wait event makes the whole concatenation null, which COALESCE turns into the
            // working label. The sampler's own backend is left out so that it does not count
            // itself.
            await using var cmd = new NpgsqlCommand(
                """
                SELECT COALESCE(wait_event_type || ': ' || wait_event, 'working (no wait)') FROM pg_stat_activity
                WHERE datname = @db AND state = 'active' AND pid <> pg_backend_pid()
                """, c);
            cmd.Parameters.AddWithValue("db", database);
            // Prepared after its parameter is added, because the statement needs the parameter's
            // type; each later round then skips the parsing.
            await cmd.PrepareAsync();
            while (!stop.IsCancellationRequested)
            {
                await using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync())
                    {
                        var what = r.GetString(0);
                        // One round adds one per active connection, so a round that finds three
                        // backends on the same lock adds 3.
                        waits[what] = waits.GetValueOrDefault(what) + 1;
                    }
                Interlocked.Exchange(ref pendingNow, 0);
                // Observable instruments report only when asked. With pools reporting 2 and 3, the
                // callbacks leave 5 in pendingNow before the next line reads it.
                meters.RecordObservableInstruments();
                var pending = Interlocked.Read(ref pendingNow);
                pendingSum += pending;
                pendingMax = Math.Max(pendingMax, pending);
                samples++;
                // Cancelling cuts the pause short; the exception is swallowed so that the loop
                // ends through its own condition.
                try { await Task.Delay(5, stop.Token); } catch (TaskCanceledException) { }
            }
        });
    }

    public async Task ReportAsync()
    {
        await stop.CancelAsync();
        // Awaiting the loop also rethrows whatever stopped it early, so a failed sampler does not
        // print figures as if it had finished.
        if (loop != null) await loop;
        var total = Math.Max(1, waits.Values.Sum());
        Console.WriteLine($"  PostgreSQL's busy connections, sampled {samples:N0} times (share of samples, by what they waited for):");
        // The percentage divides by all connections seen, the average by rounds: 300 sightings of
        // 1,200 in 600 rounds print 25.0% and 0.50 connections.
        foreach (var (what, n) in waits.OrderByDescending(w => w.Value).Take(8))
            Console.WriteLine($"    {what,-36} {100.0 * n / total,5:F1}%  ({(double)n / Math.Max(1, samples):F2} connections on average)");
        Console.WriteLine($"  requests waiting for a pooled connection: {(double)pendingSum / Math.Max(1, samples):F2} on average, at most {pendingMax}");
        double[] ms;
        // Copied and sorted under the lock, as the listener is still on and may add times until it
        // is disposed.
        lock (commandMs) ms = commandMs.Order().ToArray();
        if (ms.Length > 0)
            Console.WriteLine($"  commands as the service saw them: {ms.Length:N0}, median {At(ms, 0.5):F2} ms, p99 {At(ms, 0.99):F2} ms, p99.9 {At(ms, 0.999):F2} ms");
        await StatementsAsync();
    }

    /// <summary>
    /// Needs a sorted, non-empty array. For 200 values the median is index 100; the Min keeps the
    /// index inside the array.
    /// </summary>
    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private async Task ResetStatementsAsync()
    {
        try
        {
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            // Resetting here limits the later table to statements run since the sampler started.
            await new NpgsqlCommand("SELECT pg_stat_statements_reset()", c).ExecuteNonQueryAsync();
        }
        catch (PostgresException) { } // pg_stat_statements is not loaded: its figures are left out
    }

    private async Task StatementsAsync()
    {
        try
        {
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            // Ranks by execution plus planning time, and folds white space and cuts the text to 90
            // characters so that each statement fits one row.
            await using var cmd = new NpgsqlCommand(
                """
                SELECT calls, total_exec_time, mean_exec_time, max_exec_time, plans, left(regexp_replace(query, '\s+', ' ', 'g'), 90)
                FROM pg_stat_statements s JOIN pg_database d ON d.oid = s.dbid WHERE d.datname = @db
                ORDER BY total_exec_time + total_plan_time DESC LIMIT 10
                """, c);
            cmd.Parameters.AddWithValue("db", database);
            await using var r = await cmd.ExecuteReaderAsync();
            Console.WriteLine("  statements by time in the database (pg_stat_statements): calls, mean / max ms, times planned (0 unless track_planning is on)");
            while (await r.ReadAsync())
                Console.WriteLine($"    {r.GetInt64(0),7} {r.GetDouble(2),7:F2} / {r.GetDouble(3),7:F2} {r.GetInt64(4),7}  {r.GetString(5)}");
        }
        catch (PostgresException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        // After a report this awaits a task that is already complete; without StartAsync there is
        // no loop to wait for.
        if (loop != null) await loop;
        meters.Dispose();
        stop.Dispose();
    }
}
