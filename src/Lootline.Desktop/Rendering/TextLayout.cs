using Lootline.Engine.Media;
using Lootline.Engine.Widgets;

namespace Lootline.Desktop.Rendering;

/// <summary>How wide glyphs are: the advance of a code point at a font size, in the same units as the size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codePoint, bool bold, float size);

    /// <summary>Where the middle of the glyph's ink lies, from its start: a combining mark is centred over its letter by it.</summary>
    float InkCentre(int codePoint, bool bold, float size) => Advance(codePoint, bold, size) / 2;

    /// <summary>How far a combining mark must rise to clear a letter taller than the small letters it is drawn for (0 for none).</summary>
    float MarkLift(int letter, int mark, bool bold, float size) => 0;
}

public readonly record struct TextStyle(Color32? Color, bool Bold, string? Link);

/// <summary>A glyph placed in the label's rectangle: x from the left edge, the line's top from the top edge (down).</summary>
public readonly record struct PlacedGlyph(int CodePoint, float X, float LineTop, int Style);

/// <summary>A stretch of link text on one line (for the underline and the link's clickable area).</summary>
public readonly record struct LinkSpan(string Link, int Style, float X0, float X1, float LineTop);

public sealed class TextLayoutResult
{
    public float Size { get; internal set; }
    public float LineHeight { get; internal set; }
    public int LineCount { get; internal set; }
    public List<PlacedGlyph> Glyphs { get; } = [];
    public List<TextStyle> Styles { get; } = [];
    public List<LinkSpan> Links { get; } = [];
    /// <summary>Widths of the laid-out lines.</summary>
    public List<float> LineWidths { get; } = [];

    internal void Clear()
    {
        Glyphs.Clear();
        Styles.Clear();
        Links.Clear();
        LineWidths.Clear();
    }
}

/// <summary>
/// Lays rich text out in a rectangle: wraps at spaces within the width, shrinks the size (best fit) until the
/// text fits down to the minimum size, breaks words that are still too long, and aligns lines nine ways.
/// Right-to-left names, joined Arabic letters and combining marks are shaped on the way (TextLayout.Shaping.cs).
/// </summary>
public static partial class TextLayout
{
    private readonly record struct Ch(int Cp, int Style);

    /// <summary>The working lists of one layout, kept per thread so a layout allocates only its result.</summary>
    private sealed class Scratch
    {
        public readonly List<Ch> Chars = [];
        /// <summary>The text's lines as ranges of <see cref="Chars"/>.</summary>
        public readonly List<(int Start, int End)> Lines = [];
        /// <summary>The lines after wrapping: each a range of <see cref="Chars"/> (a break drops the spaces at it) and its width.</summary>
        public readonly List<(int Start, int End, float Width)> Wrapped = [];
    }

    [ThreadStatic] private static Scratch? scratch;

    public static TextLayoutResult Layout(RichText rich, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics) =>
        Layout(rich.Lines, fontSize, minFontSize, bestFit, wrap, bold, align, lineSpacing, width, height, metrics);

    /// <summary>Lays plain text out as it stands (no tags read), on one line per "\n".</summary>
    public static TextLayoutResult LayoutPlain(string text, float fontSize, bool bold, TextAlign align, float width, float height, IGlyphMetrics metrics) =>
        Layout(text.Split('\n').Select(l => (IReadOnlyList<TextRun>)[new TextRun(l, null, false, null)]).ToList(),
            fontSize, fontSize, false, false, bold, align, 1.15f, width, height, metrics);

    public static TextLayoutResult Layout(IReadOnlyList<IReadOnlyList<TextRun>> richLines, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics) =>
        Layout(richLines, fontSize, minFontSize, bestFit, wrap, bold, align, lineSpacing, width, height, metrics, null);

    /// <summary>Lays the text out into <paramref name="into"/> (emptied first), or into a new result when null.</summary>
    public static TextLayoutResult Layout(IReadOnlyList<IReadOnlyList<TextRun>> richLines, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics, TextLayoutResult? into)
    {
        var (sc, result) = Begin(into);
        for (var l = 0; l < richLines.Count; l++)
        {
            var line = richLines[l];
            var lineStart = sc.Chars.Count;
            for (var r = 0; r < line.Count; r++)
            {
                var run = line[r];
                AddChars(sc, result.Styles, run.Text, new TextStyle(run.Color, run.Bold || bold, run.Link));
            }
            EndLine(sc, lineStart);
        }
        return Place(sc, result, fontSize, minFontSize, bestFit, wrap, align, lineSpacing, width, height, metrics);
    }

