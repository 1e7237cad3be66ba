using Lootline.Engine.Media;
using Lootline.Engine.Widgets;

namespace Lootline.Desktop.Rendering;

/// <summary>How wide glyphs are: the advance of a code point at a font size, in the same units as the size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codePoint, bool bold, float size);
}

public readonly record struct TextStyle(Color32? Color, bool Bold, string? Link);

/// <summary>A glyph placed in the label's rectangle: x from the left edge, the line's top from the top edge (down).</summary>
public readonly record struct PlacedGlyph(int CodePoint, float X, float LineTop, int Style);

/// <summary>A stretch of link text on one line (for the underline and the link's clickable area).</summary>
public readonly record struct LinkSpan(string Link, int Style, float X0, float X1, float LineTop);

public sealed class TextLayoutResult
{
    public float Size { get; init; }
    public float LineHeight { get; init; }
    public int LineCount { get; init; }
    public List<PlacedGlyph> Glyphs { get; } = [];
    public List<TextStyle> Styles { get; init; } = [];
    public List<LinkSpan> Links { get; } = [];
    /// <summary>Widths of the laid-out lines.</summary>
    public List<float> LineWidths { get; } = [];
}

/// <summary>
/// Lays rich text out in a rectangle: wraps at spaces within the width, shrinks the size (best fit) until the
/// text fits down to the minimum size, breaks words that are still too long, and aligns lines nine ways.
/// </summary>
public static class TextLayout
{
    private readonly record struct Ch(int Cp, int Style);

    public static TextLayoutResult Layout(RichText rich, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics) =>
        Layout(rich.Lines, fontSize, minFontSize, bestFit, wrap, bold, align, lineSpacing, width, height, metrics);

    /// <summary>Lays plain text out as it stands (no tags read), on one line per "\n".</summary>
    public static TextLayoutResult LayoutPlain(string text, float fontSize, bool bold, TextAlign align, float width, float height, IGlyphMetrics metrics) =>
        Layout(text.Split('\n').Select(l => (IReadOnlyList<TextRun>)[new TextRun(l, null, false, null)]).ToList(),
            fontSize, fontSize, false, false, bold, align, 1.15f, width, height, metrics);

