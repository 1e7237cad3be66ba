using Lootline.Desktop.Tests.Window;
using SkiaSharp;
using Xunit;

namespace Lootline.Desktop.Tests.Cases;

/// <summary>A case opening in the real window: the roll under the marker, the drop panel, keeping the drop.</summary>
public class CaseWindowTests
{
    /// <summary>The script of one opening from the start of the game: terms, the first card, open, confirm.</summary>
    public static string OpeningScript(string rollShot, string dropShot, string dropLabels, string afterLabels) =>
        "wait-screen Main 30; frames 10; click-name TermsConfirmButton; frames 5; " +
        "click-name CollectionCard(Clone); frames 5; click-name OpenCaseButton; click-name ConfirmOpenButton; " +
        $"wait 1.2; screenshot {rollShot}; " +
        "wait 12; frames 40; " +
        $"screenshot {dropShot}; dump-labels {dropLabels}; " +
        "click-name DropPanelKeepButton; frames 5; " +
        $"dump-labels {afterLabels}";

    [Fact]
    public void An_opening_rolls_under_the_marker_drops_and_keeps_the_item()
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        var roll = game.PathIn("roll.png");
        var drop = game.PathIn("drop.png");
        var dropLabels = game.PathIn("drop.txt");
        var afterLabels = game.PathIn("after.txt");
        var r = game.Run("--mute", "--seed", "7", "--script-inline", OpeningScript(roll, drop, dropLabels, afterLabels), "--frames", "1");
        Assert.True(r.ExitCode == 0, r.Errors);

        // mid-roll: the strip (reference y 117 to 287) is full of item pictures, and the marker is bright at x 640
        var mid = new Png(roll);
        Assert.True(mid.DistinctColours(40, 120, 1240, 285) >= 200, "the strip is nearly empty mid-roll");
        Assert.True(mid.Contains(636, 150, 644, 260, new SKColor(255, 214, 92), 30), $"no marker line, found {mid.At(640, 200)}");

        // the drop panel: a named, priced item over the dimmed page
        var shown = File.ReadAllLines(dropLabels);
        var name = Assert.Single(shown, l => l.StartsWith("DropPanelName\t", StringComparison.Ordinal) || l.StartsWith("DropPanelSmallName\t", StringComparison.Ordinal));
        Assert.Contains(" | ", name);
        Assert.Contains(shown, l => l.StartsWith("DropPanelPrice\t", StringComparison.Ordinal) && l.EndsWith(" G", StringComparison.Ordinal));
        var panel = new Png(drop);
        Assert.True(panel.DistinctColours(400, 160, 880, 460) >= 60, "the drop panel shows no picture");

        // kept: the panel is gone, the page and its strip are back
        var after = File.ReadAllLines(afterLabels);
        Assert.DoesNotContain(after, l => l.StartsWith("DropPanelName\t", StringComparison.Ordinal));
        // the page's title is the case's own name, once ("ASHFALL CASE")
        Assert.Contains(after, l => l.StartsWith("Title\t", StringComparison.Ordinal) && l.EndsWith(" CASE", StringComparison.Ordinal) && !l.Contains(": ", StringComparison.Ordinal));
    }
}
