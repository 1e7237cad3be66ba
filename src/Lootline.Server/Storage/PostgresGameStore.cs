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
    /// computes it (the rank counts are rebuilt in the database), and a score report in one call (one round
    /// trip and one transaction instead of three), doing what <see cref="SqlGameStore.SubmitScoreAsync"/> does.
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
        """, transaction: tx);

    public override async Task<(long Best, long Rank)> SubmitScoreAsync(string boardId, string userId, long score, long now)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleAsync<(long, long)>("SELECT best, rank FROM submit_score(@boardId, @userId, @score, @now)",
            new { boardId, userId, score, now });
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
