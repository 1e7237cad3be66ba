using System.Globalization;
using System.Text;

namespace Lootline.Desktop.Rendering;

/// <summary>
/// Text in the scripts players may write their names in (Hebrew, Arabic and Persian, letters with combining
/// accents), shaped the way a reader expects. In order:
/// <list type="number">
/// <item>each run takes its composed form: a letter and its accent become the one precomposed character where there is one;</item>
/// <item>Arabic letters take the form that joins them to their neighbours (alone, initial, medial or final), and lam
/// followed by alef becomes their one joined glyph;</item>
/// <item>when a line is placed, every stretch of right-to-left letters (with the spaces, signs and numbers between
/// them) is drawn from right to left, a number in it still left to right;</item>
/// <item>a combining mark takes no room: it is drawn centred over the letter before it.</item>
/// </list>
/// The line itself reads left to right, as the interface's languages do.
/// </summary>
public static partial class TextLayout
{
    /// <summary>Whether a code point is a combining mark (an accent, a vowel sign) drawn over or under the letter before it.</summary>
    internal static bool IsMark(int cp) =>
        cp >= 0x0300 && CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static bool IsDigitLike(int cp) => cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9;

    // A letter or sign of a right-to-left script (Hebrew, Arabic, their presentation forms); not its digits or marks.
    private static bool IsRightToLeft(int cp) =>
        (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFC)
        && cp != 0x060C && !IsDigitLike(cp) && !IsMark(cp);

    private static bool IsLeftToRight(int cp) => !IsRightToLeft(cp) && Rune.IsValid(cp) && Rune.IsLetter(new Rune(cp));

    /// <summary>The text with each letter and its accents composed where the script has one character for them.</summary>
    private static string Composed(string text)
    {
        // the interface's own texts are composed already: only a text with a mark can change
        var anyMark = false;
        foreach (var ch in text)
            if (ch >= 0x0300 && !char.IsSurrogate(ch) && IsMark(ch)) { anyMark = true; break; }
        if (!anyMark) return text;
        try
        {
            return text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return text; // half a character pair: shown as it stands
        }
    }

    // ---- Arabic letters ----

    // A letter's first presentation form (alone) and how many it has: 2 (alone, final: it joins only the letter
    // before it) or 4 (alone, final, initial, medial). The forms follow one another in that order.
    private static readonly Dictionary<int, (int Alone, int Forms)> ArabicForms = new()
    {
        [0x0621] = (0xFE80, 1), [0x0622] = (0xFE81, 2), [0x0623] = (0xFE83, 2), [0x0624] = (0xFE85, 2),
        [0x0625] = (0xFE87, 2), [0x0626] = (0xFE89, 4), [0x0627] = (0xFE8D, 2), [0x0628] = (0xFE8F, 4),
        [0x0629] = (0xFE93, 2), [0x062A] = (0xFE95, 4), [0x062B] = (0xFE99, 4), [0x062C] = (0xFE9D, 4),
        [0x062D] = (0xFEA1, 4), [0x062E] = (0xFEA5, 4), [0x062F] = (0xFEA9, 2), [0x0630] = (0xFEAB, 2),
        [0x0631] = (0xFEAD, 2), [0x0632] = (0xFEAF, 2), [0x0633] = (0xFEB1, 4), [0x0634] = (0xFEB5, 4),
        [0x0635] = (0xFEB9, 4), [0x0636] = (0xFEBD, 4), [0x0637] = (0xFEC1, 4), [0x0638] = (0xFEC5, 4),
        [0x0639] = (0xFEC9, 4), [0x063A] = (0xFECD, 4), [0x0641] = (0xFED1, 4), [0x0642] = (0xFED5, 4),
        [0x0643] = (0xFED9, 4), [0x0644] = (0xFEDD, 4), [0x0645] = (0xFEE1, 4), [0x0646] = (0xFEE5, 4),
        [0x0647] = (0xFEE9, 4), [0x0648] = (0xFEED, 2), [0x0649] = (0xFEEF, 2), [0x064A] = (0xFEF1, 4),
        // Persian letters
        [0x067E] = (0xFB56, 4), [0x0686] = (0xFB7A, 4), [0x0698] = (0xFB8A, 2), [0x06A9] = (0xFB8E, 4),
        [0x06AF] = (0xFB92, 4), [0x06CC] = (0xFBFC, 4),
    };

    // Lam followed by one of these alefs is drawn as one glyph (alone; its final form is the next code point).
    private static readonly Dictionary<int, int> LamAlef = new()
    {
        [0x0622] = 0xFEF5, [0x0623] = 0xFEF7, [0x0625] = 0xFEF9, [0x0627] = 0xFEFB,
    };

    private const int Lam = 0x0644, Tatweel = 0x0640;

    // Whether the letter joins the one after it (a four-form letter or the tatweel), or the one before it (any with forms).
    private static bool JoinsNext(int cp) => cp == Tatweel || (ArabicForms.TryGetValue(cp, out var f) && f.Forms == 4);
    private static bool JoinsPrevious(int cp) => cp == Tatweel || (ArabicForms.TryGetValue(cp, out var f) && f.Forms >= 2);

