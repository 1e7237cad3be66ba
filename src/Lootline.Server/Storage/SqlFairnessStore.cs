/*
 * Keeps each account's seeds, the openings reserved under them and the feed of rare drops. Changes
 * pass through Write, which opens a connection, begins a transaction, locks the account, runs the
 * caller's delegate and commits; plain reads use a connection of their own. A seed is inserted
 * with nonce 0, advances as openings are reserved, and is revealed by a rotation or when a
 * reservation no longer fits, after which older openings are pruned. Subclasses supply the
 * connection, the transaction, the lock and the test for duplicate keys.
 */
using System.Data.Common;
using Dapper;
using Lootline.Rules.Fairness;

namespace Lootline.Server.Storage;

/// <summary>
/// The fairness store's SQL, shared by SQLite and PostgreSQL (Dapper, parameters only). Every change of an
/// account's seeds runs in one write transaction that first locks the account (PostgreSQL: an advisory lock;
/// SQLite: the database's single writer), so two openings never take the same nonce and a seed is revealed once.
/// </summary>
public abstract class SqlFairnessStore : IFairnessStore
{
    /// <summary>Revealed seeds whose openings are kept, so their rare drops can still be reported.</summary>
    public const int KeptRevealedSeeds = 2;

    /// <summary>
    /// Dapper maps these aliases onto SeedRecord by name, so a renamed property needs its alias
    /// renamed too.
    /// </summary>
    private const string SeedColumns =
        "commitment AS Commitment, sealed AS Sealed, next_nonce AS NextNonce, created_at AS CreatedAt, revealed_at AS RevealedAt";

    /// <summary>
    /// Returns an open connection that the caller owns and disposes.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>
    /// Reads made after the account lock must see what its previous holder committed; read
    /// committed gives that in PostgreSQL, where a snapshot taken before the wait would not.
    /// </summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>
    /// Decides both whether Write tries again and whether AddDropAsync answers false, so it must be
    /// true for unique key violations only.
    /// </summary>
    protected abstract bool IsDuplicateKey(Exception e);

    /// <summary>Holds the account's seeds until the transaction ends (nothing where writers are serialised anyway).</summary>
    protected virtual Task LockAccountAsync(DbConnection c, DbTransaction tx, string userId) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public async Task<SeedRecord> CurrentSeedAsync(string userId, NewSeed fresh, long now)
    {
        // The block returns this connection before Write opens another, so one call never holds
        // two.
        await using (var c = await OpenAsync())
        {
            // most reads find the seed: only the first one of an account writes
            if (await Current(c, null, userId) is { } seed) return seed;
        }
        // Looks again under the lock, because another request may have inserted the seed since the
        // first read; that seed is then returned and fresh goes unused.
        return await Write(userId, async (c, tx) => await Current(c, tx, userId) ?? await Insert(c, tx, userId, fresh, now));
    }

    /// <summary>
    /// Gives the revealed seed, or null if the account had none, with the new current one. Reveal
    /// must precede Insert, since the index fair_seeds_current admits one unrevealed seed per
    /// account.
    /// </summary>
    public Task<RotationRecord> RotateAsync(string userId, NewSeed fresh, long now) => Write(userId, async (c, tx) =>
    {
        var old = await Current(c, tx, userId);
        if (old != null) old = await Reveal(c, tx, old, now);
        return new RotationRecord(old, await Insert(c, tx, userId, fresh, now));
    });

