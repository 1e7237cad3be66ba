using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

internal static class AvatarArt
{
    public const int Count = 20;
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height) => false;
    public static bool PaintBackground(SKCanvas canvas, ArtRecipe r, int width, int height) => false;
}