    /// <summary>
    /// Lays a label's text out, reading its tags as it goes (see <see cref="RichText.Walk"/>), into
    /// <paramref name="into"/>: a text that changes every second is laid out with nothing left behind.
    /// </summary>
    public static TextLayoutResult LayoutRich(string text, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics, TextLayoutResult? into)
    {
        var (sc, result) = Begin(into);
        var reader = new CharReader(sc, result.Styles, bold);
        RichText.Walk(text, ref reader);
        EndLine(sc, reader.LineStart);
        return Place(sc, result, fontSize, minFontSize, bestFit, wrap, align, lineSpacing, width, height, metrics);
    }

    /// <summary>Turns the walk of a rich text into the layout's characters and lines.</summary>
    private struct CharReader(Scratch sc, List<TextStyle> styles, bool bold) : IRichTextSink
    {
        public int LineStart;

        public readonly void Text(ReadOnlySpan<char> stretch, in RichStyle style) =>
            AddChars(sc, styles, stretch, new TextStyle(style.Color, style.Bold || bold, style.Link));

        public readonly void Flush() { }

        public void LineBreak()
        {
            EndLine(sc, LineStart);
            LineStart = sc.Chars.Count;
        }
    }

    private static (Scratch, TextLayoutResult) Begin(TextLayoutResult? into)
    {
        var sc = scratch ??= new Scratch();
        sc.Chars.Clear();
        sc.Lines.Clear();
        sc.Wrapped.Clear();
        var result = into ?? new TextLayoutResult();
        result.Clear();
        return (sc, result);
    }

    /// <summary>Ends the line that started at <paramref name="lineStart"/>: its Arabic letters take their joined forms.</summary>
    private static void EndLine(Scratch sc, int lineStart)
    {
        JoinArabic(sc.Chars, lineStart);
        sc.Lines.Add((lineStart, sc.Chars.Count));
    }

    /// <summary>The stretch with its letters and marks composed (a new text only when it has a mark).</summary>
    private static ReadOnlySpan<char> Composed(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
            if (ch >= 0x0300 && !char.IsSurrogate(ch) && IsMark(ch)) return Composed(text.ToString());
        return text;
    }

    private static void AddChars(Scratch sc, List<TextStyle> styles, ReadOnlySpan<char> t, TextStyle style)
    {
        t = Composed(t);
        var si = styles.IndexOf(style);
        if (si < 0) { si = styles.Count; styles.Add(style); }
        for (var i = 0; i < t.Length; i++)
        {
            int cp = t[i];
            if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { cp = char.ConvertToUtf32(t[i], t[i + 1]); i++; }
            if (cp == '\t') cp = ' ';
            sc.Chars.Add(new Ch(cp, si));
        }
    }