    /// <summary>
    /// Takes purpose.Nonces consecutive nonces. With 100 openings per seed and the next nonce at
    /// 98, two openings take 98 and 99, while three would reach 101, so the seed is revealed and a
    /// new one gives 0 to 2. An unused seed is never retired, so a request larger than the limit
    /// still gets a single seed.
    /// </summary>
    public Task<ReservedOpening> ReserveOpeningAsync(string userId, OpeningPurpose purpose, string clientSeed, NewSeed fresh,
        int openingsPerSeed, long now) => Write(userId, async (c, tx) =>
    {
        var count = purpose.Nonces;
        var seed = await Current(c, tx, userId) ?? await Insert(c, tx, userId, fresh, now);
        SeedRecord? retired = null;
        // several openings at once take consecutive nonces of one seed
        if (seed.NextNonce + count > openingsPerSeed && seed.NextNonce > 0)
        {
            retired = await Reveal(c, tx, seed, now);
            seed = await Insert(c, tx, userId, fresh, now);
        }
        var nonce = seed.NextNonce;
        // Writes an absolute value computed from the earlier read, which holds only while the
        // account stays locked.
        await c.ExecuteAsync("UPDATE fair_seeds SET next_nonce = @next WHERE commitment = @commitment",
            new { next = nonce + count, commitment = seed.Commitment }, tx);
        // One row per nonce, alike but for the nonce, in the same transaction as the counter: a
        // failure leaves neither.
        for (var i = 0; i < count; i++)
            await c.ExecuteAsync(
                """
                INSERT INTO fair_openings (commitment, nonce, collection_id, client_seed, opened_at, kind, rounds, bots, target_id, winning_draws)
                VALUES (@commitment, @nonce, @collectionId, @clientSeed, @now, @kind, @rounds, @bots, @targetId, @winningDraws)
                """, new
                {
                    commitment = seed.Commitment, nonce = nonce + i, collectionId = (long)purpose.CollectionId, clientSeed, now, kind = purpose.Kind.Name(),
                    rounds = (long)purpose.Rounds, bots = (long)purpose.Bots, targetId = (long)purpose.TargetId, winningDraws = (long)purpose.WinningDraws,
                }, tx);
        // The returned seed carries the advanced counter; the separate nonce is the first of the
        // reserved range.
        return new ReservedOpening(seed with { NextNonce = nonce + count }, nonce, retired);
    });