    /// <summary>Gives the Arabic letters of <paramref name="chars"/> from <paramref name="start"/> on their joined forms.</summary>
    private static void JoinArabic(List<Ch> chars, int start)
    {
        var any = false;
        for (var i = start; i < chars.Count && !any; i++) any = chars[i].Cp is >= 0x0621 and <= 0x06CC;
        if (!any) return;

        // lam and alef first: the pair is one letter that joins only the one before it
        for (var i = start; i + 1 < chars.Count; i++)
        {
            if (chars[i].Cp != Lam || !LamAlef.TryGetValue(chars[i + 1].Cp, out var ligature)) continue;
            var joined = Previous(chars, start, i) is { } p && JoinsNext(p);
            chars[i] = new Ch(joined ? ligature + 1 : ligature, chars[i].Style);
            chars.RemoveAt(i + 1);
        }
        // then each letter by its neighbours (marks between letters do not part them); the letters are read
        // before any is changed, so a changed one is never taken for its neighbour's original
        var original = Originals(chars, start);
        for (var i = start; i < chars.Count; i++)
        {
            var cp = original[i - start];
            if (!ArabicForms.TryGetValue(cp, out var forms) || forms.Forms == 1) continue;
            var before = PreviousOf(original, i - start) is { } b && JoinsNext(b);
            var after = forms.Forms == 4 && NextOf(original, i - start) is { } n && JoinsPrevious(n);
            var form = (before, after) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            chars[i] = new Ch(forms.Alone + form, chars[i].Style);
        }
    }

    [ThreadStatic] private static List<int>? originals;

    private static List<int> Originals(List<Ch> chars, int start)
    {
        var list = originals ??= [];
        list.Clear();
        for (var i = start; i < chars.Count; i++) list.Add(chars[i].Cp);
        return list;
    }

    // The nearest letter before or after a position, skipping marks. In the list of originals a lam-alef glyph
    // reads as an alef: like one, it joins only the letter before it.
    private static int? Previous(List<Ch> chars, int start, int i)
    {
        for (var k = i - 1; k >= start; k--)
            if (!IsMark(chars[k].Cp)) return chars[k].Cp;
        return null;
    }

    private static int? PreviousOf(List<int> cps, int i)
    {
        for (var k = i - 1; k >= 0; k--)
            if (!IsMark(cps[k])) return AsLetter(cps[k]);
        return null;
    }

    private static int? NextOf(List<int> cps, int i)
    {
        for (var k = i + 1; k < cps.Count; k++)
            if (!IsMark(cps[k])) return AsLetter(cps[k]);
        return null;
    }

    private static int AsLetter(int cp) => cp is >= 0xFEF5 and <= 0xFEFC ? 0x0627 : cp;

    // ---- right-to-left stretches ----

    [ThreadStatic] private static List<int>? visualOrder;
    [ThreadStatic] private static List<(int Start, int End)>? units;

    /// <summary>
    /// The order in which the characters of a line [from, to) are drawn from left to right, as indices into
    /// <paramref name="chars"/>; null when that is their own order (no right-to-left letter in the line).
    /// Brackets inside a right-to-left stretch are mirrored in place.
    /// </summary>
    private static List<int>? VisualOrder(List<Ch> chars, int from, int to)
    {
        var any = false;
        for (var k = from; k < to && !any; k++) any = chars[k].Cp >= 0x0590 && IsRightToLeft(chars[k].Cp);
        if (!any) return null;
        var order = visualOrder ??= [];
        order.Clear();
        for (var k = from; k < to; k++) order.Add(k);
        var i = from;
        while (i < to)
        {
            if (!IsRightToLeft(chars[i].Cp)) { i++; continue; }
            // the stretch runs to the last right-to-left letter before the next left-to-right one, with its marks
            var last = i;
            for (var j = i + 1; j < to; j++)
            {
                var cp = chars[j].Cp;
                if (IsRightToLeft(cp)) last = j;
                else if (IsLeftToRight(cp)) break;
            }
            var end = last + 1;
            while (end < to && IsMark(chars[end].Cp)) end++;
            DrawRightToLeft(chars, order, i, end, from);
            i = end;
        }
        return order;
    }

    // Reverses the stretch [start, end) unit by unit: a letter with its marks, or a whole number, keeps its own order.
    private static void DrawRightToLeft(List<Ch> chars, List<int> order, int start, int end, int from)
    {
        var list = units ??= [];
        list.Clear();
        var k = start;
        while (k < end)
        {
            var unitStart = k;
            var digits = IsDigitLike(chars[k].Cp);
            k++;
            while (k < end && (IsMark(chars[k].Cp) || (digits && IsDigitLike(chars[k].Cp)))) k++;
            list.Add((unitStart, k));
        }
        var at = start - from;
        for (var u = list.Count - 1; u >= 0; u--)
            for (var c = list[u].Start; c < list[u].End; c++)
            {
                order[at++] = c;
                if (Mirrored(chars[c].Cp) is { } mirror) chars[c] = new Ch(mirror, chars[c].Style);
            }
    }

    private static int? Mirrored(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => null,
    };
}
