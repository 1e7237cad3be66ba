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
        var lines = new List<List<TextRun>> { new() };
        var colors = new Stack<Color32>();
        var bold = 0;
        string? link = null;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            lines[^1].Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, link));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n') { Flush(); lines.Add([]); i++; continue; }
            if (ch == '\r') { i++; continue; }
            if (ch == Literal && i + 1 < text.Length) { sb.Append(text[i + 1]); i += 2; continue; }
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, out var apply))
                    {
                        Flush();
                        switch (apply.Kind)
                        {
                            case TagKind.Break: lines.Add([]); break;
                            case TagKind.ColorOpen: colors.Push(apply.Color); break;
                            case TagKind.ColorClose: if (colors.Count > 0) colors.Pop(); break;
                            case TagKind.BoldOpen: bold++; break;
                            case TagKind.BoldClose: if (bold > 0) bold--; break;
                            case TagKind.LinkOpen: link = apply.Link; break;
                            case TagKind.LinkClose: link = null; break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return new RichText(lines);
    }

    private enum TagKind { Break, ColorOpen, ColorClose, BoldOpen, BoldClose, LinkOpen, LinkClose }

    private readonly record struct Tag(TagKind Kind, Color32 Color = default, string? Link = null);

    private static bool TryApplyTag(string tag, out Tag result)
    {
        result = default;
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "br" or "br/" or "br /": result = new Tag(TagKind.Break); return true;
            case "/color": result = new Tag(TagKind.ColorClose); return true;
            case "b": result = new Tag(TagKind.BoldOpen); return true;
            case "/b": result = new Tag(TagKind.BoldClose); return true;
            case "/link": result = new Tag(TagKind.LinkClose); return true;
        }
        if (lower.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            if (Color32.TryParseHex(v, out var c) && v.StartsWith('#')) { result = new Tag(TagKind.ColorOpen, c); return true; }
            return false;
        }
        if (lower.StartsWith("link="))
        {
            result = new Tag(TagKind.LinkOpen, Link: Unquote(tag[5..]));
            return true;
        }
        return false;
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }
}
