/*
 * Judges a finished cluster run and collects the outcome as named lists of faults, where an empty
 * list means the check passed. RunAsync starts with what the clients recorded in the tally, the
 * surprises and the ledgers, then compares the ledgers with the database, and finally compares the
 * service's answers with scores and ranks recounted from it. The recount is read once and shared
 * by the last three checks, so players must have stopped writing before RunAsync starts. Passed
 * and Print only read the collected results and are meaningful once RunAsync has completed.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Npgsql;

namespace Lootline.ClusterRun;

/// <summary>
/// What must hold after the run, checked against the database itself and against the service's answers once
/// every server is back: nothing acknowledged is lost, best scores and ranks equal a recount, no 500 came.
/// </summary>
internal sealed class Checks(NpgsqlDataSource db, HttpClient http, IReadOnlyList<Ledger> ledgers, PhaseTally all,
    IReadOnlyList<string> surprises)
{
    /// <summary>
    /// Kept in the order the checks ran, which is also the order Print shows.
    /// </summary>
    private readonly List<(string What, List<string> Faults)> results = [];

    /// <summary>
    /// An empty list also gives true, so ask only after RunAsync.
    /// </summary>
    public bool Passed => results.All(r => r.Faults.Count == 0);

    public async Task RunAsync()
    {
        // Entries in surprises that begin with "500 " serve as examples, at most five different
        // ones. The next check takes the remaining entries, so each surprise counts towards
        // exactly one of the two.
        Check($"no client saw a 500 ({all.Answers.Values.Sum():N0} answers)",
            all.AnswersOf(500) == 0 ? [] : [$"{all.AnswersOf(500)} answers were 500", .. surprises.Where(s => s.StartsWith("500 ", StringComparison.Ordinal)).Distinct().Take(5)]);
        Check("every other answer was a success or an outage answer (502, 503, 504, none)",
            surprises.Where(s => !s.StartsWith("500 ", StringComparison.Ordinal)).GroupBy(s => s).Select(g => $"{g.Count()} x {g.Key}").ToList());
        Check($"every action got through within {Player.GiveUpSeconds:0} s", all.GaveUp == 0 ? [] : [$"{all.GaveUp} actions gave up"]);
        Check("reads saw every write acknowledged before them", ledgers.SelectMany(l => l.WrongReads.Select(w => $"{l.Name}: {w}")).ToList());

        // One connection serves the database checks in turn. Each reader must be closed before the
        // next command starts, because a connection runs one command at a time.
        await using var c = await db.OpenConnectionAsync();
        Check("every device kept one account", await Accounts(c));
        Check("every acknowledged save is in the database, and the service answers the newest", await Saves(c));
        // The snapshot that the next three checks compare against; a score stored after this point
        // would show up as a false difference.
        var boards = await Boards(c);
        Check("every acknowledged best score is kept", BestScores(boards));
        Check("board pages rank as a recount of the database does", await Pages(boards));
        Check("around-me ranks equal the recount", await AroundMe(boards));
    }

    /// <summary>
    /// Shows at most 12 faults per check and counts the rest: 15 faults print 12 lines and "... and
    /// 3 more".
    /// </summary>
    public void Print()
    {
        Console.WriteLine();
        Console.WriteLine("checks:");
        foreach (var (what, faults) in results)
        {
            Console.WriteLine($"  {(faults.Count == 0 ? "ok    " : "FAILED")}  {what}");
            foreach (var f in faults.Take(12)) Console.WriteLine($"            {f}");
            if (faults.Count > 12) Console.WriteLine($"            ... and {faults.Count - 12} more");
        }
    }

    private void Check(string what, List<string> faults) => results.Add((what, faults));

    private async Task<List<string>> Accounts(NpgsqlConnection c)
    {
        var faults = ledgers.Where(l => l.OtherAccountAnswers > 0)
            .Select(l => $"{l.Name}: {l.OtherAccountAnswers} sign-ins answered another account").ToList();
        // The save, best-score and around-me checks skip ledgers without a user id, so a device
        // that never signed in is reported here.
        faults.AddRange(ledgers.Where(l => l.UserId == null).Select(l => $"{l.Name}: never signed in"));
        // Counts the whole table, so the run must start with no accounts other than those of its
        // own devices.
        var accounts = await Scalar(c, "SELECT COUNT(*) FROM accounts");
        if (accounts != ledgers.Count) faults.Add($"{accounts} accounts for {ledgers.Count} devices");
        return faults;
    }

    private async Task<List<string>> Saves(NpgsqlConnection c)
    {
        var faults = new List<string>();
        foreach (var l in ledgers.Where(l => l.UserId != null))
        {
            // Newest version first: the code below takes row 0 as the head.
            await using var q = new NpgsqlCommand(
                "SELECT version, data, saved_at FROM saves WHERE user_id = @u AND name = 'Player' ORDER BY version DESC", c);
            q.Parameters.AddWithValue("u", l.UserId!);
            var stored = new List<(long Version, string Data, long SavedAt)>();
            await using (var r = await q.ExecuteReaderAsync())
                while (await r.ReadAsync()) stored.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
            // Without an acknowledged upload there is no promise to test, whatever the table
            // holds.
            if (l.Saves.Count == 0) continue;
            if (stored.Count == 0)
            {
                faults.Add($"{l.Name}: {l.Saves.Count} uploads were acknowledged, none is stored");
                continue;
            }
            var head = stored[0];
            // every acknowledged upload became its own version; those still in the kept window are stored as sent
            foreach (var dup in l.Saves.GroupBy(s => s.Version).Where(g => g.Select(s => s.Seq).Distinct().Count() > 1))
                faults.Add($"{l.Name}: uploads {string.Join(", ", dup.Select(s => s.Seq).Distinct())} were all acknowledged as version {dup.Key}");
            // Looks only at the ten newest version numbers. With the head at 25, versions 16 to 25
            // must be stored, while a missing version 15 is no fault.
            foreach (var acked in l.Saves.Where(s => s.Version > head.Version - 10))
            {
                // When nothing matches, FirstOrDefault gives a default tuple whose Data is null.
                // GetString never yields null for a stored row, so null Data here means the
                // version is absent.
                var row = stored.FirstOrDefault(s => s.Version == acked.Version);
                if (row.Data == null) faults.Add($"{l.Name}: version {acked.Version} (upload {acked.Seq}) is not stored");
                else if (row.Data != l.SaveText(acked.Seq) || row.SavedAt != acked.SavedAtMs)
                    faults.Add($"{l.Name}: version {acked.Version} holds another copy than upload {acked.Seq}");
            }
            // A higher sequence number than the last acknowledged one is accepted, since an upload
            // can be stored although its answer never reached the client.
            if (SaveTexts.Read(head.Data) is not { } newest || newest.Player != l.Name || newest.Seq < l.LastAckedSeq)
                faults.Add($"{l.Name}: the newest stored copy is not upload {l.LastAckedSeq} or later");
            if (l.Saves.Max(s => s.Version) > head.Version) faults.Add($"{l.Name}: a version above the newest stored one was acknowledged");

            // the service, read through the proxy, answers the same newest copy
            var answer = await Get($"/v1/saves/Player", await TokenOf(l));
            // A failed request gives a null answer, whose null version differs from the head's, so
            // it is reported as a fault too.
            if ((long?)answer?["version"] != head.Version || (string?)answer?["data"] != head.Data)
                faults.Add($"{l.Name}: the service answers version {(long?)answer?["version"]}, the database's newest is {head.Version}");
        }
        return faults;
    }

    /// <summary>Every board's scores from the database, with each one's rank recounted: 1 + the number of higher scores.</summary>
    private static async Task<Dictionary<string, Dictionary<string, (long Score, long Rank)>>> Boards(NpgsqlConnection c)
    {
        var boards = new Dictionary<string, Dictionary<string, (long, long)>>();
        foreach (var board in Player.Boards)
        {
            await using var q = new NpgsqlCommand("SELECT user_id, score FROM scores WHERE board_id = @b", c);
            q.Parameters.AddWithValue("b", board);
            var rows = new List<(string User, long Score)>();
            await using (var r = await q.ExecuteReaderAsync())
                while (await r.ReadAsync()) rows.Add((r.GetString(0), r.GetInt64(1)));
            // Ascending order is what UpperBound's binary search relies on.
            var scores = rows.Select(x => x.Score).Order().ToArray();
            // Length minus UpperBound is the number of higher scores. For 10, 20, 20, 30 the score
            // 20 has upper bound 3, so its rank is 1 + 4 - 3 = 2 for both holders; 30 gets rank 1
            // and 10 gets rank 4.
            boards[board] = rows.ToDictionary(x => x.User, x => (x.Score, 1L + scores.Length - UpperBound(scores, x.Score)));
        }
        return boards;
    }

    /// <summary>
    /// Returns the index of the first element above value, or the length if there is none.
    /// Everything before lo is at most value and everything from hi on is above it; the loop ends
    /// when the two meet. For 10, 20, 20, 30 and value 20: mid 2 moves lo to 3, mid 3 moves hi to
    /// 3, and the result is 3.
    /// </summary>
    private static int UpperBound(long[] sorted, long value)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (sorted[mid] <= value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Every board named in a ledger must be among Player.Boards, because the lookup by board
    /// throws on an unknown name.
    /// </summary>
    private List<string> BestScores(Dictionary<string, Dictionary<string, (long Score, long Rank)>> boards)
    {
        var faults = new List<string>();
        foreach (var l in ledgers.Where(l => l.UserId != null))
            foreach (var (board, sent) in l.Boards)
            {
                // A missing score is a fault only if one was acknowledged; a score sent without an
                // answer may never have arrived.
                if (!boards[board].TryGetValue(l.UserId!, out var stored))
                {
                    if (sent.AckedBest != null) faults.Add($"{l.Name}: {board}: an acknowledged score {sent.AckedBest} is not stored");
                    continue;
                }
                // The stored best may exceed the acknowledged one when an answer was lost. With
                // 100, 250 and 300 sent and 250 acknowledged, 250 and 300 pass, 100 is too low and
                // 270 was never sent.
                if (!sent.Sent.Contains(stored.Score)) faults.Add($"{l.Name}: {board}: the stored best {stored.Score} was never sent");
                else if (stored.Score < (sent.AckedBest ?? 0)) faults.Add($"{l.Name}: {board}: the stored best {stored.Score} is below the acknowledged {sent.AckedBest}");
                else if (stored.Score > sent.Sent.Max()) faults.Add($"{l.Name}: {board}: the stored best {stored.Score} is above every score sent");
            }
        return faults;
    }

    private async Task<List<string>> Pages(Dictionary<string, Dictionary<string, (long Score, long Rank)>> boards)
    {
        var faults = new List<string>();
        // Reads all pages as the first ledger's player, so the list must not be empty.
        var token = await TokenOf(ledgers[0]);
        foreach (var (board, recount) in boards)
        {
            var seen = new List<BoardRow>();
            string? cursor = null;
            // Follows cursors until none is returned. Stopping once more rows arrive than the
            // database holds keeps a repeating cursor that still delivers rows from looping for
            // ever; the surplus then fails the count below.
            do
            {
                var page = await Get($"/v1/leaderboards/{board}?limit=100" + (cursor == null ? "" : "&cursor=" + Uri.EscapeDataString(cursor)), token);
                if (page == null) { faults.Add($"{board}: a page could not be read"); break; }
                seen.AddRange(HttpLink.Rows(page));
                cursor = (string?)page["nextCursor"];
            } while (cursor != null && seen.Count <= recount.Count);
            if (seen.Count != recount.Count) faults.Add($"{board}: the pages list {seen.Count} rows, the database holds {recount.Count}");
            foreach (var row in seen)
                if (!recount.TryGetValue(row.UserId, out var want)) faults.Add($"{board}: {row.UserId} is listed but not stored");
                else if (want != (row.Score, row.Rank)) faults.Add($"{board}: {row.UserId} is listed as {row.Score} at rank {row.Rank}, the recount says {want.Score} at {want.Rank}");
        }
        return faults;
    }

    private async Task<List<string>> AroundMe(Dictionary<string, Dictionary<string, (long Score, long Rank)>> boards)
    {
        var faults = new List<string>();
        var gate = new object();
        // Up to 16 players are checked at once. The recount is only read, while the shared fault
        // list is changed under the gate, so the order of faults can differ between runs.
        await Parallel.ForEachAsync(ledgers.Where(l => l.UserId != null), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (l, _) =>
        {
            var token = await TokenOf(l);
            foreach (var (board, recount) in boards)
            {
                var page = await Get($"/v1/leaderboards/{board}/around-me?limit=11", token);
                var rows = page == null ? null : HttpLink.Rows(page);
                List<string> found = rows == null ? [$"{l.Name}: {board}: around-me could not be read"]
                    : rows.Where(r => !recount.TryGetValue(r.UserId, out var want) || want != (r.Score, r.Rank))
                        .Select(r => $"{l.Name}: {board}: around-me lists {r.UserId} as {r.Score} at rank {r.Rank}, the recount says {(recount.TryGetValue(r.UserId, out var w) ? $"{w.Score} at {w.Rank}" : "no score")}").ToList();
                // The player's own row is required only if the recount holds a score for them on
                // this board.
                if (rows != null && recount.ContainsKey(l.UserId!) && rows.All(r => r.UserId != l.UserId)) found.Add($"{l.Name}: {board}: around-me misses the player's own row");
                lock (gate) faults.AddRange(found);
            }
        });
        return faults;
    }

    // ---- the service, read through the proxy after the run ----

    private readonly Dictionary<string, string> tokens = [];

    /// <summary>A session for the player's device (a sign-in, which must answer the same account).</summary>
    private async Task<string> TokenOf(Ledger l)
    {
        // The lock covers only the dictionary, as an await cannot stand inside it. Two
        // simultaneous calls for one name may both sign in, and the later token is kept.
        lock (tokens) if (tokens.TryGetValue(l.Name, out var known)) return known;
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/device")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { deviceId = l.DeviceId, displayName = l.Name }), Encoding.UTF8, "application/json"),
        };
        using var answer = await http.SendAsync(request);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        // Throws instead of adding a fault, so RunAsync ends here and the remaining checks are not
        // recorded.
        if (!answer.IsSuccessStatusCode || (string?)body["userId"] != l.UserId)
            throw new InvalidOperationException($"{l.Name}: signing in after the run answered {(int)answer.StatusCode} {(string?)body["userId"]}, not {l.UserId}");
        var token = (string)body["token"]!;
        lock (tokens) tokens[l.Name] = token;
        return token;
    }

    /// <summary>
    /// Gives null for any unsuccessful status, which the callers turn into a fault; a failed
    /// connection or a body that is not JSON throws.
    /// </summary>
    private async Task<JsonNode?> Get(string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return answer.IsSuccessStatusCode ? JsonNode.Parse(await answer.Content.ReadAsStringAsync()) : null;
    }

    /// <summary>
    /// Expects a numeric first column; a query that returns no row reads as 0.
    /// </summary>
    private static async Task<long> Scalar(NpgsqlConnection c, string sql)
    {
        await using var q = new NpgsqlCommand(sql, c);
        return Convert.ToInt64(await q.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
