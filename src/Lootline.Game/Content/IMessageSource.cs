namespace Lootline.Game.Content;

/// <summary>
/// Where game code that only needs a text or two (the items' "currency") reads the current language's messages.
/// The language manager on the "LanguageManager" object provides it.
/// </summary>
public interface IMessageSource
{
    /// <summary>The current language's message of <paramref name="key"/>, or null when it has none.</summary>
    string? GetMessage(string key);
}
