using System.Data;
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Lootline.Server.Storage;

/// <summary>
/// The store in PostgreSQL: several servers can share it; a migration runs under an advisory lock. Statements
/// are prepared on the server once they repeat (Npgsql's automatic preparation), and every connection and
/// command has a time-out, so a database that hangs makes a call fail in seconds instead of waiting with it.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private const long MigrationLock = 0x4C6F6F746C696E65; // "Lootline"

    private readonly NpgsqlDataSource source;

    public PostgresGameStore(string connectionString, TimeSpan connectTimeout, TimeSpan commandTimeout)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.Timeout = Seconds(connectTimeout);
        builder.CommandTimeout = Seconds(commandTimeout);
        builder.CancellationTimeout = 1000; // after a command's time-out, wait this long (ms) for the server to cancel it, then drop the connection
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        builder.AutoPrepareMinUsages = 2;
        builder.NoResetOnClose = true; // the store sets no session state; its locks end with their transactions
        // every statement of the store is a lookup by key or a short range of an index, whatever its values: a
        // prepared statement keeps one plan instead of being planned again at each call (the planner would keep
        // planning the board reads, which cost about what running them does, because the five boards' sizes differ)
        builder.Options = ((builder.Options ?? "") + " -c plan_cache_mode=force_generic_plan").Trim();
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public PostgresGameStore(string connectionString) : this(connectionString, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3)) { }

    private static int Seconds(TimeSpan t) => Math.Max(1, (int)Math.Ceiling(t.TotalSeconds));

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await source.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted);

    protected override bool IsDuplicateKey(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override string ForUpdate => " FOR UPDATE";

    protected override bool OneStatementReads => true;

    protected override string Utf8Of(string textColumn) => $"convert_to({textColumn}, 'UTF8')";

    protected override string TextOf(string utf8Parameter) => $"convert_from({utf8Parameter}, 'UTF8')";

    protected override string LockKeyStatement => "SELECT 1 FROM (SELECT pg_advisory_xact_lock(hashtext(@lockKey))) AS held";

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLock }, tx);

    /// <summary>
    /// The store's functions, made or replaced at every start: the bucket of a score, as <see cref="ScoreBuckets.Of"/>
    /// computes it (the rank counts are rebuilt in the database); a score report in one call (one round
    /// trip and one transaction instead of three), doing what <see cref="SqlGameStore.SubmitScoreAsync"/> does;
    /// and a save upload in one call, doing what <see cref="SqlGameStore.WriteSaveAsync"/> does under the
    /// same lock of the player's saves (one round trip, its commit included, instead of four).
    /// </summary>
    protected override Task AfterMigrationsAsync(DbConnection c, DbTransaction tx) => c.ExecuteAsync(
        """
        CREATE OR REPLACE FUNCTION score_bucket(s BIGINT) RETURNS BIGINT LANGUAGE plpgsql IMMUTABLE PARALLEL SAFE AS $$
        DECLARE bits INT := 6;
        BEGIN
            IF s < 64 THEN RETURN GREATEST(s, 0); END IF;
            WHILE (s >> (bits + 1)) > 0 LOOP bits := bits + 1; END LOOP;
            RETURN 64 + (bits - 6) * 64 + ((s >> (bits - 6)) & 63);
        END $$;

        CREATE OR REPLACE FUNCTION submit_score(p_board TEXT, p_user TEXT, p_score BIGINT, p_now BIGINT, OUT best BIGINT, OUT rank BIGINT)
        LANGUAGE plpgsql AS $$
        DECLARE old BIGINT; new_bucket BIGINT; old_bucket BIGINT := -1;
        BEGIN
            PERFORM pg_advisory_xact_lock(hashtext(p_board || E'\n' || p_user));
            SELECT score INTO old FROM scores WHERE board_id = p_board AND user_id = p_user;
            IF old IS NOT NULL AND old >= p_score THEN
                best := old;
            ELSE
                best := p_score;
                new_bucket := score_bucket(p_score);
                -- rows in one order: counts by ascending score, then buckets by ascending bucket
                IF old IS NOT NULL THEN
                    old_bucket := score_bucket(old);
                    UPDATE score_counts SET entries = entries - 1 WHERE board_id = p_board AND score = old;
                END IF;
                INSERT INTO score_counts (board_id, score, bucket, entries) VALUES (p_board, p_score, new_bucket, 1)
                    ON CONFLICT (board_id, score) DO UPDATE SET entries = score_counts.entries + 1;
                IF old_bucket <> new_bucket THEN
                    IF old IS NOT NULL THEN
                        UPDATE score_buckets SET entries = entries - 1 WHERE board_id = p_board AND bucket = old_bucket;
                    END IF;
                    INSERT INTO score_buckets (board_id, bucket, entries) VALUES (p_board, new_bucket, 1)
                        ON CONFLICT (board_id, bucket) DO UPDATE SET entries = score_buckets.entries + 1;
                END IF;
                INSERT INTO scores (board_id, user_id, score, updated_at) VALUES (p_board, p_user, p_score, p_now)
                    ON CONFLICT (board_id, user_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at;
                IF old IS NOT NULL THEN
                    DELETE FROM score_counts WHERE board_id = p_board AND score = old AND entries <= 0;
                END IF;
            END IF;
            new_bucket := score_bucket(best);
            rank := 1 + COALESCE((SELECT SUM(entries) FROM score_buckets WHERE board_id = p_board AND bucket > new_bucket), 0)
                + COALESCE((SELECT SUM(entries) FROM score_counts WHERE board_id = p_board AND bucket = new_bucket AND score > best), 0);
        END $$;

        -- kind: 0 written (version, saved_at and description of the stored copy), 1 conflict (the newest copy, if
        -- any, with its data), 2 too many saved games, 3 over the byte quota
        CREATE OR REPLACE FUNCTION write_save(p_user TEXT, p_name TEXT, p_data BYTEA, p_saved_at BIGINT, p_description TEXT,
            p_replaces BIGINT, p_keep INT, p_max_names INT, p_max_bytes BIGINT, p_stored_at BIGINT,
            OUT kind INT, OUT version BIGINT, OUT saved_at BIGINT, OUT description TEXT, OUT data BYTEA)
        LANGUAGE plpgsql AS $$
        DECLARE
            has_head BOOLEAN; head_saved_at BIGINT; head_description TEXT; head_version BIGINT; head_size BIGINT;
            new_size BIGINT := length(p_data); new_version BIGINT; names BIGINT; kept_bytes BIGINT;
        BEGIN
            PERFORM pg_advisory_xact_lock(hashtext('saves' || E'\n' || p_user));
            SELECT s.saved_at, s.description, s.version, s.size INTO head_saved_at, head_description, head_version, head_size
                FROM saves s WHERE s.user_id = p_user AND s.name = p_name ORDER BY s.version DESC LIMIT 1;
            has_head := FOUND;
            IF has_head AND head_saved_at = p_saved_at AND head_description = p_description AND head_size = new_size
                AND EXISTS (SELECT 1 FROM saves s WHERE s.user_id = p_user AND s.name = p_name AND s.version = head_version
                    AND s.data = convert_from(p_data, 'UTF8')) THEN
                -- the same upload again (a retry)
                kind := 0; version := head_version; saved_at := p_saved_at; description := p_description;
                RETURN;
            END IF;
            IF (p_replaces IS NOT NULL AND p_replaces <> COALESCE(head_version, 0)) OR (has_head AND p_saved_at < head_saved_at) THEN
                kind := 1;
                IF has_head THEN
                    SELECT s.version, s.saved_at, s.description, convert_to(s.data, 'UTF8') INTO version, saved_at, description, data
                        FROM saves s WHERE s.user_id = p_user AND s.name = p_name AND s.version = head_version;
                END IF;
                RETURN;
            END IF;
            -- what the user keeps in all once this version is in (the versions it pushes out no longer count)
            SELECT COUNT(DISTINCT s.name), COALESCE(SUM(CASE WHEN s.name = p_name AND s.version <= COALESCE(head_version, 0) + 1 - p_keep
                    THEN 0 ELSE s.size END), 0)
                INTO names, kept_bytes FROM saves s WHERE s.user_id = p_user;
            IF NOT has_head AND names >= p_max_names THEN kind := 2; RETURN; END IF;
            IF kept_bytes + new_size > p_max_bytes THEN kind := 3; RETURN; END IF;
            new_version := COALESCE(head_version, 0) + 1;
            INSERT INTO saves (user_id, name, version, data, saved_at, description, stored_at, size)
                VALUES (p_user, p_name, new_version, convert_from(p_data, 'UTF8'), p_saved_at, p_description, p_stored_at, new_size);
            DELETE FROM saves s WHERE s.user_id = p_user AND s.name = p_name AND s.version <= new_version - p_keep;
            kind := 0; version := new_version; saved_at := p_saved_at; description := p_description;
        END $$;
        """, transaction: tx);

    public override async Task<(long Best, long Rank)> SubmitScoreAsync(string boardId, string userId, long score, long now)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleAsync<(long, long)>("SELECT best, rank FROM submit_score(@boardId, @userId, @score, @now)",
            new { boardId, userId, score, now });
    }

    private sealed record SaveWriteRow(int Kind, long? Version, long? SavedAt, string? Description, byte[]? Data);

    public override async Task<SaveWriteOutcome> WriteSaveAsync(string userId, string name, ReadOnlyMemory<byte> data, long savedAt,
        string description, long? replacesVersion, int keep, SaveQuota quota)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await OpenAsync();
                var row = await c.QuerySingleAsync<SaveWriteRow>(
                    """
                    SELECT kind AS Kind, version AS Version, saved_at AS SavedAt, description AS Description, data AS Data
                    FROM write_save(@userId, @name, @data, @savedAt, @description, @replacesVersion, @keep, @maxNames, @maxBytes, @storedAt)
                    """, new
                    {
                        userId, name, data = new Utf8Parameter(data), savedAt, description, replacesVersion, keep,
                        maxNames = quota.MaxNames, maxBytes = quota.MaxBytes, storedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                    });
                var kind = (SaveWriteKind)row.Kind;
                return kind switch
                {
                    SaveWriteKind.Written => new SaveWriteOutcome(kind, new SaveRecord(name, data, savedAt, description, row.Version!.Value)),
                    SaveWriteKind.Conflict => new SaveWriteOutcome(kind, row.Version is { } v
                        ? new SaveRecord(name, row.Data!, row.SavedAt!.Value, row.Description!, v) : null),
                    _ => new SaveWriteOutcome(kind, null),
                };
            }
            catch (Exception e) when (IsDuplicateKey(e) && attempt < 5) { } // as every write: a concurrent writer's key, try again
        }
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
