/*
 * Turns a submitted name into a single-line board name in one pass over its text elements, falling
 * back to Default when nothing remains.
 */
using System.Globalization;
using System.Text;

namespace Lootline.Server.Accounts;

/// <summary>Players' display names as boards show them: no control or formatting characters, trimmed, at most 24 characters.</summary>
public static class DisplayNames
{
    /// <summary>
    /// Counts kept text elements, not chars, so the result's Length can exceed 24.
    /// </summary>
    public const int MaxLength = 24;
    public const string Default = "Player";

    public static string Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Default;
        var sb = new StringBuilder(name.Length);
        var elements = StringInfo.GetTextElementEnumerator(name.Normalize(NormalizationForm.FormC));
        var count = 0;
        while (elements.MoveNext() && count < MaxLength)
        {
            var element = (string)elements.Current;
            var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse) continue;
            // Tabs and line breaks are control characters and already dropped, so "a\tb" gives
            // "ab"; a no-break space becomes a plain one.
            if (char.IsWhiteSpace(element, 0)) element = " ";
            if (element == " " && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(element);
            count++;
        }
        // Only a trailing space can be left here, for instance as the 24th element.
        var clean = sb.ToString().Trim();
        return clean.Length == 0 ? Default : clean;
    }
}
