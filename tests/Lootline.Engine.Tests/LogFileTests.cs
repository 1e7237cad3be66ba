/*
 * Exercises FileLog against real files: rolling over to a new file at a size limit, and carrying
 * on when writes fail. Each test creates its own log and disposes it, so closing the log is
 * covered too.
 */
using Lootline.Engine.Platform;
using Xunit;

namespace Lootline.Engine.Tests;

public class LogFileTests
{
    [Fact]
    public void A_log_that_grows_past_its_limit_while_running_starts_a_new_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lootline-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "lootline.log");
        try
        {
            // The 200 messages come to 9,690 characters, well past the limit of 2,000, so the file
            // must roll over repeatedly. Disposing the log before the checks closes the file.
            using (var log = new FileLog(path, echoToStderr: false, maxBytes: 2000))
                for (var i = 0; i < 200; i++) log.Info($"line {i} " + new string('x', 40));
            // The extra 200 leaves room for the file to pass the limit by a line.
            Assert.InRange(new FileInfo(path).Length, 1, 2200);
            Assert.True(File.Exists(path + ".1"));
            Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_never_fails_the_game()
    {
        // Writes to this device fail with a "no space left" error. The test has no assertion: an
        // exception escaping from the constructor, Error or Dispose is what would fail it.
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full here to stand for a full disk.");
        using var log = new FileLog("/dev/full", echoToStderr: false);
        for (var i = 0; i < 10; i++) log.Error("the disk is full");
    }
}
