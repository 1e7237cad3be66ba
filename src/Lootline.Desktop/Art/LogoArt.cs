using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

internal static class LogoArt
{
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0) => false;
}
