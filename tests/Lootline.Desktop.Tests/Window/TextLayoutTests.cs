using Xunit;
using Lootline.Desktop.Rendering;
using Lootline.Engine.Widgets;

namespace Lootline.Desktop.Tests.Window;

/// <summary>Text layout with a fixed-pitch stand-in font: every glyph half the size wide, bold ones a bit wider.</summary>
public class TextLayoutTests
{
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codePoint, bool bold, float size) => size * (bold ? 0.6f : 0.5f);
    }

    private static TextLayoutResult Lay(string text, float size, float w, float h, bool bestFit = false, bool wrap = true,
        TextAlign align = TextAlign.TopLeft, float min = 4) =>
        TextLayout.Layout(RichText.Parse(text), size, min, bestFit, wrap, false, align, 1f, w, h, new Mono());

    private static List<string> Lines(TextLayoutResult r) =>
        r.Glyphs.GroupBy(g => g.LineTop).Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.CodePoint)))).ToList();

    [Fact]
    public void Lines_wrap_at_word_boundaries_within_the_width()
    {
        // 10 px glyphs in a 100 px box: ten characters a line
        var r = Lay("one two three four fivesixseveneight", 20, 100, 200);
        Assert.Equal(["onetwo", "threefour", "fivesixsev", "eneight"], Lines(r));
        Assert.All(r.LineWidths, w => Assert.True(w <= 100.01f, $"line of {w}"));
        // a hard break and a <br> both start a line; without wrapping a line just runs on
        Assert.Equal(["ab", "cd", "ef"], Lines(Lay("ab\ncd<br>ef", 20, 100, 200)));
        Assert.Single(Lines(Lay("one two three four five", 20, 100, 200, wrap: false)));
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_but_not_below_the_minimum()
    {
        var fits = Lay("a fairly long sentence to fit", 40, 200, 40, bestFit: true);
        Assert.True(fits.Size < 40 && fits.Size > 10, $"size {fits.Size}");
        Assert.True((fits.LineCount - 1) * fits.LineHeight + fits.Size <= 40.01f);
        Assert.Equal(40, Lay("short", 40, 200, 40, bestFit: true).Size);
        Assert.Equal(12, Lay(string.Concat(Enumerable.Repeat("word ", 200)), 40, 200, 40, bestFit: true, min: 12).Size);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.Center, 40, 40)]
    [InlineData(TextAlign.BottomRight, 80, 80)]
    [InlineData(TextAlign.Right, 80, 40)]
    [InlineData(TextAlign.Bottom, 40, 80)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlign align, float x, float top)
    {
        // "abcd" at size 20 is 40 wide and 20 tall in a 120 x 100 box
        var r = Lay("abcd", 20, 120, 100, align: align);
        Assert.Equal(x, r.Glyphs[0].X, 3);
        Assert.Equal(top, r.Glyphs[0].LineTop, 3);
    }

    [Fact]
    public void Styles_follow_the_tags_and_links_get_spans()
    {
        var r = Lay("a<color=#FF0000>b<b>c</b></color>d <link=\"x\">go</link>", 20, 400, 40);
        var styles = r.Glyphs.Select(g => r.Styles[g.Style]).ToList();
        Assert.Null(styles[0].Color);
        Assert.Equal(255, styles[1].Color!.Value.R);
        Assert.True(styles[2].Bold);
        Assert.Null(styles[3].Color);
        var link = Assert.Single(r.Links);
        Assert.Equal("x", link.Link);
        // "abcd " is 10 + 10 + 12 + 10 + 10 wide; the link covers "go"
        Assert.Equal(52, link.X0, 3);
        Assert.Equal(72, link.X1, 3);
    }

    [Theory]
    [InlineData("<b><color=#FFC846>35.00 G</color></b>   Free in: 59:47")]
    [InlineData("line one\r\nline <b>two</b><br>three <unknown> 1 < 2")]
    [InlineData("Made by <link=\"crew\"><b>friends</b></link>, <color=#00FF00>never closed")]
    [InlineData("<color='#FF000080'>a</color></color></b>\t<br />")]
    public void A_label_laid_out_from_its_text_matches_the_layout_of_its_parsed_runs(string text)
    {
        var fromRuns = TextLayout.Layout(RichText.Parse(text), 20, 4, true, true, false, TextAlign.Center, 1.1f, 180, 60, new Mono());
        var fromText = TextLayout.LayoutRich(text, 20, 4, true, true, false, TextAlign.Center, 1.1f, 180, 60, new Mono(), null);
        Assert.Equal(fromRuns.Glyphs, fromText.Glyphs);
        Assert.Equal(fromRuns.LineWidths, fromText.LineWidths);
        Assert.Equal(fromRuns.Links, fromText.Links);
        Assert.Equal(fromRuns.Glyphs.Select(g => fromRuns.Styles[g.Style]), fromText.Glyphs.Select(g => fromText.Styles[g.Style]));
        Assert.Equal(fromRuns.Size, fromText.Size);
    }

    [Fact]
    public void A_timer_text_laid_out_again_every_second_allocates_nothing()
    {
        var metrics = new Mono();
        var texts = Enumerable.Range(0, 60).Select(s => $"<b><color=#FFC846>35.00 G</color></b>   Free in: 59:{s:00}").ToArray();
        var layout = TextLayout.LayoutRich(texts[0], 18, 10, true, true, false, TextAlign.Center, 1.15f, 330, 30, metrics, null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) TextLayout.LayoutRich(t, 18, 10, true, true, false, TextAlign.Center, 1.15f, 330, 30, metrics, layout);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
