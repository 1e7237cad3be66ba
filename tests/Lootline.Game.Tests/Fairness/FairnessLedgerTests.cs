/*
 * Checks that the fairness ledger comes back from its file as it was saved, and that loading copes
 * with a file it cannot fully use. Each test works in a temporary folder through the disk file
 * system: it loads a ledger, and either saves openings and loads again to compare, or plants a bad
 * file first. The in-memory log shows whether a load complained. Openings are listed newest first,
 * and the expected orders rely on that.
 */
using Lootline.Engine.Platform;
using Lootline.Game.Fairness;
using Lootline.Game.Services;
using Lootline.Rules.Fairness;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

/// <summary>The game's record of its seeds and openings, kept in its own file beside the save.</summary>
public sealed class FairnessLedgerTests
{
    [Fact]
    public void Openings_of_other_kinds_keep_their_purpose_and_one_of_a_kind_unknown_here_is_passed_over()
    {
        using var folder = new TempFolder();
        var files = new DiskFileSystem(folder.Path);
        var log = new MemoryLog();
        var ledger = FairnessLedger.Load(files, log);
        var inputs = new OpeningInputs("ab12", "s", 4, 3, Verified: true);
        ledger.Add(new OpeningRecord(inputs, 1, 2, false) { Strip = "2#1" });
        ledger.Add(new OpeningRecord(inputs with { Nonce = 5 }, -1, 0, false) { Purpose = OpeningPurpose.Battle(3, 2, 1), Result = "bots 4; …" });
        ledger.Add(new OpeningRecord(inputs with { Nonce = 6 }, -1, 0, false) { Purpose = OpeningPurpose.Multi(3, 5), Result = "a|b|c|d|e" });
        ledger.Save(files, log);
        var again = FairnessLedger.Load(files, log);
        Assert.Equal(ledger.Openings.Select(o => (o.Inputs, o.Purpose, o.Result)), again.Openings.Select(o => (o.Inputs, o.Purpose, o.Result)));

        // Only the quoted kind changes, so the file stays valid JSON and its one odd record is a
        // kind the loader has no name for.
        files.WriteAllTextAtomic(FairnessLedger.FileName, files.ReadAllText(FairnessLedger.FileName).Replace("\"battle\"", "\"raffle\""));
        var later = FairnessLedger.Load(files, log);
        // Nonce 5, the renamed battle, drops out, while 6 and 4 stay in newest-first order. The
        // seed pair must survive as well: one unknown record may not cost the player the rest of
        // the ledger.
        Assert.Equal([6L, 4], later.Openings.Select(o => o.Inputs.Nonce));
        Assert.Equal(ledger.Local.Commitment, later.Local.Commitment);
        Assert.Contains(log.Lines, l => l.Contains("unknown kind \"raffle\""));
    }

    [Fact]
    public void The_seeds_the_nonce_and_the_openings_with_their_revealed_seeds_survive_a_restart()
    {
        using var folder = new TempFolder();
        var files = new DiskFileSystem(folder.Path);
        var log = new MemoryLog();
        var ledger = FairnessLedger.Load(files, log);
        ledger.ClientSeed = "my-seed";
        // Inputs taken from the ledger's own pair carry its commitment, which ties this opening to
        // the seed that the rotation below reveals.
        var (first, _) = ledger.Local.Next(3, out _);
        ledger.Add(new OpeningRecord(first, 27, 5, Stattrack: true) { Strip = "1,S5,2" });
        var verified = new OpeningInputs("ab12", "my-seed", 9, 3, Verified: true);
        ledger.Add(new OpeningRecord(verified, 30, 8, Stattrack: false));
        // Rotating before the save means the file has to hold both the revealed seed and the pair
        // that replaced it.
        var revealed = ledger.RotateLocal();
        ledger.Save(files, log);

        var again = FairnessLedger.Load(files, log);
        Assert.Equal("my-seed", again.ClientSeed);
        Assert.Equal(ledger.Local.Commitment, again.Local.Commitment);
        Assert.Equal(ledger.Local.Nonce, again.Local.Nonce);
        Assert.Equal(ledger.Openings.Select(o => (o.Inputs, o.DropIndex, o.ItemId, o.Stattrack, o.Strip, o.RevealedSeed)),
            again.Openings.Select(o => (o.Inputs, o.DropIndex, o.ItemId, o.Stattrack, o.Strip, o.RevealedSeed)));
        // the local rotation revealed only the local opening
        Assert.Equal([null, revealed.ServerSeed], again.Openings.Select(o => o.RevealedSeed));
        // Both loads wrote to this log, so the first one, in an empty folder, must also have
        // passed without a complaint.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The three texts fail at different depths: no JSON at all, JSON without the local pair, and
    /// JSON with every field present but values that cannot be used.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"clientSeed\":\"x\"}")]
    [InlineData("{\"clientSeed\":\"two words\",\"localSeed\":\"00\",\"localNonce\":0}")]
    public void A_damaged_file_starts_a_new_pair_with_a_log_line(string text)
    {
        using var folder = new TempFolder();
        var files = new DiskFileSystem(folder.Path);
        files.WriteAllText(FairnessLedger.FileName, text);
        var log = new MemoryLog();
        var ledger = FairnessLedger.Load(files, log);
        Assert.Empty(ledger.Openings);
        Assert.True(FairnessScheme.IsValidClientSeed(ledger.ClientSeed));
        Assert.True(log.Contains("Fairness: fairness.json could not be read"), string.Join("\n", log.Lines));
    }
}