    public async Task<IReadOnlyList<SeedRecord>> RevealedSeedsAsync(string userId, int limit)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<SeedRecord>(
            $"""
            SELECT {SeedColumns} FROM fair_seeds WHERE user_id = @userId AND revealed_at IS NOT NULL
            ORDER BY revealed_at DESC, created_at DESC LIMIT @limit
            """, new { userId, limit })).ToList();
    }

    /// <summary>
    /// Openings have no user column, so ownership is checked through the seed. Null means unknown,
    /// pruned or another account's.
    /// </summary>
    public async Task<OpeningRecord?> FindOpeningAsync(string userId, string commitment, long nonce)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<OpeningRecord>(
            """
            SELECT s.commitment AS Commitment, s.sealed AS Sealed, o.nonce AS Nonce, o.collection_id AS CollectionId, o.client_seed AS ClientSeed,
                   o.kind AS Kind, o.rounds AS Rounds, o.bots AS Bots, o.target_id AS TargetId, o.winning_draws AS WinningDraws
            FROM fair_openings o JOIN fair_seeds s ON s.commitment = o.commitment
            WHERE s.user_id = @userId AND o.commitment = @commitment AND o.nonce = @nonce
            """, new { userId, commitment, nonce });
    }

    /// <summary>
    /// The primary key (commitment, nonce, battle_round) makes a repeated report return false.
    /// Retrying is off because the same key would only collide again; other errors reach the
    /// caller.
    /// </summary>
    public async Task<bool> AddDropAsync(DropRecord drop)
    {
        try
        {
            await Write(drop.UserId, (c, tx) => c.ExecuteAsync(
                """
                INSERT INTO rare_drops (commitment, nonce, battle_round, user_id, collection_id, collection_name, item_id, item_name, rarity, stattrack, dropped_at)
                VALUES (@Commitment, @Nonce, @Round, @UserId, @CollectionId, @CollectionName, @ItemId, @ItemName, @Rarity, @stattrack, @DroppedAt)
                """, new { drop.Commitment, drop.Nonce, drop.Round, drop.UserId, drop.CollectionId, drop.CollectionName, drop.ItemId, drop.ItemName,
                    drop.Rarity, stattrack = drop.Stattrack ? 1L : 0L, drop.DroppedAt }, tx), retryDuplicates: false);
            return true;
        }
        catch (Exception e) when (IsDuplicateKey(e))
        {
            return false;
        }
    }

    public async Task<IReadOnlyList<FeedRow>> RecentDropsAsync(int limit)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<FeedRow>(
            """
            SELECT d.commitment AS Commitment, d.nonce AS Nonce, d.battle_round AS Round, d.user_id AS UserId, a.display_name AS DisplayName, d.collection_id AS CollectionId, d.collection_name AS CollectionName,
                   d.item_id AS ItemId, d.item_name AS ItemName, d.rarity AS Rarity, d.stattrack AS Stattrack, d.dropped_at AS DroppedAt
            FROM rare_drops d JOIN accounts a ON a.user_id = d.user_id
            ORDER BY d.dropped_at DESC, d.commitment DESC, d.nonce DESC, d.battle_round DESC LIMIT @limit
            """, new { limit })).ToList();
    }

    /// <summary>
    /// Yields null or the one unrevealed seed. Pass the transaction when the result decides a
    /// write.
    /// </summary>
    private static Task<SeedRecord?> Current(DbConnection c, DbTransaction? tx, string userId) =>
        c.QueryFirstOrDefaultAsync<SeedRecord>(
            $"SELECT {SeedColumns} FROM fair_seeds WHERE user_id = @userId AND revealed_at IS NULL", new { userId }, tx);

    /// <summary>
    /// Throws a duplicate key error if the account already has an unrevealed seed, which Write
    /// answers by running the work again.
    /// </summary>
    private static async Task<SeedRecord> Insert(DbConnection c, DbTransaction tx, string userId, NewSeed fresh, long now)
    {
        await c.ExecuteAsync(
            """
            INSERT INTO fair_seeds (commitment, user_id, sealed, next_nonce, created_at, revealed_at)
            VALUES (@commitment, @userId, @sealed, 0, @now, NULL)
            """, new { commitment = fresh.Commitment, userId, @sealed = fresh.Sealed, now }, tx);
        return new SeedRecord(fresh.Commitment, fresh.Sealed, 0, now, null);
    }

    /// <summary>
    /// The update comes first, so this seed counts among the kept ones: with seeds revealed at 100,
    /// 200 and now 300, only the openings of the one from 100 are pruned. Seed rows stay, and
    /// openings that rare_drops references must stay for its foreign key.
    /// </summary>
    private static async Task<SeedRecord> Reveal(DbConnection c, DbTransaction tx, SeedRecord seed, long now)
    {
        await c.ExecuteAsync("UPDATE fair_seeds SET revealed_at = @now WHERE commitment = @commitment",
            new { now, commitment = seed.Commitment }, tx);
        // the openings of older seeds go (but those with a drop in the feed): a report may still come for the
        // seeds revealed last, not for every opening a player ever made
        var old = (await c.QueryAsync<string>(
            "SELECT commitment FROM fair_seeds WHERE user_id = (SELECT user_id FROM fair_seeds WHERE commitment = @commitment) AND revealed_at IS NOT NULL ORDER BY revealed_at DESC, created_at DESC",
            new { commitment = seed.Commitment }, tx)).Skip(KeptRevealedSeeds).ToList();
        foreach (var commitment in old)
            await c.ExecuteAsync(
                """
                DELETE FROM fair_openings WHERE commitment = @commitment
                AND NOT EXISTS (SELECT 1 FROM rare_drops d WHERE d.commitment = fair_openings.commitment AND d.nonce = fair_openings.nonce)
                """, new { commitment }, tx);
        return seed with { RevealedAt = now };
    }

    /// <summary>Runs <paramref name="work"/> in a write transaction holding the account; a concurrent first seed of the same account makes it run again.</summary>
    private async Task<T> Write<T>(string userId, Func<DbConnection, DbTransaction, Task<T>> work, bool retryDuplicates = true)
    {
        // Two duplicate key failures are swallowed and the third is thrown. Since work may run
        // three times, it must change nothing outside its transaction.
        for (var attempt = 1; ; attempt++)
        {
            // Disposal runs in reverse: the transaction, rolled back if uncommitted, then the
            // connection, and the gate last, so the next writer enters only after both are gone.
            await using var gate = await EnterWriteAsync();
            await using var c = await OpenAsync();
            await using var tx = await BeginWriteAsync(c);
            try
            {
                await LockAccountAsync(c, tx, userId);
                var result = await work(c, tx);
                await tx.CommitAsync();
                return result;
            }
            catch (Exception e) when (retryDuplicates && IsDuplicateKey(e) && attempt < 3) { }
        }
    }

    /// <summary>Serialises this process's writers where the database would otherwise make them wait and retry (SQLite).</summary>
    protected virtual Task<IAsyncDisposable?> EnterWriteAsync() => Task.FromResult<IAsyncDisposable?>(null);
}
