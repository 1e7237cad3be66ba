using Lootline.Engine.Media;

namespace Lootline.Engine.Widgets;

public enum ImageFill
{
    /// <summary>The whole picture (or colour) fills the rectangle.</summary>
    Full,
    /// <summary>Only the left <see cref="Image.FillAmount"/> of the rectangle is drawn (bars).</summary>
    Horizontal,
}

/// <summary>A picture or a plain (optionally rounded, outlined, gradient) rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    public Picture? Picture;

    /// <summary>Keep the picture's aspect inside the rectangle (letterboxed) instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in local units for plain rectangles (0 for square corners).</summary>
    public float CornerRadius;

    public float OutlineWidth;
    public Color32 OutlineColor = Color32.Clear;

    /// <summary>When set, a plain rectangle fades from <see cref="Graphic.Color"/> at the top to this colour at the bottom.</summary>
    public Color32? GradientBottom;

    public ImageFill Fill = ImageFill.Full;
    public float FillAmount = 1f;

    /// <summary>Sets the object's size to the picture's own pixel size (nothing without a picture).</summary>
    public void SetNativeSize()
    {
        if (Picture != null) Owner.Size = new(Picture.Width, Picture.Height);
    }
}
