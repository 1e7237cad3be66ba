using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

internal static class UiIcons
{
    public static readonly string[] Names = ["coin", "xp", "arrow_left", "arrow_right", "lock", "gear", "bot", "gift", "hammer", "bag", "case", "star", "close", "sound", "music", "trophy", "clicker", "upgrade", "check", "info"];
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0) => false;
}
