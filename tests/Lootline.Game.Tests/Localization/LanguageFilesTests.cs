/*
 * Reads each language file out of the game assembly and tests its texts as a flat table. ReadFile
 * finds the embedded resource, and Texts parses it and has Flatten turn the nested sections into
 * dotted paths such as upgradeUI.tap.title, which the tests then compare with LookedUpKeys or with
 * the English table. Several tests collect their findings in a list and assert at the end, so one
 * run reports them together. The regular expressions at the bottom define what counts as a
 * placeholder, a tag or a link.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Lootline.Game.Content;
using Xunit;

namespace Lootline.Game.Tests.Localization;

/// <summary>
/// Checks the three built-in language files as the game ships them (the embedded copies the splash
/// screen writes into the languages folder): their shape, the keys the screens look up, and that the
/// translations line up with the English file key by key and placeholder by placeholder.
/// </summary>
public partial class LanguageFilesTests
{
    private const string English = "en_US";

    public static readonly TheoryData<string> AllLanguages = new() { "en_US", "pt_BR", "ru_RU" };

    public static readonly TheoryData<string> Translations = new() { "pt_BR", "ru_RU" };

    /// <summary>Every text the game looks up, with the placeholders the caller fills in.</summary>
    private static readonly (string Path, string[] Placeholders)[] LookedUpKeys =
    [
        ("currency", []),
        ("free", []),
        ("new", []),
        ("collection_page_title", ["{name}"]),
        ("free_case_time", ["{time}"]),
        ("free_ads_case_time", ["{time}"]),
        ("free_case_avaible", []),
        ("free_ads_case_avaible", []),
        ("collections", []),
        ("opening_case", []),
        ("inventory", []),
        ("settings", []),
        ("sell_items", []),
        ("minigame", []),
        ("upgrade", []),
        ("home", []),
        ("back", []),
        ("close", []),
        ("sell", []),
        ("case_contain", []),
        ("sell_this", []),
        ("open", []),
        ("sell_all", []),
        ("confirm", []),
        ("terms", []),
        ("about", []),
        ("save", []),
        ("effects", []),
        ("music", []),
        ("upgradeUI.tap.title", []),
        ("upgradeUI.tap.level", ["{level}"]),
        ("upgradeUI.tap.requeriment", ["{level}", "{gold}"]),
        ("upgradeUI.tap.lore_0", ["{percent}"]),
        ("upgradeUI.critical.title", []),
        ("upgradeUI.critical.level", ["{level}"]),
        ("upgradeUI.critical.requeriment", ["{level}", "{gold}"]),
        ("upgradeUI.critical.lore_0", ["{percent}"]),
        ("upgradeUI.critical.lore_1", ["{percent}"]),
        ("minigameUI.clicker.title", []),
        ("minigameUI.clicker.line_0", ["{value}"]),
        ("minigameUI.clicker.line_1", ["{value}"]),
        ("minigameUI.bot.title", ["{type}"]),
        ("minigameUI.bot.collect", []),
        ("minigameUI.bot.max", ["{gold}"]),
        ("minigameUI.bot.time", ["{time}"]),
        ("minigameUI.bot.level", ["{level}"]),
        ("profileView.changeName", []),
        ("profileView.changeAvatar", []),
        .. StatisticRow("goldTotal"),
        .. StatisticRow("goldAcumulated"),
        .. StatisticRow("opened"),
        .. StatisticRow("inventory"),
        .. StatisticRow("arcane"),
        .. StatisticRow("knife"),
        .. StatisticRow("watched"),
        ("inspect.title", ["{category}", "{weapon}", "{color}", "{skin}"]),
        ("inspect.information.text", []),
        ("inspect.information.values", ["{price}", "{mag}", "{magMax}", "{power}", "{killAward}", "{special}"]),
        ("inspect.damage", []),
        ("inspect.firerate", []),
        ("inspect.recoil_control", []),
        ("inspect.range", []),
        ("inspect.mobility", []),
        ("inspect.armor_penetration", []),
    ];

    /// <summary>Texts that may read the same in every language.</summary>
    // the bronze ranks: "Bronze" is the Portuguese word too
    private static readonly HashSet<string> SameInEveryLanguage = ["currency", "ranks.1", "ranks.2", "ranks.3", "ranks.4"];

    /// <summary>
    /// Expands one statistic into its three keys: "opened" gives profileView.opened.name, .value
    /// and .description, of which the value text alone needs {value}.
    /// </summary>
    private static (string, string[])[] StatisticRow(string key) =>
        [($"profileView.{key}.name", []), ($"profileView.{key}.value", ["{value}"]), ($"profileView.{key}.description", [])];

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void FileHasNameVersionAndMessagesOfTextsOnly(string prefix)
    {
        // A root that is valid JSON but not an object becomes null here and fails the next assert;
        // text that is not JSON throws in Parse.
        var root = JsonNode.Parse(ReadFile(prefix)) as JsonObject;
        Assert.NotNull(root);

        var name = Assert.IsType<string>(StringOf(root["name"]));
        Assert.False(string.IsNullOrWhiteSpace(name));

        // The remote check compares versions as numbers, so the text must read as one.
        var version = Assert.IsType<string>(StringOf(root["version"]));
        // The invariant culture makes the dot the decimal mark on any machine, and this style
        // refuses group separators, so "1.2" passes while "1,2" and "0" fail.
        Assert.True(double.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number > 0,
            $"{prefix}: version \"{version}\" is not a positive number");

        var messages = Assert.IsType<JsonObject>(root["messages"]);
        // Flatten itself fails the test on a number, list or null among the messages, so what
        // remains to check is blank text.
        var texts = Flatten(messages, prefix);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{prefix}: \"{t.Key}\" is empty"));
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void EveryLookedUpKeyIsPresentWithItsPlaceholders(string prefix)
    {
        var texts = Texts(prefix);
        var problems = new List<string>();
        foreach (var (path, placeholders) in LookedUpKeys)
        {
            if (!texts.TryGetValue(path, out var text))
            {
                problems.Add($"missing \"{path}\"");
                continue;
            }
            // Reports the placeholders that are missing, with case taken into account; extra ones
            // in the text are not noticed here.
            problems.AddRange(placeholders.Where(p => !text.Contains(p, StringComparison.Ordinal))
                .Select(p => $"\"{path}\" lacks {p}"));
        }
        Assert.True(problems.Count == 0, $"{prefix}: {string.Join("; ", problems)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void TranslationHoldsExactlyTheEnglishKeys(string prefix)
    {
        var english = Texts(English).Keys.ToHashSet();
        var translated = Texts(prefix).Keys.ToHashSet();
        // Both directions are needed: the first finds keys the translation lacks, the second finds
        // keys English does not have.
        Assert.Empty(english.Except(translated));
        Assert.Empty(translated.Except(english));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void TranslationKeepsTheEnglishPlaceholdersAndLinks(string prefix)
    {
        var english = Texts(English);
        var translated = Texts(prefix);
        var problems = new List<string>();
        foreach (var (path, text) in english)
        {
            if (!translated.TryGetValue(path, out var other))
                continue; // reported by the key-set test
            // Compared as sets, so a translation may reorder or repeat placeholders to suit its
            // grammar, but may not drop, add or rename one.
            var wanted = Tokens(text);
            var found = Tokens(other);
            if (!wanted.SetEquals(found))
                problems.Add($"\"{path}\" has {string.Join(",", found.Order())} where English has {string.Join(",", wanted.Order())}");
        }
        Assert.True(problems.Count == 0, $"{prefix}: {string.Join("; ", problems)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void TranslationIsNotAnEnglishCopy(string prefix)
    {
        var english = Texts(English);
        // A text counts as left in English when it equals the English one, is not on the exempt
        // list and holds real words. Something like "{level}/{gold}" has no words and may be
        // identical.
        var copies = Texts(prefix)
            .Where(t => english.TryGetValue(t.Key, out var e) && e == t.Value)
            .Where(t => !SameInEveryLanguage.Contains(t.Key) && HasWords(t.Value))
            .Select(t => t.Key)
            .ToList();
        Assert.True(copies.Count == 0, $"{prefix}: left in English: {string.Join(", ", copies)}");
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void RichTextUsesOnlyKnownTagsAndClosesThem(string prefix)
    {
        var problems = new List<string>();
        foreach (var (path, text) in Texts(prefix))
        {
            // Holds the names of the tags still open, innermost last, so each closing tag must
            // match the top. In "<b><color=#FF0000>x</b></color>" the </b> pops color and the
            // </color> pops b, which gives two problems.
            var open = new Stack<string>();
            foreach (Match tag in TagPattern().Matches(text))
            {
                var value = tag.Value;
                if (value == "<br>")
                    continue;
                if (value == "<b>" || ColorOpenPattern().IsMatch(value) || LinkOpenPattern().IsMatch(value))
                {
                    open.Push(value == "<b>" ? "b" : value.StartsWith("<color", StringComparison.Ordinal) ? "color" : "link");
                    continue;
                }
                // Null marks anything outside the accepted forms, including a colour given by
                // name. The count is tested before Pop because Pop throws on an empty stack.
                var closing = value switch { "</b>" => "b", "</color>" => "color", "</link>" => "link", _ => null };
                if (closing is null)
                    problems.Add($"\"{path}\" uses unknown tag {value}");
                else if (open.Count == 0 || open.Pop() != closing)
                    problems.Add($"\"{path}\" closes {value} out of order");
            }
            if (open.Count > 0)
                problems.Add($"\"{path}\" leaves a tag open");
            // Group 1 is the id between the quotes; a link with any other id is reported even if
            // its tags are balanced.
            foreach (Match link in LinkOpenPattern().Matches(text))
                if (link.Groups[1].Value is not ("website" or "zandoLiff"))
                    problems.Add($"\"{path}\" links to unknown id \"{link.Groups[1].Value}\"");
        }
        Assert.True(problems.Count == 0, $"{prefix}: {string.Join("; ", problems)}");
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void FreeCaseTimersEndWithTheTime(string prefix)
    {
        // The card puts an unclosed colour tag in front of the time, so any words after it would be tinted too.
        var texts = Texts(prefix);
        Assert.EndsWith("{time}", texts["free_case_time"], StringComparison.Ordinal);
        Assert.EndsWith("{time}", texts["free_ads_case_time"], StringComparison.Ordinal);
    }

    private static Dictionary<string, string> Texts(string prefix)
    {
        // Expects the shape that FileHasNameVersionAndMessagesOfTextsOnly verifies; without a
        // messages object this throws instead of giving a readable failure.
        var root = JsonNode.Parse(ReadFile(prefix))!.AsObject();
        return Flatten(root["messages"]!.AsObject(), prefix);
    }

    private static Dictionary<string, string> Flatten(JsonObject messages, string prefix)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        void Walk(JsonObject node, string path)
        {
            foreach (var (key, value) in node)
            {
                // Top-level keys stand alone, without a leading dot, so "currency" stays
                // "currency" and deeper keys join their section's path.
                var full = path.Length == 0 ? key : $"{path}.{key}";
                switch (value)
                {
                    case JsonObject section:
                        // An empty section adds no path, so the comparison of key sets does not
                        // see it.
                        Walk(section, full);
                        break;
                    case JsonValue leaf when leaf.GetValueKind() == JsonValueKind.String:
                        texts[full] = leaf.GetValue<string>();
                        break;
                    default:
                        Assert.Fail($"{prefix}: \"{full}\" is neither a text nor a section");
                        break;
                }
            }
        }
        Walk(messages, "");
        return texts;
    }

    /// <summary>
    /// The kind is checked first because GetValue throws on a number; a version written as 1.2
    /// without quotes gives null and fails the caller's assert.
    /// </summary>
    private static string? StringOf(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>
    /// Link tags count whole, id included, so a translation must point to the same targets. Bold
    /// and colour tags are left out and may differ between languages.
    /// </summary>
    private static HashSet<string> Tokens(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value)
            .Concat(LinkOpenPattern().Matches(text).Select(m => m.Value))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>True when the text still holds letters once placeholders and tags are taken out.</summary>
    private static bool HasWords(string text)
    {
        var bare = TagPattern().Replace(PlaceholderPattern().Replace(text, ""), "");
        return bare.Any(char.IsLetter);
    }

    private static string ReadFile(string prefix)
    {
        // ArtRecipe serves just to reach the game's assembly, where the language files are
        // embedded.
        var assembly = typeof(ArtRecipe).Assembly;
        var file = prefix + ".json";
        // The folder part of a resource name may be joined by a slash, a backslash or a dot, so
        // each form is tried. No match gives null for the assert below, while two matches throw.
        var resource = assembly.GetManifestResourceNames().SingleOrDefault(n =>
            n.EndsWith("languages/" + file, StringComparison.Ordinal)
            || n.EndsWith("languages\\" + file, StringComparison.Ordinal)
            || n.EndsWith("languages." + file, StringComparison.Ordinal));
        Assert.True(resource is not null, $"{file} is not embedded in {assembly.GetName().Name}");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Letters and underscores alone count, so "{0}" or "{lore_0}" would not be recognised as a
    /// placeholder.
    /// </summary>
    [GeneratedRegex(@"\{[A-Za-z_]+\}")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex TagPattern();

    /// <summary>
    /// Takes six hex digits or eight; the anchors make the whole tag fit, with nothing before or
    /// after.
    /// </summary>
    [GeneratedRegex(@"^<color=#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?>$")]
    private static partial Regex ColorOpenPattern();

    /// <summary>
    /// Not anchored, because it also searches whole texts. On a single match of TagPattern it still
    /// covers the entire tag, since that holds one opening and one closing bracket.
    /// </summary>
    [GeneratedRegex("<link=\"([^\"]*)\">")]
    private static partial Regex LinkOpenPattern();
}