    public static TextLayoutResult Layout(IReadOnlyList<IReadOnlyList<TextRun>> richLines, float fontSize, float minFontSize, bool bestFit, bool wrap,
        bool bold, TextAlign align, float lineSpacing, float width, float height, IGlyphMetrics metrics)
    {
        var styles = new List<TextStyle>();
        var lines = new List<Ch[]>();
        foreach (var line in richLines)
        {
            var chars = new List<Ch>();
            foreach (var run in line)
            {
                var style = new TextStyle(run.Color, run.Bold || bold, run.Link);
                var si = styles.IndexOf(style);
                if (si < 0) { si = styles.Count; styles.Add(style); }
                var t = run.Text;
                for (var i = 0; i < t.Length; i++)
                {
                    int cp = t[i];
                    if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { cp = char.ConvertToUtf32(t[i], t[i + 1]); i++; }
                    if (cp == '\t') cp = ' ';
                    chars.Add(new Ch(cp, si));
                }
            }
            lines.Add([.. chars]);
        }

        var size = MathF.Max(1, fontSize);
        if (bestFit && !Fits(lines, styles, size, wrap, lineSpacing, width, height, metrics))
        {
            // the largest size that fits, by bisection between the minimum and the asked size
            var lo = MathF.Max(1, MathF.Min(minFontSize, size));
            var hi = size;
            if (Fits(lines, styles, lo, wrap, lineSpacing, width, height, metrics))
            {
                for (var i = 0; i < 8 && hi - lo > 0.25f; i++)
                {
                    var mid = (lo + hi) / 2;
                    if (Fits(lines, styles, mid, wrap, lineSpacing, width, height, metrics)) lo = mid; else hi = mid;
                }
            }
            size = lo;
        }

        var wrapped = Wrap(lines, styles, size, wrap, width, metrics, breakLongWords: wrap);
        var lineH = size * lineSpacing;
        var result = new TextLayoutResult { Size = size, LineHeight = lineH, LineCount = wrapped.Count, Styles = styles };
        var blockH = wrapped.Count == 0 ? 0 : (wrapped.Count - 1) * lineH + size;
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => height - blockH,
            _ => (height - blockH) / 2,
        };
        for (var li = 0; li < wrapped.Count; li++)
        {
            var (chars, lineWidth) = wrapped[li];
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
            foreach (var c in chars)
            {
                var st = styles[c.Style];
                if (st.Link != link)
                {
                    if (link != null) result.Links.Add(new LinkSpan(link, linkStyle, linkStart, x, lineTop));
                    link = st.Link;
                    linkStyle = c.Style;
                    linkStart = x;
                }
                if (c.Cp != ' ') result.Glyphs.Add(new PlacedGlyph(c.Cp, x, lineTop, c.Style));
                x += metrics.Advance(c.Cp, st.Bold, size);
            }
            if (link != null) result.Links.Add(new LinkSpan(link, linkStyle, linkStart, x, lineTop));
        }
        return result;
    }

    private static bool Fits(List<Ch[]> lines, List<TextStyle> styles, float size, bool wrap, float lineSpacing,
        float width, float height, IGlyphMetrics metrics)
    {
        var wrapped = Wrap(lines, styles, size, wrap, width, metrics, breakLongWords: false);
        var eps = 0.01f + width * 1e-4f;
        foreach (var (_, w) in wrapped)
            if (w > width + eps) return false;
        var blockH = wrapped.Count == 0 ? 0 : (wrapped.Count - 1) * size * lineSpacing + size;
        return blockH <= height + 0.01f;
    }

    /// <summary>Splits the lines at spaces so each fits the width (a word is never split unless asked).</summary>
    private static List<(Ch[] Chars, float Width)> Wrap(List<Ch[]> lines, List<TextStyle> styles, float size, bool wrap,
        float width, IGlyphMetrics metrics, bool breakLongWords)
    {
        var result = new List<(Ch[], float)>();
        float Adv(Ch c) => metrics.Advance(c.Cp, styles[c.Style].Bold, size);
        foreach (var line in lines)
        {
            if (!wrap)
            {
                var w = 0f;
                foreach (var c in line) w += Adv(c);
                result.Add((line, w));
                continue;
            }
            var current = new List<Ch>();
            var currentW = 0f;
            var i = 0;
            var any = false;
            while (i < line.Length)
            {
                // the next space run and word
                var s = i;
                var spaceW = 0f;
                while (i < line.Length && line[i].Cp == ' ') { spaceW += Adv(line[i]); i++; }
                var spaceEnd = i;
                var wordW = 0f;
                while (i < line.Length && line[i].Cp != ' ') { wordW += Adv(line[i]); i++; }
                var wordEnd = i;
                if (current.Count > 0 && currentW + spaceW + wordW > width)
                {
                    result.Add(([.. current], currentW));
                    any = true;
                    current.Clear();
                    currentW = 0;
                    s = spaceEnd; // spaces at a break are dropped
                    spaceW = 0;
                }
                for (var k = s; k < spaceEnd; k++) current.Add(line[k]);
                currentW += spaceW;
                if (breakLongWords && wordW > width && width > 0)
                {
                    for (var k = spaceEnd; k < wordEnd; k++)
                    {
                        var a = Adv(line[k]);
                        if (current.Count > 0 && currentW + a > width)
                        {
                            result.Add(([.. current], currentW));
                            current.Clear();
                            currentW = 0;
                        }
                        current.Add(line[k]);
                        currentW += a;
                    }
                }
                else
                {
                    for (var k = spaceEnd; k < wordEnd; k++) current.Add(line[k]);
                    currentW += wordW;
                }
            }
            if (current.Count > 0 || !any) result.Add(([.. current], currentW));
        }
        return result;
    }
}
