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
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public PostgresGameStore(string connectionString) : this(connectionString, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3)) { }

    private static int Seconds(TimeSpan t) => Math.Max(1, (int)Math.Ceiling(t.TotalSeconds));

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await source.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted);

    protected override bool IsDuplicateKey(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override string ForUpdate => " FOR UPDATE";

    protected override string Utf8Of(string textColumn) => $"convert_to({textColumn}, 'UTF8')";

    protected override string TextOf(string utf8Parameter) => $"convert_from({utf8Parameter}, 'UTF8')";

    protected override string LockKeyStatement => "SELECT 1 FROM (SELECT pg_advisory_xact_lock(hashtext(@lockKey))) AS held";

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLock }, tx);

    /// <summary>The bucket of a score, as <see cref="ScoreBuckets.Of"/> computes it (the rank counts are rebuilt in the database).</summary>
    protected override Task AfterMigrationsAsync(DbConnection c, DbTransaction tx) => c.ExecuteAsync(
        """
        CREATE OR REPLACE FUNCTION score_bucket(s BIGINT) RETURNS BIGINT LANGUAGE plpgsql IMMUTABLE PARALLEL SAFE AS $$
        DECLARE bits INT := 6;
        BEGIN
            IF s < 64 THEN RETURN GREATEST(s, 0); END IF;
            WHILE (s >> (bits + 1)) > 0 LOOP bits := bits + 1; END LOOP;
            RETURN 64 + (bits - 6) * 64 + ((s >> (bits - 6)) & 63);
        END $$
        """, transaction: tx);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
