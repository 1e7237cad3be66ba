using System.Numerics;

namespace Lootline.Engine.Scene;

/// <summary>
/// The one orthographic view. The reference screen is <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>
/// pixels (origin top-left, y down); the world has its origin at the screen centre, y up, and the view is
/// <see cref="WorldHeight"/> world units tall, so one world unit is <see cref="PixelsPerUnit"/> reference pixels.
/// Interface objects live under a canvas object scaled by 1 / <see cref="PixelsPerUnit"/>, so their
/// sizes and positions read in reference pixels.
/// </summary>
public sealed class View
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float WorldHeight = 10f;
    public const float PixelsPerUnit = ReferenceHeight / WorldHeight;

    public static float WorldWidth => ReferenceWidth / PixelsPerUnit;

    /// <summary>The world rectangle the view shows.</summary>
    public static Rect WorldRect => new(-WorldWidth / 2, -WorldHeight / 2, WorldWidth, WorldHeight);

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new((screen.X - ReferenceWidth / 2) / PixelsPerUnit, (ReferenceHeight / 2 - screen.Y) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(world.X * PixelsPerUnit + ReferenceWidth / 2, ReferenceHeight / 2 - world.Y * PixelsPerUnit);
}
