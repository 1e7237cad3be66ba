using Dapper;
using Lootline.Server.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

/// <summary>A service database from before openings named their purpose opens with its openings and feed kept.</summary>
public sealed class FairnessSchemaUpgradeTests
{
    [Fact]
    public async Task Older_openings_read_as_single_ones_and_their_accepted_drops_stay_in_the_feed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lootline-schema-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SqliteGameStore.FileName);
        try
        {
            // the database as the service left it before: the first five versions, one opening with its drop in the feed
            await using (var c = new SqliteConnection($"Data Source={path};Pooling=false"))
            {
                await c.OpenAsync();
                await c.ExecuteAsync(Schema.MigrationsTable);
                for (var v = 1; v <= 5; v++)
                {
                    await c.ExecuteAsync(Schema.Migrations[v - 1]);
                    await c.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, 0)", new { v });
                }
                await c.ExecuteAsync(
                    """
                    INSERT INTO accounts (user_id, display_name, recovery_hash, created_at) VALUES ('u1', 'Ana', 'r1', 0);
                    INSERT INTO fair_seeds (commitment, user_id, sealed, next_nonce, created_at) VALUES ('c1', 'u1', 's', 1, 0);
                    INSERT INTO fair_openings (commitment, nonce, collection_id, client_seed, opened_at) VALUES ('c1', 0, 4, 'seed', 0);
                    INSERT INTO rare_drops (commitment, nonce, user_id, collection_id, collection_name, item_id, item_name, rarity, stattrack, dropped_at)
                    VALUES ('c1', 0, 'u1', 4, 'Case', 9, 'Item', 6, 0, 5);
                    """);
            }

            await using (var store = new SqliteGameStore(path)) await store.MigrateAsync();
            await using var fairness = new SqliteFairnessStore(path);
            var opening = (await fairness.FindOpeningAsync("u1", "c1", 0))!;
            Assert.Equal(("single", 4L, "seed"), (opening.Kind, opening.CollectionId, opening.ClientSeed));
            var feed = await fairness.RecentDropsAsync(10);
            Assert.Equal([("Ana", 9L, 0L)], feed.Select(d => (d.DisplayName, d.ItemId, d.Round)));
            // the old drop keeps its place: reported again it is a repeat, while another round of the same nonce is not
            Assert.False(await fairness.AddDropAsync(new DropRecord("c1", 0, "u1", 4, "Case", 9, "Item", 6, false, 6)));
            Assert.True(await fairness.AddDropAsync(new DropRecord("c1", 0, "u1", 4, "Case", 8, "Other", 5, false, 7, Round: 1)));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
