using Lootline.Desktop.Tests.Window;
using SkiaSharp;
using Xunit;

namespace Lootline.Desktop.Tests.Cases;

/// <summary>
/// Several cases at once in the real window: ten refused to a new player's 250 gold, then five: the stacked strips
/// rolling (scrolled), their summary, selling the chosen ones.
/// </summary>
public class MultiOpeningWindowTests
{
    [Theory]
    [InlineData("en-US", "1280x720", "Your 5 drops", "Sell chosen (2)")]
    [InlineData("pt-BR", "1280x720", "Seus 5 itens", "Vender escolhidos (2)")]
    [InlineData("ru-RU", "1280x720", "Ваши предметы: 5", "Продать выбранные (2)")]
    [InlineData("en-US", "1920x1080", "Your 5 drops", "Sell chosen (2)")]
    public void Ten_are_refused_to_short_gold_and_five_roll_together_into_a_summary_that_sells_the_chosen_ones(string language, string size, string title, string sellChosen)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        var roll = game.PathIn("roll.png");
        var summary = game.PathIn("summary.png");
        var refused = game.PathIn("refused.png");
        var refusedLabels = game.PathIn("refused.txt");
        var summaryLabels = game.PathIn("summary.txt");
        var afterLabels = game.PathIn("after.txt");
        var script =
            "wait-screen Main 30; frames 10; click-name TermsConfirmButton; frames 5; " +
            "click-name CollectionCard(Clone); frames 5; key Digit0; frames 2; click-name OpenCaseButton; frames 5; " +
            $"screenshot {refused}; dump-labels {refusedLabels}; key Digit5; frames 2; click-name OpenCaseButton; click-name ConfirmOpenButton; " +
            $"wait 1.5; screenshot {roll}; wait 12; frames 30; key Digit1; key Digit3; frames 5; " +
            $"screenshot {summary}; dump-labels {summaryLabels}; key Backspace; frames 5; dump-labels {afterLabels}";
        var r = game.Run("--mute", "--seed", "7", "--lang", language, "--size", size, "--script-inline", script, "--frames", "1");
        Assert.True(r.ExitCode == 0, r.Errors);
        KeepForLooking(language, size, refused, roll, summary);

        // ten cost more than 250 gold: refused at the press of Open, with the page's note saying why
        var note = File.ReadAllLines(refusedLabels);
        Assert.Contains(note, l => l.StartsWith("RefusalNoteText\t", StringComparison.Ordinal));
        Assert.DoesNotContain(note, l => l.StartsWith("MultiRollCaption\t", StringComparison.Ordinal));

        var k = size == "1920x1080" ? 1.5f : 1f;
        int X(int x) => (int)(x * k);
        // mid-roll: the stacked strips are full of item pictures, each with its bright marker at the window's middle
        var mid = new Png(roll);
        Assert.True(mid.DistinctColours(X(40), X(130), X(1240), X(610)) >= 300, "the strips are nearly empty mid-roll");
        foreach (var y in new[] { 150, 276, 402, 528 })
            Assert.True(mid.Contains(X(636), X(y), X(644), X(y + 40), new SKColor(255, 214, 92), 30), $"no marker at y {y}, found {mid.At(X(640), X(y + 20))}");

        // the summary: five named, priced drops, two chosen, the total
        var shown = File.ReadAllLines(summaryLabels);
        Assert.Contains(shown, l => l == "MultiSummaryTitle\t" + title);
        Assert.Equal(5, shown.Count(l => l.StartsWith("MultiSummaryRow", StringComparison.Ordinal) && l.Contains("Name\t", StringComparison.Ordinal) && l.Contains(" | ", StringComparison.Ordinal)));
        Assert.Equal(5, shown.Count(l => l.StartsWith("MultiSummaryRow", StringComparison.Ordinal) && l.Contains("Price\t", StringComparison.Ordinal) && l.EndsWith(" G", StringComparison.Ordinal)));
        Assert.Contains(shown, l => l.StartsWith("MultiSummaryTotal\t", StringComparison.Ordinal) && l.EndsWith(" G", StringComparison.Ordinal));
        Assert.Contains(shown, l => l == "MultiSellChosenButtonText\t" + sellChosen);
        Assert.True(new Png(summary).DistinctColours(X(300), X(100), X(980), X(560)) >= 40);

        // sold: the summary is gone, the case page is back
        var after = File.ReadAllLines(afterLabels);
        Assert.DoesNotContain(after, l => l.StartsWith("MultiSummaryTitle\t", StringComparison.Ordinal));
        Assert.Contains(after, l => l.StartsWith("OpenCountCaption\t", StringComparison.Ordinal));
    }

    // With LOOTLINE_KEEP_SHOTS set to a folder, the screenshots are copied there to be looked at.
    private static void KeepForLooking(string language, string size, params string[] shots)
    {
        if (Environment.GetEnvironmentVariable("LOOTLINE_KEEP_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        foreach (var shot in shots)
            File.Copy(shot, Path.Combine(folder, $"multi-{language}-{size}-{Path.GetFileName(shot)}"), overwrite: true);
    }
}
