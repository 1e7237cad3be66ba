namespace Lootline.Game.Content;

/// <summary>A content file, or one entry of it, is broken. The message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }
}
