/*
 * Checks how RichText.Parse turns marked-up text into lines of runs, each with its text, colour,
 * link and bold flag. The first tests look at the plain text, including player text passed through
 * RichText.Escape, which must come out with its tags unread. The later ones look at the runs
 * themselves: how colours nest, and where links and bold begin and end.
 */
using Lootline.Engine.Media;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("a\nb", "a\nb")]
    [InlineData("<b>bold</b> text", "bold text")]
    [InlineData("<color=#FF0000>red</color>!", "red!")]
    [InlineData("1 < 2 and <unknown> stays", "1 < 2 and <unknown> stays")]
    [InlineData("<link=\"site\">here</link>", "here")]
    public void Tags_are_read_and_everything_else_is_shown(string text, string plain) =>
        Assert.Equal(plain, RichText.Parse(text).PlainText);

    // A player's own text (a name) is drawn as typed: no tag of it is read, whatever it holds.
    [Theory]
    [InlineData("<size=300>Big</size>", "<size=300>Big</size>")]
    [InlineData("one<br>two", "one<br>two")]
    [InlineData("<color=#FF0000>Red</color>", "<color=#FF0000>Red</color>")]
    [InlineData("<link=\"https://a.example\">go</link>", "<link=\"https://a.example\">go</link>")]
    [InlineData("<b>x", "<b>x")]
    [InlineData("two\nlines\r", "two lines ")]       // a line break typed or pasted is a space
    [InlineData("\u001B<br>\u001B", "\u001B<br>\u001B")] // the escape's own marker typed in
    public void An_escaped_text_is_shown_exactly_as_it_is(string typed, string shown)
    {
        var rich = RichText.Parse("Hi " + RichText.Escape(typed) + " <b>!</b>");
        Assert.Equal("Hi " + shown + " !", rich.PlainText);
        Assert.Single(rich.Lines);
        // The greeting, the typed text and the space after it must form one run that is not bold;
        // Single fails if a typed tag split it or turned it bold.
        var own = rich.Lines[0].Single(r => !r.Bold);
        Assert.Null(own.Color);
        Assert.Null(own.Link);
    }

    [Fact]
    public void An_unclosed_colour_runs_to_the_end_and_colours_nest()
    {
        var rich = RichText.Parse("Free in <color=#D3D42DFF>05:09<br>left <color=#00FF00>x</color> y");
        // The runs in order are "Free in " without colour, "05:09" and "left " in gold, "x" in
        // green and " y" in gold again, so the open colour carries across the line break.
        var runs = rich.Lines.SelectMany(l => l).ToList();
        var gold = new Color32(0xD3, 0xD4, 0x2D, 0xFF);
        Assert.Null(runs[0].Color);
        Assert.Equal(gold, runs[1].Color);
        Assert.Equal(2, rich.Lines.Count);
        Assert.Equal(new Color32(0, 255, 0), runs.Single(r => r.Text == "x").Color);
        Assert.Equal(gold, runs.Last().Color); // back to the outer colour, never closed
    }

    [Fact]
    public void Links_carry_their_id_and_bold_its_flag()
    {
        var runs = RichText.Parse("Made by <link=\"zandoLiff\"><b>friends</b></link>.").Lines[0];
        var word = runs.Single(r => r.Text == "friends");
        Assert.Equal("zandoLiff", word.Link);
        Assert.True(word.Bold);
        Assert.Null(runs[^1].Link);
    }

    [Fact]
    public void Colours_nested_deeper_than_usual_come_back_out_in_order()
    {
        // The red value doubles as the depth: shade 1 is the outermost and shade 40 the innermost.
        var shades = Enumerable.Range(1, 40).Select(i => new Color32((byte)i, 0, 0)).ToArray();
        // The text opens all 40 colours, each followed by its number, then closes them one by one
        // with x1 to x40 after the closings.
        var text = string.Concat(shades.Select(c => $"<color=#{c.R:X2}0000>{c.R}")) + string.Concat(shades.Select(c => $"</color>x{c.R}"));
        var runs = RichText.Parse(text).Lines[0];
        Assert.Equal(shades, runs.Take(40).Select(r => r.Color!.Value));
        // after closing colour k (from the innermost out) the text is in colour k - 1
        Assert.Equal(shades.Reverse().Skip(1).Cast<Color32?>().Append(null), runs.Skip(40).Select(r => r.Color));
    }
}
