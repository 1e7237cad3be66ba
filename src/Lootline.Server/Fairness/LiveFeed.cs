using Lootline.Contracts;
using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Fairness;

/// <summary>
/// The newest accepted drops and the top of every leaderboard, each read from the store at most once a second
/// however many clients ask; an accepted drop shows at once.
/// </summary>
public sealed class LiveFeed
{
    /// <summary>The most drops an answer lists.</summary>
    public const int MaxDrops = 50;

    /// <summary>The rows of each board on the public page.</summary>
    public const int BoardRows = 50;

    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private readonly TimedCache<IReadOnlyList<FeedRow>> drops;
    private readonly TimedCache<PublicBoards> boards;

    public LiveFeed(IFairnessStore fairness, IGameStore store, TimeProvider time, IOptions<GameServiceOptions> options)
    {
        drops = new TimedCache<IReadOnlyList<FeedRow>>(time, Lifetime, () => fairness.RecentDropsAsync(MaxDrops));
        boards = new TimedCache<PublicBoards>(time, Lifetime, async () =>
        {
            var list = new List<PublicBoard>();
            foreach (var id in options.Value.Leaderboards)
            {
                var rows = await store.TopAsync(id, BoardRows, null);
                list.Add(new PublicBoard(id, rows.Select(r => new PublicBoardRow(r.Rank, r.DisplayName, r.Score)).ToList()));
            }
            return new PublicBoards(list);
        });
    }

    /// <summary>The newest <paramref name="limit"/> drops; <c>Mine</c> marks those of <paramref name="userId"/> (none for the public).</summary>
    public async Task<DropFeed> DropsAsync(int limit, string? userId)
    {
        var rows = await drops.GetAsync();
        return new DropFeed(rows.Take(limit).Select(r => Feed(r, userId)).ToList());
    }

    /// <summary>The feed entry of a drop just accepted (read again: the cache was emptied when it was taken).</summary>
    public async Task<FeedDrop?> AcceptedAsync(string userId, string commitment, long nonce, long round = 0) =>
        (await drops.GetAsync()).Where(r => r.Commitment == commitment && r.Nonce == nonce && r.Round == round).Select(r => Feed(r, userId)).FirstOrDefault();

    public Task<PublicBoards> BoardsAsync() => boards.GetAsync();

    public void DropAccepted() => drops.Invalidate();

    public static FeedDrop Feed(FeedRow r, string? userId) => new(r.DisplayName, (int)r.CollectionId, r.CollectionName, (int)r.ItemId,
        r.ItemName, (int)r.Rarity, r.Stattrack != 0, DateTimeOffset.FromUnixTimeMilliseconds(r.DroppedAt), userId != null && r.UserId == userId);
}
