using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

/// <summary>The save follows the player's changes on its own: soon after each one, and every minute of play.</summary>
public class AutosaveTests
{
    private static float SavedGold(GameScene scene) => (float)scene.ReadSaveDocument()["gold"]!;

    [Fact]
    public void Changes_close_together_make_one_write_a_second_after_the_last_one()
    {
        using var scene = new GameScene();
        scene.Host.RunFor(2f);
        var p = scene.Player;

        p.gold = 300;
        p.SaveSoon(); // the last write is old: written at once
        Assert.Equal(300f, SavedGold(scene));

        p.gold = 310;
        p.SaveSoon();
        scene.Host.Step();
        p.gold = 320;
        p.SaveSoon();
        scene.Host.RunFor(0.5f);
        Assert.Equal(300f, SavedGold(scene)); // within the second: waiting
        Assert.True(p.SavePending);

        scene.Host.RunFor(0.6f);
        Assert.Equal(320f, SavedGold(scene)); // one write with the latest state
        Assert.False(p.SavePending);
    }

    [Fact]
    public void Saving_after_a_kept_drop_with_100000_items_builds_the_document_off_the_frame_and_writes_the_same_bytes()
    {
        using var scene = new GameScene();
        scene.Host.RunFor(2f);
        var p = scene.Player;
        for (var i = 0; i < 100_000; i++) p.inventory.Add($"{i % 2}:{i % 300 + 1}:{i % 97}.25:{i % 12}");
        p.inventory.Add("0:7:12.5:3"); // the drop just kept

        // the frame pays for a copy of the state, not for the 2 MB document (before, it made it whole here)
        var before = GC.GetAllocatedBytesForCurrentThread();
        p.SaveSoon();
        var onFrame = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(onFrame, 0, 1_500_000);

        p.WaitForSaves();
        var written = DataEncryptor.Decrypt(File.ReadAllText(p.SavePath), p.Settings);
        Assert.Equal(p.SavePlayer(true), written); // the clock has not moved: the very document a save on the frame makes
        Assert.Equal(100_001, (int)JsonNode.Parse(written)!["itemsCount"]!);
    }

    [Fact]
    public void A_minute_of_play_saves_without_being_asked()
    {
        using var scene = new GameScene();
        scene.Player.SavePlayer(false);
        scene.Player.gold = 999; // changed without asking for a save
        scene.Host.RunFor(Game.Player.Player.AutosaveIntervalSeconds - 1, dt: 0.1f);
        Assert.NotEqual(999f, SavedGold(scene));
        scene.Host.RunFor(1.5f, dt: 0.1f);
        Assert.Equal(999f, SavedGold(scene));
    }

    [Fact]
    public void A_save_still_waiting_is_written_when_the_screen_closes()
    {
        using var scene = new GameScene();
        scene.Host.RunFor(2f);
        scene.Player.gold = 300;
        scene.Player.SaveSoon();
        scene.Player.gold = 400;
        scene.Player.SaveSoon(); // waits for its second
        scene.Host.Register("Elsewhere", _ => { });
        scene.Host.Open("Elsewhere");
        scene.Host.Step();
        var doc = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(scene.SavePath)))!;
        Assert.Equal(400f, (float)doc["gold"]!);
    }

    [Fact]
    public async Task An_older_document_never_replaces_a_newer_one()
    {
        // The first write stalls (a slow disk) while a newer document is written by the quit save.
        var files = new StallingFiles();
        var writer = new SaveFileWriter(files, "player.json", GameSettings.Defaults);
        writer.WriteInBackground("{\"gold\":1}");
        Assert.True(files.FirstWriteStarted.Wait(TimeSpan.FromSeconds(10)));
        writer.WriteInBackground("{\"gold\":2}"); // queued behind the stalled one
        var quit = Task.Run(() => writer.Write("{\"gold\":3}"));
        Thread.Sleep(200); // the quit save is waiting for the stalled write now
        files.Release.Set();
        await quit.WaitAsync(TimeSpan.FromSeconds(10));
        writer.WaitForWrites();

        Assert.Equal("{\"gold\":3}", DataEncryptor.Decrypt(files.Content!));
        // Written in the order handed in, whether or not the queued one was overtaken before the worker took it
        // (on a busy machine the quit save may reach the queue only after the worker has).
        var order = files.Written.Select(DataEncryptor.Decrypt).ToList();
        Assert.Equal(order.OrderBy(t => t, StringComparer.Ordinal), order);
        Assert.Equal("{\"gold\":3}", order[^1]);
    }

    [Fact]
    public async Task A_game_killed_while_autosaving_has_every_change_older_than_a_second_in_its_save()
    {
        using var programFolder = new TempFolder();
        var program = CrashSafetyTests.SavingProgram(programFolder.Path);
        using var folder = new TempFolder();
        var random = new Random(2024);
        for (var run = 0; run < 8; run++)
        {
            var changes = new List<(TimeSpan At, float Gold)>();
            var clock = Stopwatch.StartNew();
            TimeSpan killedAt;
            using (var p = CrashSafetyTests.Start(program, folder.Path, items: 10_000, mode: "autosave"))
            {
                Assert.Equal("saving", program.ReadLine(p, TimeSpan.FromSeconds(60)));
                var reader = Task.Run(async () =>
                {
                    while (await p.StandardOutput.ReadLineAsync() is { } line)
                        if (line.StartsWith("gold ", StringComparison.Ordinal))
                            lock (changes) changes.Add((clock.Elapsed, float.Parse(line[5..], CultureInfo.InvariantCulture)));
                });
                await Task.Delay(random.Next(1500, 3500));
                killedAt = clock.Elapsed;
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                await reader.WaitAsync(TimeSpan.FromSeconds(10));
            }
            var doc = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(Path.Combine(folder.Path, "player.json"))))!.AsObject();
            Assert.Equal(10_000, (int)doc["itemsCount"]!);
            var saved = (float)doc["gold"]!;
            float due;
            lock (changes) due = changes.Where(c => c.At < killedAt - TimeSpan.FromSeconds(1.5)).Select(c => c.Gold).DefaultIfEmpty(0).Max();
            Assert.True(saved >= due, $"run {run}: the save holds {saved} gold, but {due} was reached more than 1.5 s before the kill");
        }
    }

    /// <summary>Files whose first atomic write waits until released; every write is recorded.</summary>
    private sealed class StallingFiles : IFileSystem
    {
        public readonly ManualResetEventSlim FirstWriteStarted = new();
        public readonly ManualResetEventSlim Release = new();
        public readonly List<string> Written = [];
        public string? Content;
        private int writes;

        public string DataPath => "/nowhere";
        public bool FileExists(string path) => Content != null;
        public bool DirectoryExists(string path) => false;
        public void CreateDirectory(string path) { }
        public string ReadAllText(string path) => Content ?? throw new FileNotFoundException(path);
        public void WriteAllText(string path, string text) => WriteAllTextAtomic(path, text);

        public void WriteAllTextAtomic(string path, string text)
        {
            if (Interlocked.Increment(ref writes) == 1)
            {
                FirstWriteStarted.Set();
                Release.Wait(TimeSpan.FromSeconds(10));
            }
            lock (Written)
            {
                Written.Add(text);
                Content = text;
            }
        }

        public string[] GetFiles(string directory, string pattern, bool includeSubfolders) => [];
        public void Move(string from, string to, bool overwrite = false) { }
        public void Delete(string path) { }
    }
}
