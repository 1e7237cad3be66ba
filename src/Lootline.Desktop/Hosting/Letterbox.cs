using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Desktop.Hosting;

/// <summary>
/// The reference view (1280x720) fitted into a window: scaled uniformly, centred, with bars on the sides or
/// at the top and bottom when the aspects differ. Window and reference points convert both ways exactly.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / View.ReferenceWidth, h / View.ReferenceHeight);
        return new Letterbox(scale, (w - View.ReferenceWidth * scale) / 2f, (h - View.ReferenceHeight * scale) / 2f, w, h);
    }

    /// <summary>The reference view's area in window pixels.</summary>
    public (float X, float Y, float W, float H) Viewport => (OffsetX, OffsetY, View.ReferenceWidth * Scale, View.ReferenceHeight * Scale);

    public Vector2 ReferenceToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);

    public Vector2 WindowToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>World units (origin at the centre, y up) to window pixels.</summary>
    public Vector2 WorldToWindow(Vector2 world) =>
        new(OffsetX + (world.X * View.PixelsPerUnit + View.ReferenceWidth / 2) * Scale,
            OffsetY + (View.ReferenceHeight / 2 - world.Y * View.PixelsPerUnit) * Scale);

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerWorldUnit => View.PixelsPerUnit * Scale;
}
