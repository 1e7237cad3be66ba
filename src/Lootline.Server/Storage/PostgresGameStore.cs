/*
 * Supplies the PostgreSQL connections, transactions and locks that the shared SQL in SqlGameStore
 * calls for, drawing connections from one data source that lives as long as the store.
 */
using System.Data;
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Lootline.Server.Storage;

/// <summary>The store in PostgreSQL: several servers can share it; a migration runs under an advisory lock.</summary>
public sealed class PostgresGameStore(string connectionString) : SqlGameStore
{
    private const long MigrationLock = 0x4C6F6F746C696E65; // "Lootline"

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await source.OpenConnectionAsync(ct);

    /// <summary>
    /// Read committed gives each statement a fresh snapshot, so a recount made after waiting for a
    /// bucket's lock sees the scores its previous holder committed.
    /// </summary>
    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted);

    protected override bool IsDuplicateKey(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override string ForUpdate => " FOR UPDATE";

    /// <summary>
    /// Released when the transaction ends. Two keys with the same hash merely wait for each other.
    /// </summary>
    protected override Task LockPlayerScoreAsync(DbConnection c, DbTransaction tx, string boardId, string userId) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtext(@key))", new { key = boardId + "\n" + userId }, tx);

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLock }, tx);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
