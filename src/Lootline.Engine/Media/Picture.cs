namespace Lootline.Engine.Media;

/// <summary>
/// A handle to a picture: a key the front end knows how to draw (an art recipe or an asset name)
/// and its pixel size. Logic and tests never need the pixels.
/// </summary>
public sealed record Picture(string Key, int Width, int Height)
{
    public override string ToString() => $"{Key} ({Width}x{Height})";
}
