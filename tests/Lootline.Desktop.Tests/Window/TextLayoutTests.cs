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

        public float InkCentre(int codePoint, bool bold, float size) => Centre(codePoint) * size / 20;

        // capitals stand 3 above the small letters
        public float MarkLift(int letter, int mark, bool bold, float size) => char.IsUpper((char)letter) ? 3 : 0;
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
    [InlineData("Hi \u05E9\u05DC\u05D5\u05DD! <b>\u0628\u064A\u062A</b> q\u0301x e\u0301")]
    [InlineData("Best: \u001B<b>Z\u00E9\u001B\u001B</b> and \u001B<color=#FF0000>")] // a typed name, escaped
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

    // ---- names in other scripts ----

    /// <summary>The glyphs as drawn from left to right, as text.</summary>
    private static string Drawn(TextLayoutResult r) =>
        string.Concat(r.Glyphs.OrderBy(g => g.X).Select(g => char.ConvertFromUtf32(g.CodePoint)));

    [Theory]
    [InlineData("שלום", "םולש")]                       // Hebrew reads right to left
    [InlineData("Hi שלום!", "Hi םולש!")]              // inside a left-to-right text, only the Hebrew turns
    [InlineData("א 12 ב", "ב 12 א")]                 // a number between Hebrew words keeps its order
    [InlineData("(אב)", "(בא)")]
    [InlineData("\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91")]  // Arabic letters join: initial, medial, final, right to left
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")] // lam and alef make one glyph; the meem after it stands alone
    [InlineData("\u0627\u0628", "\uFE8F\uFE8D")]           // alef never joins the letter after it
    [InlineData("\u067E\u0627", "\uFE8E\uFB58")]           // a Persian peh joins like the Arabic letters
    public void Right_to_left_names_read_in_order_and_arabic_letters_join(string text, string drawn) =>
        Assert.Equal(drawn.Replace(" ", ""), Drawn(Lay(text, 20, 400, 40))); // spaces are not drawn

    [Fact]
    public void A_combining_mark_takes_no_room_and_sits_over_its_letter()
    {
        // a letter with a precomposed form becomes that one character
        Assert.Equal("é", Drawn(Lay("e\u0301", 20, 400, 40)));
        var r = Lay("q\u0301x", 20, 400, 40); // no precomposed q with acute
        Assert.Equal(3, r.Glyphs.Count);
        Assert.Equal(20, r.LineWidths[0], 3); // two letters of 10; the mark adds nothing
        var (q, mark, x) = (r.Glyphs[0], r.Glyphs[1], r.Glyphs[2]);
        Assert.Equal(0x0301, mark.CodePoint);
        Assert.Equal(q.X + Centre(q.CodePoint) - Centre(0x0301), mark.X, 3);
        Assert.Equal(10, x.X, 3);
        Assert.Equal(q.LineTop, mark.LineTop, 3);
        // over a capital the mark rises to clear it
        var capital = Lay("Q\u0301", 20, 400, 40).Glyphs;
        Assert.Equal(capital[0].LineTop - 3, capital[1].LineTop, 3);
        // in right-to-left text the mark stays with its letter
        var hebrew = Lay("\u05D0\u05B8\u05D1", 20, 400, 40);
        var alef = hebrew.Glyphs.Single(g => g.CodePoint == 0x05D0);
        var qamats = hebrew.Glyphs.Single(g => g.CodePoint == 0x05B8);
        Assert.Equal(10, alef.X, 3); // bet is drawn first, on the left
        Assert.Equal(alef.X + Centre(0x05D0) - Centre(0x05B8), qamats.X, 3);
    }

    // the stand-in font's ink is centred in its advance, except for marks, whose ink is narrow
    private static float Centre(int codePoint) => codePoint is 0x0301 or 0x05B8 ? 2 : 5;
}
