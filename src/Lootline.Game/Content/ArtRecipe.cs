using System.Text;

namespace Lootline.Game.Content;

/// <summary>
/// A small drawing recipe that travels as a picture key: a family ("item", "case", "rank",
/// "avatar", "avatarbg", "medal", "logo", "ui") and named values, written "family?k=v&amp;k=v".
/// The game writes the key; the front end's art generator reads it back and paints the picture.
/// Values never contain "&amp;", "=" or "?".
/// </summary>
public sealed class ArtRecipe
{
    private readonly List<KeyValuePair<string, string>> values = [];

    public ArtRecipe(string family) => Family = family;

    public string Family { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Values => values;

    public ArtRecipe With(string name, string value)
    {
        if (name.AsSpan().IndexOfAny("&=?") >= 0 || value.AsSpan().IndexOfAny("&=?") >= 0)
            throw new ArgumentException($"Art recipe value \"{name}={value}\" holds a reserved character.");
        values.RemoveAll(v => v.Key == name);
        values.Add(new(name, value));
        return this;
    }

    public ArtRecipe With(string name, int value) => With(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public string Get(string name, string fallback = "")
    {
        foreach (var v in values)
            if (v.Key == name) return v.Value;
        return fallback;
    }

    public int GetInt(string name, int fallback = 0) =>
        int.TryParse(Get(name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public string ToKey()
    {
        var sb = new StringBuilder(Family);
        for (var i = 0; i < values.Count; i++)
            sb.Append(i == 0 ? '?' : '&').Append(values[i].Key).Append('=').Append(values[i].Value);
        return sb.ToString();
    }

    public static ArtRecipe Parse(string key)
    {
        var q = key.IndexOf('?');
        var recipe = new ArtRecipe(q < 0 ? key : key[..q]);
        if (q < 0) return recipe;
        foreach (var part in key[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0) recipe.With(part[..eq], part[(eq + 1)..]);
        }
        return recipe;
    }

    public override string ToString() => ToKey();
}
