namespace Lootline.Game.UiKit;

/// <summary>
/// A text made from a few values, kept with them and made again only when one of them changes: a refresh that
/// shows the same number in the same language then formats nothing. <typeparamref name="TKey"/> is usually a
/// tuple of the values; pass a <c>static</c> lambda, so that asking makes no garbage either.
/// </summary>
public sealed class MadeText<TKey> where TKey : IEquatable<TKey>
{
    private TKey? key;
    private string? text;

    public string Of(TKey values, Func<TKey, string> make)
    {
        if (text != null && values.Equals(key!)) return text;
        text = make(values);
        key = values;
        return text;
    }
}
