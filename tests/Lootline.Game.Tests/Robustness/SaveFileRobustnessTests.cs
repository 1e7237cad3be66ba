/*
 * Damages the player's save or the disk beneath it, then starts the game or saves, and checks the
 * player's values, the bytes on disk and what the player is told. GameScene serves the tests that
 * need only the player and the manager, ShellHost those that look at dialogs and the terms.
 * ReadOnlyFolder and SmallDisk create disks that refuse writes, skip the test where the system
 * does not allow that, and undo their change in Dispose. They therefore have to be disposed after
 * the game using them, which the order of the using declarations ensures.
 */
using System.Diagnostics;
using Lootline.Engine.Platform;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Robustness;

/// <summary>Bad save files and bad disks never wipe the player's progress, and the player hears of them.</summary>
public class SaveFileRobustnessTests
{
    /// <summary>
    /// Each document has one bad value among sound ones, and that one value must reject the whole
    /// save. 1e309 is past the largest double (about 1.8e308), and 1e39 fits a double but not a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("lone surrogate in the name", "{\"name\":\"Ann\\ud800\",\"gold\":900,\"itemsCount\":1,\"inventory\":[\"1:7:12.5:0\"]}")]
    [InlineData("lone surrogate in an item", "{\"name\":\"Ann\",\"gold\":900,\"itemsCount\":2,\"inventory\":[\"1:7:12.5:0\",\"1:8:\\udc00:0\"]}")]
    [InlineData("save time that is no date", "{\"name\":\"Ann\",\"gold\":900,\"level\":5,\"timers\":\"{}\",\"lastLogin\":\"last tuesday\",\"itemsCount\":1,\"inventory\":[\"1:7:12.5:0\"]}")]
    [InlineData("gold NaN", "{\"name\":\"Ann\",\"gold\":\"NaN\",\"itemsCount\":1,\"inventory\":[\"1:7:12.5:0\"]}")]
    [InlineData("experience past any double", "{\"name\":\"Ann\",\"exp\":1e309,\"gold\":900}")]
    [InlineData("gold past any float", "{\"name\":\"Ann\",\"gold\":1e39}")]
    [InlineData("level past any double", "{\"name\":\"Ann\",\"level\":-1e400}")]
    public void A_save_that_does_not_load_whole_loads_not_at_all_and_is_kept(string why, string document)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        // Runs the document as plain text and again encrypted, because both forms must be refused
        // and kept in the same way.
        foreach (var stored in new[] { document, DataEncryptor.Encrypt(document) })
        {
            File.WriteAllText(path, stored);
            // Clears the side file left by the plain round, so that the single file found below
            // belongs to this round.
            foreach (var old in Directory.GetFiles(folder.Path, "player.json.damaged-*")) File.Delete(old);
            using (var host = ShellHost.Create(acceptTerms: false, dataPath: folder.Path))
            {
                var p = host.Player();
                // These are a new player's values. The documents say "Ann" or 900 gold, so
                // anything taken over from a refused save would show here.
                Assert.True((p.playerName, p.gold, p.level, p.inventory.Count) == ("Player", 250f, 1, 0), why);
                Assert.True(p.DamagedSaveReported, why);
                var dialog = host.World.FindObjectOfType<DialogView>()!;
                Assert.Equal(Game.Player.Player.DamagedSaveMessage, dialog.messageTxt!.Text);
                Assert.Equal(stored, File.ReadAllText(path)); // untouched until the next save

                // The first save is what sets the damaged file aside before the new progress takes
                // its place; loading alone leaves it where it was.
                p.SavePlayer(false);
                var aside = Assert.Single(Directory.GetFiles(folder.Path, "player.json.damaged-*"));
                // The copy has to match the stored form exactly, so for the second round it is
                // still the encrypted text.
                Assert.Equal(stored, File.ReadAllText(aside));
            }
        }
    }

    [Fact]
    public void No_value_the_game_can_hold_makes_a_save_fail()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.gold = float.NaN;
        p.exp = float.PositiveInfinity;
        p.maxGold = float.NegativeInfinity;
        p.playerName = "Zoë\ud83d"; // a name cut in the middle of a pair
        p.inventory.Add("1:7:\udc0012.5:0");
        p.SavePlayer(false);

        // Starts a second game on the same data folder, so the values below have been through the
        // file.
        using var next = new GameScene(scene.Host.Files.DataPath);
        // NaN turns into 0, the infinities into the largest and smallest float, and the half pair
        // into the replacement character U+FFFD.
        Assert.Equal((0f, float.MaxValue, float.MinValue, "Zoë\uFFFD"), (next.Player.gold, next.Player.exp, next.Player.maxGold, next.Player.playerName));
        Assert.Equal("1:7:\uFFFD12.5:0", next.Player.inventory.Single());
        // The sound result has to come from the writing side, since a stored NaN or lone surrogate
        // is refused on load, as the first test shows.
        Assert.False(next.Player.DamagedSaveReported);
    }

    [Fact]
    public void A_cloud_text_that_does_not_load_whole_changes_nothing()
    {
        using var scene = new GameScene();
        scene.Player.gold = 77;
        scene.Player.inventory.Add("1:7:12.5:0");
        // The name and the gold are valid and stand before the bad "exp", so this catches a load
        // that assigns values while it is still reading.
        Assert.Throws<FormatException>(() => scene.Player.LoadPlayer("{\"name\":\"X\",\"gold\":5,\"exp\":\"Infinity\",\"itemsCount\":0}"));
        // The name, the gold and the item from before the call must all be there still; an item
        // count of 0 in the text must not empty the inventory.
        Assert.Equal(("Player", 77f, 1), (scene.Player.playerName, scene.Player.gold, scene.Player.inventory.Count));
        Assert.False(scene.Player.DamagedSaveReported); // the file itself is fine
    }

    [Fact]
    public void The_damaged_save_message_shows_above_the_terms_of_a_new_player()
    {
        // The terms are left open on purpose, so that two panels compete for the front when the
        // save is refused.
        using var host = ShellHost.Create(acceptTerms: false,
            beforeOpen: h => File.WriteAllText(Path.Combine(h.Files.DataPath, "player.json"), "c29tZXRoaW5nIGJyb2tlbg=="));
        Assert.True(host.Get("TermsPanel").ActiveSelf);
        host.Click("DialogCloseButton"); // throws when the terms cover it
        Assert.False(host.World.FindObjectOfType<DialogView>()!.IsShowing());
        // With the message closed the terms must still be there and clickable, or a new player
        // could not go on.
        host.Click("TermsConfirmButton");
    }

    [Fact]
    public void A_folder_in_place_of_the_save_file_is_reported_once_and_the_game_goes_on()
    {
        using var host = ShellHost.Create("pt-BR", acceptTerms: false,
            beforeOpen: h => Directory.CreateDirectory(Path.Combine(h.Files.DataPath, "player.json")));
        // The test has not saved anything yet: the message below comes from the start of the game,
        // which already finds that the file cannot be written.
        var p = host.Player();
        var dialog = host.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        Assert.Contains("Seu progresso não pode ser salvo", dialog.messageTxt!.Text);
        Assert.Contains(host.Files.DataPath, dialog.messageTxt.Text);
        // Closed here so that a second report during the loop would be seen as the dialog showing
        // again.
        dialog.Show(false);

        // Fails saving in both ways, at once through SavePlayer and later through SaveSoon; the
        // 1.2 seconds of frames give the later one time to run.
        for (var i = 0; i < 5; i++)
        {
            p.gold += 1;
            p.SavePlayer(false);
            p.SaveSoon();
            host.RunFor(1.2f);
        }
        // Saves still under way must end first, and a frame must pass for the screen to react, or
        // the checks below could run too early.
        p.WaitForSaves();
        host.Step();
        Assert.False(dialog.IsShowing()); // told once a run
        Assert.True(p.LastSaveFailed);
        // logged when the reason changes (the folder found at the start, then the failing writes), not at every try
        Assert.InRange(host.Log.Lines.Count(l => l.Contains("could not be saved")), 1, 2);
        Assert.True(Directory.Exists(Path.Combine(host.Files.DataPath, "player.json")));
        // A save that fails has to remove its own temporary file, or the folder would gain one
        // with each try.
        Assert.Empty(Directory.GetFiles(host.Files.DataPath, ".player.json.*.tmp"));
    }

    [Fact]
    public void A_save_to_a_read_only_folder_keeps_the_old_file_and_tells_the_player()
    {
        // Using declarations are undone in reverse: the host goes first, then the lock is lifted,
        // and only then is the folder removed, which would fail while it is locked.
        using var folder = new TempFolder();
        using (var first = new GameScene(folder.Path))
        {
            first.Player.gold = 1234;
            first.Player.SavePlayer(false);
        }
        var before = File.ReadAllText(Path.Combine(folder.Path, "player.json"));
        // Made before the lock, since nothing new can be created in the folder afterwards. The
        // lock does not reach into subfolders, so files can still be written in this one.
        Directory.CreateDirectory(Path.Combine(folder.Path, "languages"));
        using var readOnly = ReadOnlyFolder.Make(folder.Path);
        using var host = ShellHost.Create(dataPath: folder.Path);
        var p = host.Player();
        Assert.Equal(1234f, p.gold);
        p.gold = 5;
        p.SavePlayer(false);
        // The lock bars new entries in the folder but not writing into a file already there, so
        // this failure depends on the save going through a new file beside the old one.
        Assert.True(p.LastSaveFailed);
        Assert.True(host.World.FindObjectOfType<DialogView>()!.IsShowing());
        // Unlocks early for the last part. The using declaration disposes it again at the end,
        // which only repeats the same mode change or flag removal.
        readOnly.Dispose();
        Assert.Equal(before, File.ReadAllText(Path.Combine(folder.Path, "player.json")));

        p.SavePlayer(false); // writable again: saving works and says so
        Assert.False(p.LastSaveFailed);
        Assert.Contains(host.Log.Lines, l => l.Contains("saved again"));
    }

    [Fact]
    public void A_save_failure_behind_another_message_is_shown_by_the_strip_until_a_save_succeeds_and_in_the_dialog_once_free()
    {
        using var host = ShellHost.Create();
        var p = host.Player();
        var dialog = host.World.FindObjectOfType<DialogView>()!;
        // Occupies the dialog first, so the save failure has to wait behind this message.
        dialog.Report("We were unable to sign in at this time, please try again later.");
        var save = Path.Combine(host.Files.DataPath, "player.json");
        File.Delete(save);
        Directory.CreateDirectory(save); // a folder where the file belongs: every write fails
        p.SavePlayer(false);
        host.Step();

        var strip = host.Get(SaveWarningStrip.StripName);
        Assert.True(strip.ActiveInHierarchy);
        Assert.Contains(host.Files.DataPath, host.Get(SaveWarningStrip.StripName + "Text").GetComponent<Label>()!.Text);
        // drawn over the dialog, which still shows the first message
        Assert.Same(dialog.Owner.Parent, strip.Parent);
        // Sibling positions can be compared only under one parent, which is why the parents are
        // checked first; the higher index is drawn later and so on top.
        Assert.True(strip.SiblingIndex > dialog.Owner.SiblingIndex);
        Assert.StartsWith("We were unable to sign in", dialog.messageTxt!.Text);

        // Closing the first message frees the dialog, and the waiting save failure must then come
        // up without another save being tried.
        dialog.Show(false);
        host.Step(2);
        Assert.True(dialog.IsShowing());
        Assert.StartsWith("Your progress cannot be saved", dialog.messageTxt.Text);
        // Dismissing the message does not repair the disk, so the strip has to stay until a save
        // succeeds.
        dialog.Show(false);
        Assert.True(strip.ActiveInHierarchy);

        Directory.Delete(save);
        // The first save that works hides the strip and must not bring the dialog back.
        p.SavePlayer(false);
        host.Step();
        Assert.False(strip.ActiveInHierarchy);
        Assert.False(dialog.IsShowing());
    }

    [Fact]
    public void A_full_disk_keeps_the_old_save_and_quitting_does_not_crash()
    {
        // 64 KiB holds a first save but fills up quickly.
        using var disk = SmallDisk.Mount(64 * 1024);
        using (var first = new GameScene(disk.Path))
        {
            Settled(first);
            first.Player.gold = 4321;
            first.Player.SavePlayer(false);
        }
        var before = File.ReadAllText(Path.Combine(disk.Path, "player.json"));
        using (var scene = new GameScene(disk.Path))
        {
            Settled(scene);
            // A buffer size of 1 turns off the stream's buffering, so the full disk shows up as an
            // exception in Write, where it is caught, and not when the stream is closed.
            using (var fill = new FileStream(Path.Combine(disk.Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                // Writes 4096 bytes at a time until the disk refuses; the exception is the
                // intended way out of the loop.
                try { while (true) fill.Write(new byte[4096]); }
                catch (IOException) { }
            }
            // Adds 200 items so that the new save is clearly larger than the old one and cannot
            // fit in the room left.
            for (var i = 0; i < 200; i++) scene.Player.inventory.Add($"1:{i % 300 + 1}:12.5:0");
            scene.Player.SavePlayer(false);
            Assert.True(scene.Player.LastSaveFailed);
            // Passes only if the quit gets through its writes on the full disk without throwing.
            scene.World.Quit(); // saves again, writes the preferences and the quit time
        }
        Assert.Equal(before, File.ReadAllText(Path.Combine(disk.Path, "player.json")));
        Assert.Empty(Directory.GetFiles(disk.Path, ".player.json.*.tmp"));
    }

    // The opening history tries its database on its own thread: it settles before the disk fills up or the save is
    // written, so nothing it takes or gives up meanwhile changes the room left for the save.
    private static void Settled(GameScene scene) =>
        Assert.True(scene.Manager.GetComponent<Game.History.HistoryKeeper>()!.Store!.Flush(TimeSpan.FromSeconds(10)));

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_removed_at_start()
    {
        using var folder = new TempFolder();
        // a process id that is not running, and one of a live process (another game's save in progress)
        var dead = Path.Combine(folder.Path, $".player.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp");
        // The process id in the name is this test's own, so the file counts as a save in progress
        // and must stay.
        var live = Path.Combine(folder.Path, $".player.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        // Has a live process id too, but is dated two days back below: age alone must be enough to
        // remove it, also in the languages folder.
        var old = Path.Combine(folder.Path, "languages", $".en_US.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        // Ends in .tmp but lacks the process id and the unique part, so it is not the game's to
        // delete.
        var mine = Path.Combine(folder.Path, ".notes.tmp");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        foreach (var f in new[] { dead, live, old, mine }) File.WriteAllText(f, "partial");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-2));

        // Starting the game is what does the cleaning, so all four files have to exist before
        // this.
        using var scene = new GameScene(folder.Path);
        Assert.Equal((false, true, false, true), (File.Exists(dead), File.Exists(live), File.Exists(old), File.Exists(mine)));
    }
}

/// <summary>Makes a folder read-only for the test's user (for root, which ignores modes, with the immutable flag).</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    /// <summary>
    /// Remembers which of the two locks was used, because Dispose has to undo that same one.
    /// </summary>
    private readonly bool immutable;

    private ReadOnlyFolder(string path, bool immutable)
    {
        this.path = path;
        this.immutable = immutable;
    }

    /// <summary>
    /// Locks the folder until Dispose. Where that is not possible the skip ends the test, so a
    /// caller that gets an object back has a locked folder.
    /// </summary>
    public static ReadOnlyFolder Make(string path)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("Read-only folders are made the Linux way here.");
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            // Read and execute without write lets the folder be listed and its files opened, but
            // no entry can be created, renamed or deleted.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(path, false);
        }
        if (Run("chattr", "+i", path) != 0) Assert.Skip("chattr +i is not available to make a read-only folder for root.");
        return new ReadOnlyFolder(path, true);
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code, or -1 when it cannot be started, so
    /// callers need only compare with 0 to cover a missing program as well.
    /// </summary>
    internal static int Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        if (immutable) Run("chattr", "-i", path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

/// <summary>A tiny file system of its own (tmpfs), to fill up; skipped where mounting is not allowed.</summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// Inside this class the name Path means this property, which is why the code below writes
    /// System.IO.Path in full.
    /// </summary>
    public string Path { get; }

    private SmallDisk(string path) => Path = path;

    /// <summary>
    /// Mounts a tmpfs of the given size on a new, uniquely named folder. The caller owns the mount
    /// and has to dispose it after everything that keeps files open there.
    /// </summary>
    public static SmallDisk Mount(int bytes)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("A small disk is mounted the Linux way here.");
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lootline-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (ReadOnlyFolder.Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path) != 0)
        {
            // Removes the empty mount point before skipping, because the skip leaves the method at
            // once and no object exists to clean up later.
            Directory.Delete(path);
            Assert.Skip("A small tmpfs cannot be mounted here (needs root) to fill the disk.");
        }
        return new SmallDisk(path);
    }

    public void Dispose()
    {
        // The -l option detaches the mount even while a file on it is still open. A folder that
        // then cannot be removed is left behind rather than failing a test that passed.
        ReadOnlyFolder.Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
