using System.Data;
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Lootline.Server.Storage;

/// <summary>The fairness store in PostgreSQL: an account's seeds change under an advisory lock on the account, so several servers may share it.</summary>
public sealed class PostgresFairnessStore(string connectionString) : SqlFairnessStore
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted);

    protected override bool IsDuplicateKey(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override Task LockAccountAsync(DbConnection c, DbTransaction tx, string userId) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtext(@key))", new { key = "fairness\n" + userId }, tx);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
