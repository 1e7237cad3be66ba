using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// A text label. Rich-text tags are read by <see cref="RichText"/>. The front end lays the text out in the
/// object's rectangle, wrapping lines when <see cref="Wrap"/> is set and shrinking the size down to
/// <see cref="MinFontSize"/> when <see cref="BestFit"/> is set and the text would not fit.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private RichText? parsed;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set { if (!ReferenceEquals(text, value) && text != value) { text = value ?? ""; parsed = null; } }
    }

    public float FontSize = 24f;
    public float MinFontSize = 10f;
    public bool BestFit = true;
    public bool Bold;
    public bool Wrap = true;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Extra space between lines, as a multiple of the font size.</summary>
    public float LineSpacing = 1.15f;

    /// <summary>Optional shadow drawn under the text (clear for none).</summary>
    public Media.Color32 ShadowColor = Media.Color32.Clear;

    /// <summary>The text read as rich text (cached until the text changes).</summary>
    public RichText Rich => parsed ??= RichText.Parse(text);

    /// <summary>
    /// Where each link of the text was drawn last frame, in world units; the front end fills it when it lays
    /// the text out, so pointer code can tell which link word was pressed.
    /// </summary>
    public List<(string Id, Rect Area)> LinkAreas => linkAreas ??= [];

    /// <summary>True when a link was drawn last frame (asks without making the list).</summary>
    public bool HasLinkAreas => linkAreas is { Count: > 0 };

    // made on first use: most labels have no links, and a strip copies many labels
    private List<(string Id, Rect Area)>? linkAreas;

    /// <summary>The id of the link drawn at a world point, or null.</summary>
    public string? FindLinkAt(Vector2 world)
    {
        if (linkAreas == null) return null;
        foreach (var (id, area) in linkAreas)
            if (area.Contains(world)) return id;
        return null;
    }

    protected internal override void OnCopied() => parsed = null;
}
