using System.Numerics;

namespace Lootline.Desktop.Rendering;

/// <summary>A 2D affine map: x' = A x + C y + E, y' = B x + D y + F.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public Vector2 Apply(float x, float y) => new(A * x + C * y + E, B * x + D * y + F);

    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>No rotation or shear (only scale, flip and offset).</summary>
    public bool IsAxisAligned => MathF.Abs(B) < 1e-5f * MathF.Abs(A) + 1e-9f && MathF.Abs(C) < 1e-5f * MathF.Abs(D) + 1e-9f;

    /// <summary>The length a local unit along x becomes.</summary>
    public float ScaleX => MathF.Sqrt(A * A + B * B);

    public float ScaleY => MathF.Sqrt(C * C + D * D);
}