    private static TextLayoutResult Place(Scratch sc, TextLayoutResult result, float fontSize, float minFontSize, bool bestFit, bool wrap,
        TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics)
    {
        var styles = result.Styles;
        var chars = sc.Chars;
        var size = MathF.Max(1, fontSize);
        if (bestFit && !Fits(sc, styles, size, wrap, lineSpacing, width, height, metrics))
        {
            // the largest size that fits, by bisection between the minimum and the asked size
            var lo = MathF.Max(1, MathF.Min(minFontSize, size));
            var hi = size;
            if (Fits(sc, styles, lo, wrap, lineSpacing, width, height, metrics))
            {
                for (var i = 0; i < 8 && hi - lo > 0.25f; i++)
                {
                    var mid = (lo + hi) / 2;
                    if (Fits(sc, styles, mid, wrap, lineSpacing, width, height, metrics)) lo = mid; else hi = mid;
                }
            }
            size = lo;
        }

        Wrap(sc, styles, size, wrap, width, metrics, breakLongWords: wrap);
        var wrapped = sc.Wrapped;
        var lineH = size * lineSpacing;
        result.Size = size;
        result.LineHeight = lineH;
        result.LineCount = wrapped.Count;
        var blockH = wrapped.Count == 0 ? 0 : (wrapped.Count - 1) * lineH + size;
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => height - blockH,
            _ => (height - blockH) / 2,
        };
        for (var li = 0; li < wrapped.Count; li++)
        {
            var (from, to, lineWidth) = wrapped[li];
            result.LineWidths.Add(lineWidth);
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => width - lineWidth,
                _ => (width - lineWidth) / 2,
            };
            var lineTop = top + li * lineH;
            string? link = null;
            int linkStyle = -1;
            float linkStart = 0;
            var visual = VisualOrder(chars, from, to);
            // the letter a combining mark sits over: where it starts and the middle of its ink
            var letterX = float.NaN;
            var letterCentre = 0f;
            var letter = 0;
            for (var n = from; n < to; n++)
            {
                var k = visual == null ? n : visual[n - from];
                var c = chars[k];
                var st = styles[c.Style];
                if (IsMark(c.Cp))
                {
                    if (float.IsNaN(letterX)) result.Glyphs.Add(new PlacedGlyph(c.Cp, x, lineTop, c.Style));
                    else result.Glyphs.Add(new PlacedGlyph(c.Cp, letterX + letterCentre - metrics.InkCentre(c.Cp, st.Bold, size),
                        lineTop - metrics.MarkLift(letter, c.Cp, st.Bold, size), c.Style));
                    continue;
                }
                if (st.Link != link)
                {
                    if (link != null) result.Links.Add(new LinkSpan(link, linkStyle, linkStart, x, lineTop));
                    link = st.Link;
                    linkStyle = c.Style;
                    linkStart = x;
                }
                if (c.Cp != ' ')
                {
                    result.Glyphs.Add(new PlacedGlyph(c.Cp, x, lineTop, c.Style));
                    letterX = x;
                    letterCentre = metrics.InkCentre(c.Cp, st.Bold, size);
                    letter = c.Cp;
                }
                else letterX = float.NaN;
                x += metrics.Advance(c.Cp, st.Bold, size);
            }
            if (link != null) result.Links.Add(new LinkSpan(link, linkStyle, linkStart, x, lineTop));
        }
        return result;
    }

    private static bool Fits(Scratch sc, List<TextStyle> styles, float size, bool wrap, float lineSpacing,
        float width, float height, IGlyphMetrics metrics)
    {
        Wrap(sc, styles, size, wrap, width, metrics, breakLongWords: false);
        var wrapped = sc.Wrapped;
        var eps = 0.01f + width * 1e-4f;
        foreach (var (_, _, w) in wrapped)
            if (w > width + eps) return false;
        var blockH = wrapped.Count == 0 ? 0 : (wrapped.Count - 1) * size * lineSpacing + size;
        return blockH <= height + 0.01f;
    }

    /// <summary>Splits the lines at spaces so each fits the width (a word is never split unless asked), into <see cref="Scratch.Wrapped"/>.</summary>
    private static void Wrap(Scratch sc, List<TextStyle> styles, float size, bool wrap, float width, IGlyphMetrics metrics, bool breakLongWords)
    {
        var result = sc.Wrapped;
        var line = sc.Chars;
        result.Clear();
        foreach (var (ls, le) in sc.Lines)
        {
            if (!wrap)
            {
                var w = 0f;
                for (var k = ls; k < le; k++) w += Adv(line[k]);
                result.Add((ls, le, w));
                continue;
            }
            // the line being filled is always a run of neighbouring characters: [curStart, curEnd)
            int curStart = ls, curEnd = ls;
            var currentW = 0f;
            var i = ls;
            var any = false;
            while (i < le)
            {
                // the next space run and word
                var s = i;
                var spaceW = 0f;
                while (i < le && line[i].Cp == ' ') { spaceW += Adv(line[i]); i++; }
                var spaceEnd = i;
                var wordW = 0f;
                while (i < le && line[i].Cp != ' ') { wordW += Adv(line[i]); i++; }
                var wordEnd = i;
                if (curEnd > curStart && currentW + spaceW + wordW > width)
                {
                    result.Add((curStart, curEnd, currentW));
                    any = true;
                    currentW = 0;
                    s = spaceEnd; // spaces at a break are dropped
                    spaceW = 0;
                    curStart = curEnd = s;
                }
                if (curEnd == curStart) curStart = curEnd = s;
                curEnd = spaceEnd;
                currentW += spaceW;
                if (breakLongWords && wordW > width && width > 0)
                {
                    for (var k = spaceEnd; k < wordEnd; k++)
                    {
                        var a = Adv(line[k]);
                        if (curEnd > curStart && currentW + a > width)
                        {
                            result.Add((curStart, curEnd, currentW));
                            curStart = curEnd = k;
                            currentW = 0;
                        }
                        curEnd = k + 1;
                        currentW += a;
                    }
                }
                else
                {
                    curEnd = wordEnd;
                    currentW += wordW;
                }
            }
            if (curEnd > curStart || !any) result.Add((curStart, curEnd, currentW));
        }

        float Adv(Ch c) => IsMark(c.Cp) ? 0 : metrics.Advance(c.Cp, styles[c.Style].Bold, size);
    }
}
