/*
 * Keeps accounts, sessions, saved games and leaderboards in SQL, leaving connections, the start of
 * write transactions and locking to a subclass. Reads open a connection and run without a
 * transaction; writes go through Write, which commits the work or runs it again after a duplicate
 * key. MigrateAsync manages its own transaction and must have run before the tables can be used.
 * The counts in score_buckets are derived from scores: SubmitScoreAsync changes both in one
 * transaction and RankOf relies on them, so scores changed by other means call for
 * RebuildScoreBucketsAsync.
 */
using System.Data;
using System.Data.Common;
using Dapper;

namespace Lootline.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL (Dapper, parameters only). The two differ in how a
/// connection opens, how a write transaction begins and how a duplicate key shows itself.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// The connection must come back open, as a transaction is begun on it straight away; the
    /// caller disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>Begins a transaction that may write (SQLite: takes the write lock at once).</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>
    /// Decides whether Write runs its work again and whether CreateAccountAsync looks for an
    /// account made meanwhile.
    /// </summary>
    protected abstract bool IsDuplicateKey(Exception e);

    /// <summary>Serialises writers where the database would otherwise make them wait and retry (SQLite); null where it need not.</summary>
    protected virtual Task<IDisposable?> EnterWriteAsync() => Task.FromResult<IDisposable?>(null);

    /// <summary>Appended to a SELECT that must lock its rows until the transaction ends ("" where writers are serialised anyway).</summary>
    protected virtual string ForUpdate => "";

    /// <summary>Serialises score reports of one player on one board (PostgreSQL); nothing where writers are serialised anyway.</summary>
    protected virtual Task LockPlayerScoreAsync(DbConnection c, DbTransaction tx, string boardId, string userId) => Task.CompletedTask;

    /// <summary>Runs before the migrations inside their transaction (PostgreSQL: one server migrates at a time).</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c);
        // Taken before the applied versions are read, so a server that had to wait sees what the
        // one before it applied and skips those scripts.
        await LockForMigrationAsync(c, tx);
        await c.ExecuteAsync(Schema.MigrationsTable, transaction: tx);
        var applied = (await c.QueryAsync<long>("SELECT version FROM schema_migrations", transaction: tx)).ToHashSet();
        var countBuckets = false;
        // A script's version is its position in the array plus one, so new scripts belong at the
        // end; moving one would change which scripts an existing database counts as applied.
        for (var v = 1; v <= Schema.Migrations.Length; v++)
        {
            if (applied.Contains(v)) continue;
            // Script 2 creates score_buckets empty, and the bucket of a score is computed in C#,
            // so scores already stored have to be counted after the scripts.
            countBuckets |= v == 2;
            await c.ExecuteAsync(Schema.Migrations[v - 1], transaction: tx);
            await c.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                new { v, t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        }
        await tx.CommitAsync(ct);
        // Let go before the rebuild, which enters the gate again through Write and could otherwise
        // wait for this very method. The using disposes it once more at the end, so a gate has to
        // bear a second Dispose.
        gate?.Dispose();
        if (countBuckets) await RebuildScoreBucketsAsync();
    }

    /// <summary>
    /// A database that cannot be reached shows as an exception from here, not as false.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await c.ExecuteScalarAsync<long>("SELECT 1") == 1;
    }

    // ---- accounts and sessions ----

    private const string AccountColumns = "a.user_id AS UserId, a.display_name AS DisplayName";

    public async Task<AccountRecord?> FindAccountByDeviceAsync(string deviceHash)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<AccountRecord>(
            $"SELECT {AccountColumns} FROM devices d JOIN accounts a ON a.user_id = d.user_id WHERE d.device_hash = @deviceHash",
            new { deviceHash });
    }

    public async Task<AccountRecord?> FindAccountByRecoveryAsync(string recoveryHash)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<AccountRecord>(
            $"SELECT {AccountColumns} FROM accounts a WHERE a.recovery_hash = @recoveryHash", new { recoveryHash });
    }

    /// <summary>
    /// Account and device go in together or not at all, the account first because the device row
    /// refers to it. When the device hash is already taken, the new account is rolled back with it
    /// and the caller gets the account the device belongs to.
    /// </summary>
    public async Task<(AccountRecord Account, bool Created)> CreateAccountAsync(string userId, string displayName,
        string deviceHash, string recoveryHash, long now)
    {
        try
        {
            await Write(async (c, tx) =>
            {
                await c.ExecuteAsync("INSERT INTO accounts (user_id, display_name, recovery_hash, created_at) VALUES (@userId, @displayName, @recoveryHash, @now)",
                    new { userId, displayName, recoveryHash, now }, tx);
                await c.ExecuteAsync("INSERT INTO devices (device_hash, user_id, linked_at) VALUES (@deviceHash, @userId, @now)",
                    new { deviceHash, userId, now }, tx);
                // Write needs a result type; the value is not used.
                return 0;
            }, retryDuplicates: false);
            return (new AccountRecord(userId, displayName), true);
        }
        catch (Exception e) when (IsDuplicateKey(e))
        {
            // the same device signed in twice at once: the first one made the account
            var existing = await FindAccountByDeviceAsync(deviceHash);
            // No account for this device means the duplicate was the user id or the recovery hash,
            // so the error goes on to the caller.
            if (existing == null) throw;
            return (existing, false);
        }
    }

    /// <summary>
    /// A device belongs to one account at a time: linking a known device moves it to the given
    /// user.
    /// </summary>
    public Task LinkDeviceAsync(string deviceHash, string userId, long now) => Write((c, tx) => c.ExecuteAsync(
        """
        INSERT INTO devices (device_hash, user_id, linked_at) VALUES (@deviceHash, @userId, @now)
        ON CONFLICT (device_hash) DO UPDATE SET user_id = excluded.user_id, linked_at = excluded.linked_at
        """, new { deviceHash, userId, now }, tx));

    public Task SetDisplayNameAsync(string userId, string displayName) => Write((c, tx) =>
        c.ExecuteAsync("UPDATE accounts SET display_name = @displayName WHERE user_id = @userId", new { userId, displayName }, tx));

    /// <summary>
    /// Overwrites the one hash an account has, so the previous recovery code stops finding it. An
    /// unknown user changes no row and raises no error.
    /// </summary>
    public Task SetRecoveryHashAsync(string userId, string recoveryHash) => Write((c, tx) =>
        c.ExecuteAsync("UPDATE accounts SET recovery_hash = @recoveryHash WHERE user_id = @userId", new { userId, recoveryHash }, tx));

    /// <summary>
    /// Expiry times are Unix milliseconds, as the clean-up compares them with the current time in
    /// that unit.
    /// </summary>
    public Task CreateSessionAsync(string tokenHash, string userId, long expiresAt) => Write(async (c, tx) =>
    {
        // a user's expired sessions go when a new one starts
        await c.ExecuteAsync("DELETE FROM sessions WHERE user_id = @userId AND expires_at <= @now",
            new { userId, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        return await c.ExecuteAsync("INSERT INTO sessions (token_hash, user_id, expires_at) VALUES (@tokenHash, @userId, @expiresAt)",
            new { tokenHash, userId, expiresAt }, tx);
    });

    /// <summary>
    /// A session ends at the very millisecond of expires_at, the same boundary the clean-up in
    /// CreateSessionAsync uses. An expired row is passed over here, not deleted.
    /// </summary>
    public async Task<string?> FindSessionUserAsync(string tokenHash, long now)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<string>(
            "SELECT user_id FROM sessions WHERE token_hash = @tokenHash AND expires_at > @now", new { tokenHash, now });
    }

    public Task DeleteSessionAsync(string tokenHash) => Write((c, tx) =>
        c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @tokenHash", new { tokenHash }, tx));

    // ---- saved games ----

    private const string SaveColumns =
        "name AS Name, data AS Data, saved_at AS SavedAt, description AS Description, version AS Version";

    public async Task<SaveRecord?> GetSaveAsync(string userId, string name)
    {
        await using var c = await OpenAsync();
        return await Head(c, null, userId, name);
    }

    /// <summary>
    /// The newest copy is the one with the highest version, whatever its save time. Writers pass
    /// their transaction so that the version they build on is read inside it.
    /// </summary>
    private static Task<SaveRecord?> Head(DbConnection c, DbTransaction? tx, string userId, string name) =>
        c.QueryFirstOrDefaultAsync<SaveRecord>(
            $"SELECT {SaveColumns} FROM saves WHERE user_id = @userId AND name = @name ORDER BY version DESC LIMIT 1",
            new { userId, name }, tx);

    /// <summary>
    /// Two writers may read the same head and both try the next version; the primary key refuses
    /// the second, and Write runs it again against the new head. A refused upload returns that
    /// head, so the caller can see what stands in its way.
    /// </summary>
    public Task<SaveWriteOutcome> WriteSaveAsync(string userId, string name, string data, long savedAt, string description,
        long? replacesVersion, int keep) => Write(async (c, tx) =>
    {
        var head = await Head(c, tx, userId, name);
        // Checked before the version: if an upload replacing version 3 was stored as 4 and its
        // answer got lost, the retry still says 3 and would be refused below.
        if (head != null && head.SavedAt == savedAt && head.Data == data && head.Description == description)
            return new SaveWriteOutcome(true, head); // the same upload again (a retry)
        // A missing save counts as version 0, so 0 passes only when nothing is stored; null skips
        // this check.
        if (replacesVersion is { } expected && expected != (head?.Version ?? 0)) return new SaveWriteOutcome(false, head);
        // An equal save time with different content is accepted; only an older one is refused.
        if (head != null && savedAt < head.SavedAt) return new SaveWriteOutcome(false, head);
        var saved = new SaveRecord(name, data, savedAt, description, (head?.Version ?? 0) + 1);
        await Insert(c, tx, userId, saved, keep);
        return new SaveWriteOutcome(true, saved);
    });

    public async Task<IReadOnlyList<SaveVersionRecord>> ListSaveVersionsAsync(string userId, string name)
    {
        await using var c = await OpenAsync();
        // Dapper fills the tuple by position, so the column order must match it. The length is in
        // characters, cast so that both databases return the same integer type.
        var rows = await c.QueryAsync<(long Version, long SavedAt, string Description, long Length)>(
            """
            SELECT version, saved_at, description, CAST(length(data) AS BIGINT)
            FROM saves WHERE user_id = @userId AND name = @name ORDER BY version DESC
            """, new { userId, name });
        return rows.Select(r => new SaveVersionRecord(r.Version, r.SavedAt, r.Description, (int)r.Length)).ToList();
    }

    /// <summary>
    /// The old row stays as it is and its content is added on top: restoring version 3 when the
    /// newest is 7 writes version 8. If the newest was saved at 5000 and now is 4200, the copy is
    /// dated 5001, so a later upload must be at least that recent to be accepted.
    /// </summary>
    public Task<SaveRecord?> RestoreSaveAsync(string userId, string name, long version, long now, int keep) => Write(async (c, tx) =>
    {
        var old = await c.QueryFirstOrDefaultAsync<SaveRecord>(
            $"SELECT {SaveColumns} FROM saves WHERE user_id = @userId AND name = @name AND version = @version",
            new { userId, name, version }, tx);
        if (old == null) return null;
        var head = (await Head(c, tx, userId, name))!;
        // the restored copy must be the newest, even against a device clock running ahead
        var saved = old with { Version = head.Version + 1, SavedAt = Math.Max(now, head.SavedAt + 1) };
        await Insert(c, tx, userId, saved, keep);
        return saved;
    });

    private static async Task Insert(DbConnection c, DbTransaction tx, string userId, SaveRecord s, int keep)
    {
        await c.ExecuteAsync(
            """
            INSERT INTO saves (user_id, name, version, data, saved_at, description, stored_at)
            VALUES (@userId, @Name, @Version, @Data, @SavedAt, @Description, @storedAt)
            """, new { userId, s.Name, s.Version, s.Data, s.SavedAt, s.Description, storedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        // Writing version 12 with keep 10 deletes versions up to 2 and leaves 3 to 12. With keep 0
        // the new row would go too, so keep must be at least 1.
        await c.ExecuteAsync("DELETE FROM saves WHERE user_id = @userId AND name = @Name AND version <= @oldest",
            new { userId, s.Name, oldest = s.Version - keep }, tx);
    }

    // ---- leaderboards ----

    /// <summary>
    /// Keeps the best score and the bucket counts in step. Every change of a bucket's scores happens while its
    /// row is locked (PostgreSQL; SQLite has one writer), so counting the bucket again inside the lock is exact.
    /// </summary>
    public Task<(long Best, long Rank)> SubmitScoreAsync(string boardId, string userId, long score, long now) => Write(async (c, tx) =>
    {
        // Comes before the old score is read: a first report has no row to lock, and two reports
        // of one player could otherwise work from the same old score.
        await LockPlayerScoreAsync(c, tx, boardId, userId);
        // The nullable type tells a player without a score from one whose score is 0.
        var old = await c.QueryFirstOrDefaultAsync<long?>("SELECT score FROM scores WHERE board_id = @boardId AND user_id = @userId",
            new { boardId, userId }, tx);
        if (old is { } kept && kept >= score) return (kept, await RankOf(c, tx, boardId, kept));
        // Going from 100 to 130 touches buckets 100 and 129: the first loses the player, the
        // second gains one. When both scores share a bucket, the set holds it once.
        var buckets = new SortedSet<long> { ScoreBuckets.Of(score) };
        if (old is { } previous) buckets.Add(ScoreBuckets.Of(previous));
        foreach (var bucket in buckets) // in ascending order, so two reports never wait for each other's locks
        {
            // The row has to exist before it can be locked; its count of 0 is replaced by the
            // recount below, in the same transaction.
            await c.ExecuteAsync(
                "INSERT INTO score_buckets (board_id, bucket, entries) VALUES (@boardId, @bucket, 0) ON CONFLICT (board_id, bucket) DO NOTHING",
                new { boardId, bucket }, tx);
            if (ForUpdate.Length > 0)
                await c.ExecuteAsync($"SELECT entries FROM score_buckets WHERE board_id = @boardId AND bucket = @bucket{ForUpdate}",
                    new { boardId, bucket }, tx);
        }
        await c.ExecuteAsync(
            """
            INSERT INTO scores (board_id, user_id, score, updated_at) VALUES (@boardId, @userId, @score, @now)
            ON CONFLICT (board_id, user_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            WHERE excluded.score > scores.score
            """, new { boardId, userId, score, now }, tx);
        // Runs after the score is written and while the bucket rows are still locked, so the count
        // includes this change and no other report can alter these buckets before the commit.
        foreach (var bucket in buckets) await Recount(c, tx, boardId, bucket);
        return (score, await RankOf(c, tx, boardId, score));
    });

    /// <summary>
    /// Counts afresh instead of adding or subtracting one, so a count that had drifted is put right
    /// by the next improved score in its bucket.
    /// </summary>
    private static Task Recount(DbConnection c, DbTransaction tx, string boardId, long bucket)
    {
        var (low, high) = ScoreBuckets.Range(bucket);
        return c.ExecuteAsync(
            """
            UPDATE score_buckets SET entries =
                (SELECT COUNT(*) FROM scores WHERE board_id = @boardId AND score >= @low AND score < @high)
            WHERE board_id = @boardId AND bucket = @bucket
            """, new { boardId, bucket, low, high }, tx);
    }

    /// <summary>1 + the number of higher scores: the buckets above, and the higher scores inside the score's own bucket.</summary>
    private static async Task<long> RankOf(DbConnection c, DbTransaction? tx, string boardId, long score)
    {
        var bucket = ScoreBuckets.Of(score);
        var (_, high) = ScoreBuckets.Range(bucket);
        // SUM over no rows is NULL, as for a score in the highest bucket in use, hence the 0.
        var above = await c.ExecuteScalarAsync<long?>(
            "SELECT SUM(entries) FROM score_buckets WHERE board_id = @boardId AND bucket > @bucket", new { boardId, bucket }, tx) ?? 0;
        var inside = await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM scores WHERE board_id = @boardId AND score > @score AND score < @high", new { boardId, score, high }, tx);
        return above + inside + 1;
    }

    /// <summary>Counts every board's buckets again from its scores (after scores were loaded around the store).</summary>
    public Task RebuildScoreBucketsAsync() => Write(async (c, tx) =>
    {
        await c.ExecuteAsync("DELETE FROM score_buckets", transaction: tx);
        // Grouping by score in SQL keeps the rows read down to one per distinct score; the buckets
        // are then formed in memory. Three scores of 130 and two of 131 become 5 entries in bucket
        // 129.
        var groups = await c.QueryAsync<(string Board, long Score, long Count)>(
            "SELECT board_id, score, COUNT(*) FROM scores GROUP BY board_id, score", transaction: tx);
        var counts = groups.GroupBy(g => (g.Board, Bucket: ScoreBuckets.Of(g.Score)))
            .Select(g => new { boardId = g.Key.Board, bucket = g.Key.Bucket, entries = g.Sum(x => x.Count) });
        // Dapper runs the statement once per element of the sequence. Buckets without scores get
        // no row, which SUM does not miss and SubmitScoreAsync adds when needed.
        await c.ExecuteAsync("INSERT INTO score_buckets (board_id, bucket, entries) VALUES (@boardId, @bucket, @entries)", counts, tx);
        return 0;
    });

    private const string RowColumns = "s.user_id AS UserId, a.display_name AS DisplayName, s.score AS Score";

    /// <summary>
    /// The user id breaks ties, giving rows a fixed order to page through. After a cursor of score
    /// 500 and user "m" come the 500s with a lower user id, then the lower scores, so equal scores
    /// split over two pages are neither repeated nor skipped.
    /// </summary>
    public async Task<IReadOnlyList<RankedRow>> TopAsync(string boardId, int limit, BoardCursor? after)
    {
        await using var c = await OpenAsync();
        var rows = after == null
            ? await c.QueryAsync<ScoreRow>(
                $"""
                SELECT {RowColumns} FROM scores s JOIN accounts a ON a.user_id = s.user_id
                WHERE s.board_id = @boardId ORDER BY s.score DESC, s.user_id DESC LIMIT @limit
                """, new { boardId, limit })
            : await c.QueryAsync<ScoreRow>(
                $"""
                SELECT {RowColumns} FROM scores s JOIN accounts a ON a.user_id = s.user_id
                WHERE s.board_id = @boardId AND (s.score, s.user_id) < (@score, @user)
                ORDER BY s.score DESC, s.user_id DESC LIMIT @limit
                """, new { boardId, limit, score = after.Score, user = after.UserId });
        return await Rank(c, boardId, rows.ToList());
    }

    public async Task<IReadOnlyList<RankedRow>> AroundAsync(string boardId, string userId, int limit)
    {
        await using var c = await OpenAsync();
        var mine = await c.QueryFirstOrDefaultAsync<ScoreRow>(
            $"SELECT {RowColumns} FROM scores s JOIN accounts a ON a.user_id = s.user_id WHERE s.board_id = @boardId AND s.user_id = @userId",
            new { boardId, userId });
        if (mine == null) return [];
        // Each side is asked for the whole remaining room, since the other side may turn out
        // empty.
        var p = new { boardId, score = mine.Score, user = userId, limit = limit - 1 };
        // Read upwards from the player so that LIMIT keeps the nearest rows, then reversed into
        // the board's descending order.
        var above = (await c.QueryAsync<ScoreRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.user_id = s.user_id
            WHERE s.board_id = @boardId AND (s.score, s.user_id) > (@score, @user)
            ORDER BY s.score ASC, s.user_id ASC LIMIT @limit
            """, p)).Reverse().ToList();
        var below = (await c.QueryAsync<ScoreRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.user_id = s.user_id
            WHERE s.board_id = @boardId AND (s.score, s.user_id) < (@score, @user)
            ORDER BY s.score DESC, s.user_id DESC LIMIT @limit
            """, p)).ToList();
        // the player about in the middle; a side with too few rows leaves its room to the other
        var wantAbove = Math.Min(above.Count, Math.Max((limit - 1) / 2, limit - 1 - below.Count));
        // With limit 10 and plenty on both sides, 4 rows go above and 5 below. With just 2 below,
        // 7 go above; with just 1 above, 8 go below.
        var wantBelow = Math.Min(below.Count, limit - 1 - wantAbove);
        var window = above.Skip(above.Count - wantAbove).Append(mine).Concat(below.Take(wantBelow)).ToList();
        return await Rank(c, boardId, window);
    }

    /// <summary>
    /// Ranks consecutive rows of a board (scores descending): a row's rank is 1 + the number of higher scores.
    /// Two counts suffice: the scores above the first row's, and those at or above it; every score between the
    /// first row's and a later row's lies inside the page.
    /// </summary>
    private static async Task<IReadOnlyList<RankedRow>> Rank(DbConnection c, string boardId, List<ScoreRow> rows)
    {
        if (rows.Count == 0) return [];
        var top = rows[0].Score;
        var higher = await RankOf(c, null, boardId, top) - 1;
        // Counted in the table, not on the page, because players tied with the first row may stand
        // on the page before.
        var atOrAbove = higher + await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores WHERE board_id = @boardId AND score = @top", new { boardId, top });
        var ranked = new List<RankedRow>(rows.Count);
        var sameAsTop = rows.TakeWhile(r => r.Score == top).Count();
        long rank = higher + 1;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // With 4 higher scores and three players at 90, atOrAbove is 7. A page of 90, 90, 80,
            // 80, 70 then has sameAsTop 2 and ranks 5, 5, 8, 8, 10: the 70 at index 4 gets 7 + 1 +
            // 2. An equal score keeps the rank of the row before.
            if (r.Score != top && (i == 0 || r.Score != rows[i - 1].Score)) rank = atOrAbove + 1 + (i - sameAsTop);
            ranked.Add(new RankedRow(rank, r.UserId, r.DisplayName, r.Score));
        }
        return ranked;
    }

    // ---- writing ----

    /// <summary>Runs <paramref name="work"/> in a write transaction; a duplicate key from a concurrent writer makes it run again.</summary>
    protected virtual async Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, bool retryDuplicates = true)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Disposal runs in reverse order: the transaction, rolled back if not committed, then
            // the connection, and the gate last, so the next writer enters after this one has
            // finished. A retry starts with new ones.
            using var gate = await EnterWriteAsync();
            await using var c = await OpenAsync();
            await using var tx = await BeginWriteAsync(c);
            try
            {
                var result = await work(c, tx);
                await tx.CommitAsync();
                return result;
            }
            catch (Exception e) when (retryDuplicates && IsDuplicateKey(e) && attempt < 5) { }
        }
    }
}
