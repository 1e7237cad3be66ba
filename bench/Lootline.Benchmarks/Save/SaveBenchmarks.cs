/*
 * Setup fills one headless player and copies its values into a record, so both benchmarks carry
 * the same items. Each invocation is a full round trip: the baseline takes the record through
 * JSON, encryption and a file and back, while the other calls the player's own save and then its
 * load. Both return the item count read back, which also keeps the work from being optimised away.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Platform;
using Lootline.Game.Cases;
using Lootline.Game.Player;

namespace Lootline.Benchmarks.Save;

/// <summary>
/// Saving and loading a player with 10,000 owned items, against plain System.Text.Json serialisation of the same
/// data with the same encryption and the same atomic file write and read.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int Items = 10_000;

    private GameManagerBench bench = null!;
    private Player player = null!;
    private SaveRecord record = null!;
    private string plainPath = "";

    /// <summary>The save's data as a plain serialisable record.</summary>
    public sealed class SaveRecord
    {
        /// <summary>
        /// System.Text.Json needs the public getters to write and the public setters to read back.
        /// A property that Setup leaves unset is still written with its default, such as 0 for exp,
        /// so it counts in the baseline's text.
        /// </summary>
        public string name { get; set; } = "";
        public int tapMgLvl { get; set; }
        public int tapCritical { get; set; }
        public int level { get; set; }
        public float exp { get; set; }
        public float gold { get; set; }
        public int terms { get; set; }
        public float gasto { get; set; }
        public float maxgold { get; set; }
        public int casescount { get; set; }
        public int anuncios { get; set; }
        public int arcanes { get; set; }
        public int crafted { get; set; }
        public int knifes { get; set; }
        public int profilePhoto { get; set; }
        public int medal { get; set; }
        public float volume { get; set; }
        public float musicVolume { get; set; }
        public string timers { get; set; } = "";
        public string lastLogin { get; set; } = "";
        public string patch_notes { get; set; } = "";
        public int itemsCount { get; set; }
        public List<string> inventory { get; set; } = [];
    }

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameManagerBench();
        player = bench.Player;
        bench.FillInventory(Items);
        player.gold = 12345.6f;
        var timers = (CollectionTimers)player.timers!;
        timers.insert("CID#3", 3541);
        timers.insert("skipCollection", 12);
        // Built last because numbers and strings are taken as they stand now: gold set after this
        // point would not reach the record. The inventory is the player's own list, not a copy.
        record = new SaveRecord
        {
            name = player.playerName, tapCritical = player.tapCritical, level = player.level, gold = player.gold,
            maxgold = player.maxGold, medal = player.medal, profilePhoto = player.profilePhoto,
            timers = timers.getTimersJson(), lastLogin = DataMaster.ToBinaryText(DateTime.Now),
            patch_notes = player.patchNotes, itemsCount = player.inventory.Count, inventory = player.inventory,
        };
        plainPath = Path.Combine(bench.Host.Files.DataPath, "plain.json");
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainJsonWithEncryption()
    {
        // The write has to finish first, since the next line reads the same path; each invocation
        // replaces the file.
        AtomicFile.Write(plainPath, DataEncryptor.Encrypt(JsonSerializer.Serialize(record)));
        var back = JsonSerializer.Deserialize<SaveRecord>(DataEncryptor.Decrypt(File.ReadAllText(plainPath)))!;
        return back.inventory.Count;
    }

    [Benchmark]
    public int SavePlayerAndLoadPlayer()
    {
        // Saving comes first so that the load finds this player's data. The player carries over
        // between invocations.
        player.SavePlayer(false);
        player.LoadPlayer(null);
        return player.inventory.Count;
    }
}
