using Lootline.Engine.Media;

namespace Lootline.Engine.Widgets;

/// <summary>A stretch of text with one style.</summary>
/// <param name="Color">The colour from a colour tag, or null for the label's own colour.</param>
/// <param name="Link">The id of the enclosing link tag, or null.</param>
public readonly record struct TextRun(string Text, Color32? Color, bool Bold, string? Link);

/// <summary>
/// The rich text of a label, read into lines of styled runs. Tags: <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>#RRGGBBAA</c> (quotes allowed) up to <c>&lt;/color&gt;</c> or, unclosed, to the end; <c>&lt;b&gt;…&lt;/b&gt;</c>;
/// <c>&lt;br&gt;</c> and "\n" break lines; <c>&lt;link="id"&gt;…&lt;/link&gt;</c> marks a link. Colour tags nest.
/// Anything else between angle brackets is shown as it stands. A character after <see cref="Literal"/> is shown
/// as it stands too: <see cref="Escape"/> puts a text that players typed (a name) into a label that way.
/// </summary>
public sealed class RichText
{
    private RichText(List<List<TextRun>> lines) => Lines = lines;

    public IReadOnlyList<IReadOnlyList<TextRun>> Lines { get; }

    /// <summary>The text without tags, lines joined by "\n".</summary>
    public string PlainText => string.Join("\n", Lines.Select(l => string.Concat(l.Select(r => r.Text))));

    /// <summary>Marks the character after it as plain text, never the start of a tag.</summary>
    public const char Literal = '\u001B';

    /// <summary>
    /// <paramref name="text"/> as it should be shown inside rich text, exactly as it stands: no tag of it is read
    /// (every "&lt;" and the marker itself are marked as plain), and a line break or other control character
    /// is a space.
    /// </summary>
    public static string Escape(string text)
    {
        var plain = true;
        foreach (var ch in text)
            if (ch == '<' || char.IsControl(ch)) { plain = false; break; }
        if (plain) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            if (ch is '<' or Literal) sb.Append(Literal).Append(ch);
            else sb.Append(char.IsControl(ch) ? ' ' : ch);
        }
        return sb.ToString();
    }

    public static RichText Parse(string text)
    {
        var builder = new RunBuilder();
        Walk(text, ref builder);
        builder.Flush();
        return new RichText(builder.Lines);
    }

    /// <summary>Collects the walk into lines of runs: a run ends at a tag the walk applies or at a line break.</summary>
    private struct RunBuilder : IRichTextSink
    {
        public readonly List<List<TextRun>> Lines = [[]];
        private readonly System.Text.StringBuilder sb = new();
        private RichStyle style;

        public RunBuilder() { }

        public void Text(ReadOnlySpan<char> stretch, in RichStyle style)
        {
            sb.Append(stretch);
            this.style = style;
        }

        public void Flush()
        {
            if (sb.Length == 0) return;
            Lines[^1].Add(new TextRun(sb.ToString(), style.Color, style.Bold, style.Link));
            sb.Clear();
        }

        public void LineBreak()
        {
            Flush();
            Lines.Add([]);
        }
    }

    /// <summary>
    /// Reads the text's tags and hands <paramref name="sink"/> its visible stretches with their styles, a
    /// <see cref="IRichTextSink.Flush"/> at each tag it applies and a <see cref="IRichTextSink.LineBreak"/> at
    /// each break, without making a text of its own (only a link tag's id is made), so the front end can lay a
    /// text that changes every second out without leaving anything behind.
    /// </summary>
    public static void Walk<TSink>(string text, ref TSink sink) where TSink : struct, IRichTextSink
    {
        Span<Color32> shallow = stackalloc Color32[16];
        List<Color32>? deep = null; // colour tags nested deeper than the stack holds
        var colors = 0;
        var style = default(RichStyle);
        var from = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n' || ch == '\r')
            {
                if (i > from) sink.Text(text.AsSpan(from, i - from), style);
                if (ch == '\n') sink.LineBreak();
                from = ++i;
                continue;
            }
            if (ch == Literal && i + 1 < text.Length)
            {
                // the marker is dropped and the character after it joins the stretch as it stands
                if (i > from) sink.Text(text.AsSpan(from, i - from), style);
                from = i + 1;
                i += 2;
                continue;
            }
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryReadTag(text.AsSpan(i + 1, close - i - 1).Trim(), out var tag))
                {
                    if (i > from) sink.Text(text.AsSpan(from, i - from), style);
                    if (tag.Kind == TagKind.Break) sink.LineBreak();
                    else sink.Flush();
                    switch (tag.Kind)
                    {
                        case TagKind.ColorOpen:
                            if (colors < shallow.Length) shallow[colors] = tag.Color;
                            else (deep ??= []).Add(tag.Color);
                            colors++;
                            break;
                        case TagKind.ColorClose:
                            if (colors > shallow.Length) deep!.RemoveAt(deep.Count - 1);
                            if (colors > 0) colors--;
                            break;
                        case TagKind.BoldOpen: style.BoldDepth++; break;
                        case TagKind.BoldClose: if (style.BoldDepth > 0) style.BoldDepth--; break;
                        case TagKind.LinkOpen: style.Link = tag.Link; break;
                        case TagKind.LinkClose: style.Link = null; break;
                    }
                    style.Color = colors == 0 ? null : colors <= shallow.Length ? shallow[colors - 1] : deep![^1];
                    from = i = close + 1;
                    continue;
                }
            }
            i++;
        }
        if (text.Length > from) sink.Text(text.AsSpan(from), style);
    }

    private enum TagKind { Break, ColorOpen, ColorClose, BoldOpen, BoldClose, LinkOpen, LinkClose }

    private readonly record struct Tag(TagKind Kind, Color32 Color = default, string? Link = null);

    private static bool TryReadTag(ReadOnlySpan<char> tag, out Tag result)
    {
        result = default;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("br /", StringComparison.OrdinalIgnoreCase)) { result = new Tag(TagKind.Break); return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { result = new Tag(TagKind.ColorClose); return true; }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { result = new Tag(TagKind.BoldOpen); return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { result = new Tag(TagKind.BoldClose); return true; }
        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase)) { result = new Tag(TagKind.LinkClose); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[6..]);
            if (v.StartsWith('#') && Color32.TryParseHex(v, out var c)) { result = new Tag(TagKind.ColorOpen, c); return true; }
            return false;
        }
        if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
        {
            result = new Tag(TagKind.LinkOpen, Link: Unquote(tag[5..]).ToString());
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }
}

/// <summary>The style a stretch of rich text is drawn in.</summary>
public struct RichStyle
{
    /// <summary>The colour of the innermost open colour tag, or null for the label's own colour.</summary>
    public Color32? Color;
    /// <summary>How many bold tags are open.</summary>
    public int BoldDepth;
    /// <summary>The id of the enclosing link tag, or null.</summary>
    public string? Link;

    public readonly bool Bold => BoldDepth > 0;
}

/// <summary>What <see cref="RichText.Walk"/> hands its findings to.</summary>
public interface IRichTextSink
{
    /// <summary>A stretch of visible characters, all in one style.</summary>
    void Text(ReadOnlySpan<char> stretch, in RichStyle style);

    /// <summary>A tag was applied here (a run of the text ends).</summary>
    void Flush();

    /// <summary>A line ends here.</summary>
    void LineBreak();
}
