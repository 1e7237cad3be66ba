using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Dapper;

namespace Lootline.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL (Dapper, parameters only). The two differ in how a
/// connection opens, how a write transaction begins, how a duplicate key shows itself and how writers of
/// one player are kept apart. Each call sends as few statements as it can: a read is one statement, a write
/// one or two batches inside its transaction.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>The time-out of the long jobs (migrations, rebuilding the rank counts of a big board), in seconds.</summary>
    protected const int LongJobSeconds = 600;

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

    /// <summary>
    /// A statement, run first in a write transaction, that makes writers of the same key wait for each other
    /// (PostgreSQL: an advisory lock on <c>@lockKey</c>) and answers one row of one integer; "" where writers
    /// are serialised anyway.
    /// </summary>
    protected virtual string LockKeyStatement => "";

    /// <summary>Runs before the migrations inside their transaction (PostgreSQL: one server migrates at a time).</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;

    /// <summary>A save text column read as its UTF-8 bytes (the service keeps save texts as bytes, never as strings).</summary>
    protected abstract string Utf8Of(string textColumn);

    /// <summary>A parameter holding UTF-8 bytes, as text for a text column.</summary>
    protected abstract string TextOf(string utf8Parameter);

    /// <summary>Runs after the migrations inside their transaction (PostgreSQL: its functions are made or replaced).</summary>
    protected virtual Task AfterMigrationsAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        var rebuildCounts = false;
        using (await EnterWriteAsync())
        {
            await using var c = await OpenAsync(ct);
            await using var tx = await BeginWriteAsync(c);
            await LockForMigrationAsync(c, tx);
            await c.ExecuteAsync(Schema.MigrationsTable, transaction: tx);
            var applied = (await c.QueryAsync<long>("SELECT version FROM schema_migrations", transaction: tx)).ToHashSet();
            for (var v = 1; v <= Schema.Migrations.Length; v++)
            {
                if (applied.Contains(v)) continue;
                rebuildCounts |= v is 2 or 4; // the counts behind the ranks were added or changed
                await c.ExecuteAsync(Schema.Migrations[v - 1], transaction: tx, commandTimeout: LongJobSeconds);
                await c.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                    new { v, t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
            }
            await AfterMigrationsAsync(c, tx);
            await tx.CommitAsync(ct);
        }
        if (rebuildCounts) await RebuildScoreBucketsAsync();
    }

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await c.ExecuteScalarAsync<long>(new CommandDefinition("SELECT 1", cancellationToken: ct)) == 1;
    }

    public Task CheckWriteAsync(long now) => Write((c, tx) => c.ExecuteAsync(
        "INSERT INTO store_health (id, checked_at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at",
        new { now }, tx));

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

    public async Task<(AccountRecord Account, bool Created)> CreateAccountAsync(string userId, string displayName,
        string deviceHash, string recoveryHash, long now)
    {
        try
        {
            await Write((c, tx) => c.ExecuteAsync(
                """
                INSERT INTO accounts (user_id, display_name, recovery_hash, created_at, last_sign_in) VALUES (@userId, @displayName, @recoveryHash, @now, @now);
                INSERT INTO devices (device_hash, user_id, linked_at) VALUES (@deviceHash, @userId, @now)
                """, new { userId, displayName, recoveryHash, deviceHash, now }, tx), retryDuplicates: false);
            return (new AccountRecord(userId, displayName), true);
        }
        catch (Exception e) when (IsDuplicateKey(e))
        {
            // the same device signed in twice at once: the first one made the account
            var existing = await FindAccountByDeviceAsync(deviceHash);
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

    public Task SetRecoveryHashAsync(string userId, string recoveryHash, string keepTokenHash) => Write((c, tx) => c.ExecuteAsync(
        """
        UPDATE accounts SET recovery_hash = @recoveryHash WHERE user_id = @userId;
        DELETE FROM sessions WHERE user_id = @userId AND token_hash <> @keepTokenHash
        """, new { userId, recoveryHash, keepTokenHash }, tx));

    public Task CreateSessionAsync(string tokenHash, string userId, long now, long expiresAt, int maxSessions) => Write((c, tx) => c.ExecuteAsync(
        """
        DELETE FROM sessions WHERE user_id = @userId AND expires_at <= @now;
        INSERT INTO sessions (token_hash, user_id, expires_at, started_at) VALUES (@tokenHash, @userId, @expiresAt, @now);
        DELETE FROM sessions WHERE user_id = @userId AND token_hash IN (
            SELECT token_hash FROM sessions WHERE user_id = @userId ORDER BY started_at DESC, token_hash LIMIT 1000000 OFFSET @maxSessions);
        UPDATE accounts SET last_sign_in = @now WHERE user_id = @userId
        """, new { tokenHash, userId, now, expiresAt, maxSessions = Math.Max(1, maxSessions) }, tx));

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

    public Task<int> DeleteUserSessionsAsync(string userId) => Write((c, tx) =>
        c.ExecuteAsync("DELETE FROM sessions WHERE user_id = @userId", new { userId }, tx));

    public Task<SweepOutcome> SweepAsync(long now, long unusedBefore, int maxAccounts) => Write(async (c, tx) =>
    {
        var sessions = await c.ExecuteAsync("DELETE FROM sessions WHERE expires_at <= @now", new { now }, tx);
        var unused = (await c.QueryAsync<string>(
            $"""
            SELECT a.user_id FROM accounts a WHERE a.last_sign_in < @unusedBefore
            AND NOT EXISTS (SELECT 1 FROM saves v WHERE v.user_id = a.user_id)
            AND NOT EXISTS (SELECT 1 FROM scores s WHERE s.user_id = a.user_id)
            AND NOT EXISTS (SELECT 1 FROM fair_seeds f WHERE f.user_id = a.user_id)
            ORDER BY a.last_sign_in LIMIT @maxAccounts{ForUpdate}
            """, new { unusedBefore, maxAccounts }, tx)).ToList();
        foreach (var userId in unused)
            await c.ExecuteAsync(
                """
                DELETE FROM sessions WHERE user_id = @userId;
                DELETE FROM devices WHERE user_id = @userId;
                DELETE FROM accounts WHERE user_id = @userId
                """, new { userId }, tx);
        return new SweepOutcome(sessions, unused.Count);
    });

    // ---- saved games ----

    private string SaveColumns =>
        $"name AS Name, {Utf8Of("data")} AS Data, saved_at AS SavedAt, description AS Description, version AS Version";

    /// <summary>The newest version without its text (a save may be 16 MiB; most writes need only its time and version).</summary>
    private sealed record SaveHead(long SavedAt, string Description, long Version, long Size);

    public async Task<SaveRecord?> GetSaveAsync(string userId, string name)
    {
        await using var c = await OpenAsync();
        return await Newest(c, null, userId, name);
    }

    private sealed record StoredSave(string Name, byte[] Data, long SavedAt, string Description, long Version);

    private async Task<SaveRecord?> Newest(DbConnection c, DbTransaction? tx, string userId, string name) =>
        await c.QueryFirstOrDefaultAsync<StoredSave>(
            $"SELECT {SaveColumns} FROM saves WHERE user_id = @userId AND name = @name ORDER BY version DESC LIMIT 1",
            new { userId, name }, tx) is { } s ? new SaveRecord(s.Name, s.Data, s.SavedAt, s.Description, s.Version) : null;

    private const string HeadSql = """
        SELECT saved_at AS SavedAt, description AS Description, version AS Version, size AS Size
        FROM saves WHERE user_id = @userId AND name = @name ORDER BY version DESC LIMIT 1
        """;

    private static Task<SaveHead?> HeadOf(DbConnection c, DbTransaction tx, string userId, string name) =>
        c.QueryFirstOrDefaultAsync<SaveHead>(HeadSql, new { userId, name }, tx);

    /// <summary>Makes the save writes of one user wait for each other (one version after another; the quota counted once).</summary>
    private Task LockUserSavesAsync(DbConnection c, DbTransaction tx, string userId) => LockKeyStatement.Length == 0
        ? Task.CompletedTask
        : c.QuerySingleAsync<int>(LockKeyStatement, new { lockKey = "saves\n" + userId }, tx);

    public virtual Task<SaveWriteOutcome> WriteSaveAsync(string userId, string name, ReadOnlyMemory<byte> data, long savedAt, string description,
        long? replacesVersion, int keep, SaveQuota quota) => Write(async (c, tx) =>
    {
        long size = data.Length;
        // one batch: the lock, the newest version's head, and what the user keeps in all once this version is in
        SaveHead? head;
        (long Names, long Bytes) use;
        await using (var read = await c.QueryMultipleAsync((LockKeyStatement.Length == 0 ? "" : LockKeyStatement + ";\n") + HeadSql + ";\n" +
            """
            SELECT COUNT(DISTINCT name), COALESCE(SUM(CASE WHEN name = @name AND version <=
                COALESCE((SELECT MAX(version) FROM saves WHERE user_id = @userId AND name = @name), 0) + 1 - @keep THEN 0 ELSE size END), 0)
            FROM saves WHERE user_id = @userId
            """, new { userId, name, keep, lockKey = "saves\n" + userId }, tx))
        {
            if (LockKeyStatement.Length > 0) await read.ReadAsync<int>();
            head = await read.ReadFirstOrDefaultAsync<SaveHead>();
            use = await read.ReadSingleAsync<(long, long)>();
        }
        if (head != null && head.SavedAt == savedAt && head.Description == description && head.Size == size
            && await c.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM saves WHERE user_id = @userId AND name = @name AND version = @Version AND data = {TextOf("@data")}",
                new { userId, name, head.Version, data = new Utf8Parameter(data) }, tx) == 1)
            return new SaveWriteOutcome(SaveWriteKind.Written, new SaveRecord(name, data, savedAt, description, head.Version)); // the same upload again (a retry)
        if ((replacesVersion is { } expected && expected != (head?.Version ?? 0)) || (head != null && savedAt < head.SavedAt))
            return new SaveWriteOutcome(SaveWriteKind.Conflict, head == null ? null : await Newest(c, tx, userId, name));
        var version = (head?.Version ?? 0) + 1;
        if (head == null && use.Names >= quota.MaxNames) return new SaveWriteOutcome(SaveWriteKind.TooManyNames, null);
        if (use.Bytes + size > quota.MaxBytes) return new SaveWriteOutcome(SaveWriteKind.OverQuota, null);
        var saved = new SaveRecord(name, data, savedAt, description, version);
        await Insert(c, tx, userId, saved, size, keep);
        return new SaveWriteOutcome(SaveWriteKind.Written, saved);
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

    public Task<SaveRecord?> RestoreSaveAsync(string userId, string name, long version, long now, int keep) => Write(async (c, tx) =>
    {
        await LockUserSavesAsync(c, tx, userId);
        var old = await c.QueryFirstOrDefaultAsync<(byte[] Data, string Description, long Size)>(
            $"SELECT {Utf8Of("data")}, description, size FROM saves WHERE user_id = @userId AND name = @name AND version = @version",
            new { userId, name, version }, tx);
        if (old.Data == null) return null; // no such version
        var head = (await HeadOf(c, tx, userId, name))!;
        // the restored copy must be the newest, even against a device clock running ahead
        var saved = new SaveRecord(name, old.Data, Math.Max(now, head.SavedAt + 1), old.Description, head.Version + 1);
        await Insert(c, tx, userId, saved, old.Size, keep);
        return saved;
    });

    private Task Insert(DbConnection c, DbTransaction tx, string userId, SaveRecord s, long size, int keep) => c.ExecuteAsync(
        $"""
        INSERT INTO saves (user_id, name, version, data, saved_at, description, stored_at, size)
        VALUES (@userId, @Name, @Version, {TextOf("@Data")}, @SavedAt, @Description, @storedAt, @size);
        DELETE FROM saves WHERE user_id = @userId AND name = @Name AND version <= @oldest
        """, new
        {
            userId, s.Name, s.Version, Data = new Utf8Parameter(s.Data), s.SavedAt, s.Description, size, oldest = s.Version - keep,
            storedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        }, tx);

    // ---- leaderboards ----

    /// <summary>
    /// Keeps the best score and the rank counts in step: one more player at the new score and in its bucket,
    /// one fewer at the old one. Rows are changed in one order (counts by ascending score, then buckets by
    /// ascending bucket), so two reports never wait for each other's rows; the reports of one player on one
    /// board wait for each other (PostgreSQL: an advisory lock; SQLite has one writer).
    /// </summary>
    public virtual Task<(long Best, long Rank)> SubmitScoreAsync(string boardId, string userId, long score, long now) => Write(async (c, tx) =>
    {
        long? old;
        var lockFirst = LockKeyStatement.Length == 0 ? "" : LockKeyStatement + ";\n";
        await using (var read = await c.QueryMultipleAsync(lockFirst + "SELECT score FROM scores WHERE board_id = @boardId AND user_id = @userId",
            new { boardId, userId, lockKey = boardId + "\n" + userId }, tx))
        {
            if (lockFirst.Length > 0) await read.ReadAsync<int>();
            old = await read.ReadFirstOrDefaultAsync<long?>();
        }
        if (old is { } kept && kept >= score) return (kept, await RankOf(c, tx, boardId, kept));
        var bucket = ScoreBuckets.Of(score);
        var oldBucket = old is { } o ? ScoreBuckets.Of(o) : -1;
        var sql = old == null ? "" : "UPDATE score_counts SET entries = entries - 1 WHERE board_id = @boardId AND score = @old;\n";
        sql += """
            INSERT INTO score_counts (board_id, score, bucket, entries) VALUES (@boardId, @score, @bucket, 1)
            ON CONFLICT (board_id, score) DO UPDATE SET entries = score_counts.entries + 1;

            """;
        if (oldBucket != bucket)
        {
            if (old != null) sql += "UPDATE score_buckets SET entries = entries - 1 WHERE board_id = @boardId AND bucket = @oldBucket;\n";
            sql += """
                INSERT INTO score_buckets (board_id, bucket, entries) VALUES (@boardId, @bucket, 1)
                ON CONFLICT (board_id, bucket) DO UPDATE SET entries = score_buckets.entries + 1;

                """;
        }
        sql += """
            INSERT INTO scores (board_id, user_id, score, updated_at) VALUES (@boardId, @userId, @score, @now)
            ON CONFLICT (board_id, user_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at;

            """;
        if (old != null) sql += "DELETE FROM score_counts WHERE board_id = @boardId AND score = @old AND entries <= 0;\n";
        sql += RankSql;
        var (above, inside, _) = await c.QuerySingleAsync<(long, long, long)>(sql,
            new { boardId, userId, score, now, old, bucket, oldBucket }, tx);
        return (score, above + inside + 1);
    });

    /// <summary>
    /// The counts behind a rank, from <c>@score</c> in <c>@bucket</c>:
    /// the players in higher buckets, the higher scores inside the bucket, and the players at the score itself.
    /// Each is a read of a few index rows, however many players are tied.
    /// </summary>
    private const string RankSql = """
        SELECT
            CAST((SELECT COALESCE(SUM(entries), 0) FROM score_buckets WHERE board_id = @boardId AND bucket > @bucket) AS BIGINT),
            CAST((SELECT COALESCE(SUM(entries), 0) FROM score_counts WHERE board_id = @boardId AND bucket = @bucket AND score > @score) AS BIGINT),
            CAST((SELECT COALESCE(SUM(entries), 0) FROM score_counts WHERE board_id = @boardId AND score = @score) AS BIGINT)
        """;

    private static async Task<long> RankOf(DbConnection c, DbTransaction? tx, string boardId, long score)
    {
        var (above, inside, _) = await RankCounts(c, tx, boardId, score);
        return above + inside + 1;
    }

    private static Task<(long Above, long Inside, long At)> RankCounts(DbConnection c, DbTransaction? tx, string boardId, long score) =>
        c.QuerySingleAsync<(long, long, long)>(RankSql, new { boardId, score, bucket = ScoreBuckets.Of(score) }, tx);

    /// <summary>Counts every board's players per score and per bucket again from its scores (after scores were loaded around the store).</summary>
    public Task RebuildScoreBucketsAsync() => Write((c, tx) => c.ExecuteAsync(
        """
        DELETE FROM score_counts;
        DELETE FROM score_buckets;
        INSERT INTO score_counts (board_id, score, bucket, entries)
            SELECT board_id, score, score_bucket(score), COUNT(*) FROM scores GROUP BY board_id, score;
        INSERT INTO score_buckets (board_id, bucket, entries)
            SELECT board_id, bucket, SUM(entries) FROM score_counts GROUP BY board_id, bucket
        """, transaction: tx, commandTimeout: LongJobSeconds));

    /// <summary>
    /// Rows of a board from <paramref name="pageSql"/> (user_id and score, consecutive in the board's order),
    /// with their names and, on every row, the counts that rank the page: how many players are above its
    /// highest score and how many share it. One statement: the page, then the counts from the highest score's
    /// own row in score_counts (which names its bucket).
    /// </summary>
    private static string RankedPage(string pageSql) => $"""
        WITH page AS ({pageSql}),
        top AS (SELECT score, bucket, entries FROM score_counts WHERE board_id = @boardId AND score = (SELECT MAX(score) FROM page))
        SELECT p.user_id AS UserId, a.display_name AS DisplayName, p.score AS Score,
            CAST((SELECT COALESCE(SUM(entries), 0) FROM score_buckets WHERE board_id = @boardId AND bucket > (SELECT bucket FROM top))
                + (SELECT COALESCE(SUM(entries), 0) FROM score_counts WHERE board_id = @boardId AND bucket = (SELECT bucket FROM top)
                    AND score > (SELECT score FROM top)) AS BIGINT) AS Higher,
            CAST((SELECT entries FROM top) AS BIGINT) AS AtTop
        FROM page p JOIN accounts a ON a.user_id = p.user_id ORDER BY p.score DESC, p.user_id DESC
        """;

    private sealed record PageRow(string UserId, string DisplayName, long Score, long Higher, long AtTop);

    /// <summary>Reads the rows of <see cref="RankedPage"/> by position (the counts are expressions, whose types SQLite reports only per row).</summary>
    private static async Task<List<PageRow>> ReadPage(DbConnection c, string sql, object param)
    {
        var rows = new List<PageRow>();
        await using var r = await c.ExecuteReaderAsync(sql, param);
        while (await r.ReadAsync())
            rows.Add(new PageRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetInt64(3), r.IsDBNull(4) ? 0 : r.GetInt64(4)));
        return rows;
    }

    public async Task<IReadOnlyList<RankedRow>> TopAsync(string boardId, int limit, BoardCursor? after)
    {
        await using var c = await OpenAsync();
        var p = new { boardId, limit, afterScore = after?.Score, afterUser = after?.UserId };
        var from = after == null ? 0 : 1;
        return Rank(OneStatementReads
            ? await ReadPage(c, WithRowCount(from, limit, TopRanked[from], "LIMIT @limit"), p)
            : await ReadPageThenCounts(c, boardId, TopRows[from], p));
    }

    /// <summary>The top of a board, first page and a page after a cursor (the texts of every read are made once: a busy board reads thousands a second).</summary>
    private static string TopPage(bool afterCursor) =>
        $"SELECT user_id, score FROM scores WHERE board_id = @boardId {(afterCursor ? "AND (score, user_id) < (@afterScore, @afterUser)" : "")} ORDER BY score DESC, user_id DESC LIMIT @limit";

    private static readonly string[] TopRanked = [RankedPage(TopPage(false)), RankedPage(TopPage(true))];

    private static readonly string[] TopRows = [RowsOf(TopPage(false)), RowsOf(TopPage(true))];

    private static string RowsOf(string pageSql) =>
        $"SELECT p.user_id, a.display_name, p.score FROM ({pageSql}) AS p JOIN accounts a ON a.user_id = p.user_id ORDER BY p.score DESC, p.user_id DESC";

    /// <summary>
    /// A one-statement read with its row count written into its text (<paramref name="limitClause"/>, a
    /// parameter, becomes "LIMIT n"). PostgreSQL plans a prepared statement whose LIMIT is a parameter again at
    /// every call: not knowing how many rows, its generic plan would join a tenth of the board, so it keeps
    /// making a plan per call, which cost about as much as running the read. With the count in the text, each
    /// page size is planned once per connection. The count is a whole number (the endpoints bound it to a
    /// page), so the text stays the store's own; the texts of the sizes in use are made once.
    /// </summary>
    private static string WithRowCount(int read, int rows, string sql, string limitClause)
    {
        if (rows is < 0 or > MaxRowCountInText) return sql;
        return SizedReads.GetOrAdd((read, rows), key => sql.Replace(limitClause, "LIMIT " + key.Rows.ToString(CultureInfo.InvariantCulture)));
    }

    private const int MaxRowCountInText = 256;

    private static readonly ConcurrentDictionary<(int Read, int Rows), string> SizedReads = new();

    /// <summary>
    /// Whether a board read is one statement with its rank counts (PostgreSQL: a round trip saved is worth
    /// more than the planner's work), or the rows and then the counts (SQLite, in the process: two plain
    /// statements cost less than one that must materialise its page).
    /// </summary>
    protected virtual bool OneStatementReads => false;

    private static async Task<List<PageRow>> ReadPageThenCounts(DbConnection c, string boardId, string rowsSql, object param)
    {
        var rows = (await c.QueryAsync<(string UserId, string DisplayName, long Score)>(rowsSql, param)).ToList();
        if (rows.Count == 0) return [];
        var (above, inside, at) = await RankCounts(c, null, boardId, rows[0].Score);
        return rows.Select(r => new PageRow(r.UserId, r.DisplayName, r.Score, above + inside, at)).ToList();
    }

    public async Task<IReadOnlyList<RankedRow>> AroundAsync(string boardId, string userId, int limit)
    {
        await using var c = await OpenAsync();
        var p = new { boardId, userId, side = limit - 1 };
        var rows = OneStatementReads
            ? await ReadPage(c, WithRowCount(2, limit - 1, AroundRanked, "LIMIT @side"), p)
            : await ReadAroundThenCounts(c, boardId, userId, limit - 1);
        var mine = rows.FindIndex(r => r.UserId == userId);
        if (mine < 0) return [];
        int above = mine, below = rows.Count - mine - 1;
        // the player about in the middle; a side with too few rows leaves its room to the other
        var wantAbove = Math.Min(above, Math.Max((limit - 1) / 2, limit - 1 - below));
        var wantBelow = Math.Min(below, limit - 1 - wantAbove);
        return Rank(rows).Skip(mine - wantAbove).Take(wantAbove + 1 + wantBelow).ToList();
    }

    private const string Mine = "(SELECT score FROM scores WHERE board_id = @boardId AND user_id = @userId)";

    /// <summary>
    /// The rows just above the player's, the player's own and the rows just below, in one read (the player's
    /// score is a scalar subquery, computed once, so each side is a range of the rank index).
    /// </summary>
    private const string AroundPage = $"""
        SELECT * FROM (SELECT user_id, score FROM scores WHERE board_id = @boardId AND (score, user_id) > ({Mine}, @userId)
            ORDER BY score, user_id LIMIT @side) AS up
        UNION ALL SELECT user_id, score FROM scores WHERE board_id = @boardId AND user_id = @userId
        UNION ALL SELECT * FROM (SELECT user_id, score FROM scores WHERE board_id = @boardId AND (score, user_id) < ({Mine}, @userId)
            ORDER BY score DESC, user_id DESC LIMIT @side) AS down
        """;

    private static readonly string AroundRanked = RankedPage(AroundPage);

    /// <summary>The rows around a player as three plain range reads, then the counts (SQLite: no sorting of a union).</summary>
    private static async Task<List<PageRow>> ReadAroundThenCounts(DbConnection c, string boardId, string userId, int side)
    {
        const string Rows = "SELECT s.user_id, a.display_name, s.score FROM scores s JOIN accounts a ON a.user_id = s.user_id WHERE s.board_id = @boardId";
        var mine = await c.QueryFirstOrDefaultAsync<(string UserId, string DisplayName, long Score)?>($"{Rows} AND s.user_id = @userId", new { boardId, userId });
        if (mine is not { } me) return [];
        var p = new { boardId, userId, score = me.Score, side };
        var above = await c.QueryAsync<(string UserId, string DisplayName, long Score)>(
            $"{Rows} AND (s.score, s.user_id) > (@score, @userId) ORDER BY s.score, s.user_id LIMIT @side", p);
        var below = await c.QueryAsync<(string UserId, string DisplayName, long Score)>(
            $"{Rows} AND (s.score, s.user_id) < (@score, @userId) ORDER BY s.score DESC, s.user_id DESC LIMIT @side", p);
        var rows = above.Reverse().Append(me).Concat(below).ToList();
        var (higher, inside, at) = await RankCounts(c, null, boardId, rows[0].Score);
        return rows.Select(r => new PageRow(r.UserId, r.DisplayName, r.Score, higher + inside, at)).ToList();
    }

    /// <summary>
    /// Ranks consecutive rows of a board (scores descending): a row's rank is 1 + the number of higher scores.
    /// The counts of the first row's score suffice: every score between the first row's and a later row's
    /// lies inside the page.
    /// </summary>
    private static IReadOnlyList<RankedRow> Rank(List<PageRow> rows)
    {
        if (rows.Count == 0) return [];
        var top = rows[0].Score;
        var higher = rows[0].Higher;
        var atOrAbove = higher + rows[0].AtTop;
        var ranked = new List<RankedRow>(rows.Count);
        var sameAsTop = rows.TakeWhile(r => r.Score == top).Count();
        long rank = higher + 1;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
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
