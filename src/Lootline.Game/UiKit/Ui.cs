using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>How a button looks.</summary>
public enum ButtonStyle
{
    /// <summary>The main action of a panel: accent fill, dark text.</summary>
    Primary,
    /// <summary>Other actions: raised surface, light text, thin border.</summary>
    Secondary,
    /// <summary>Actions that take something away (sell): pink fill.</summary>
    Danger,
    /// <summary>No fill until hovered: icon buttons in bars.</summary>
    Flat,
}

/// <summary>The parts of a button made by <see cref="Ui.Button"/>.</summary>
public sealed record UiButton(SceneObject Object, Button Button, Image Background, Label Label, Image? Icon);

/// <summary>A scroll list made by <see cref="Ui.ScrollList"/>: the clipping viewport and the content that scrolls.</summary>
public sealed record UiScrollList(SceneObject Viewport, ScrollView Scroll, SceneObject Content);

/// <summary>
/// Builds interface pieces in the game's look (<see cref="Theme"/>). Every method takes the parent and places
/// the new object by its centre in the parent's space (reference pixels, y up); sizes are in pixels too.
/// One instance per screen: buttons play the click sound on <see cref="ClickSound"/> when one is set.
/// </summary>
public sealed class Ui(World world)
{
    public static readonly SoundClip Click = new("click", 0.08f);

    public World World { get; } = world;

    /// <summary>The effects source buttons click on (none: silent buttons).</summary>
    public AudioSource? ClickSound { get; set; }

    /// <summary>An empty object (a container) of the given size.</summary>
    public SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = World.Create(name, parent);
        o.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>A rounded card: <see cref="Theme.Surface"/> by default, with a faint border.</summary>
    public SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 position, Color32? color = null,
        float radius = Theme.Radius, bool outline = true)
    {
        var o = Box(parent, name, size, position);
        o.AddComponent(new Image
        {
            Color = color ?? Theme.Surface,
            CornerRadius = radius,
            OutlineWidth = outline ? 1.5f : 0,
            OutlineColor = outline ? Theme.Border : Color32.Clear,
        });
        return o;
    }

    /// <summary>A text label. It shrinks to fit (down to 60% of its size) and wraps by default.</summary>
    public Label Label(SceneObject parent, string name, string text, Vector2 size, Vector2 position,
        float fontSize = Theme.BodySize, Color32? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Box(parent, name, size, position);
        return o.AddComponent(new Label
        {
            Text = text,
            FontSize = fontSize,
            MinFontSize = MathF.Max(10, fontSize * 0.6f),
            BestFit = true,
            Wrap = true,
            Color = color ?? Theme.Text,
            Align = align,
            Bold = bold,
        });
    }

    /// <summary>A picture kept in its aspect; it lets the pointer through unless <paramref name="catchPointer"/>.</summary>
    public Image IconImage(SceneObject parent, string name, Picture picture, Vector2 size, Vector2 position,
        Color32? tint = null, bool catchPointer = false)
    {
        var o = Box(parent, name, size, position);
        return o.AddComponent(new Image { Picture = picture, PreserveAspect = true, Color = tint ?? Color32.White, RaycastTarget = catchPointer });
    }

    /// <summary>
    /// A button with a label and an optional icon left of it, or with the icon alone, centred, when
    /// <paramref name="iconOnly"/> is set, or above a caption with <paramref name="iconAbove"/>.
    /// Its background is the image the engine tints on hover and press. The label object is named
    /// <paramref name="name"/> + "Text".
    /// </summary>
    public UiButton Button(SceneObject parent, string name, string text, Vector2 size, Vector2 position, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Secondary, Picture? icon = null, float fontSize = Theme.BodySize, bool iconOnly = false,
        Color32? iconTint = null, bool iconAbove = false)
    {
        var o = Box(parent, name, size, position);
        var (fill, textColor, border) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.TextOnAccent, Color32.Clear),
            ButtonStyle.Danger => (Theme.Pink, Color32.White, Color32.Clear),
            ButtonStyle.Flat => (Theme.SurfaceRaised.WithAlpha(0), Theme.Text, Color32.Clear),
            _ => (Theme.SurfaceRaised, Theme.Text, Theme.Border),
        };
        var bg = o.AddComponent(new Image
        {
            Color = fill,
            CornerRadius = MathF.Min(Theme.Radius, size.Y / 2),
            OutlineWidth = border.A > 0 ? 1.5f : 0,
            OutlineColor = border,
        });
        var button = o.AddComponent(new Button { TargetGraphic = bg });
        if (style == ButtonStyle.Flat)
        {
            // A flat button shows a soft fill only while the pointer is on it.
            button.HoverTint = Color32.White;
            o.AddComponent(new FlatHover { background = bg, button = button });
        }
        if (ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Click));
        if (onClick != null) button.onClick.Add(onClick);

        Image? iconImage = null;
        var hasText = !iconOnly || icon == null;
        Label label;
        if (icon != null && hasText && iconAbove)
        {
            // icon over a small caption (bottom menus)
            var side = MathF.Min(size.Y * 0.45f, 36);
            iconImage = IconImage(o, name + "Icon", icon, new Vector2(side, side), new Vector2(0, size.Y / 2 - 6 - side / 2), iconTint ?? textColor);
            label = Label(o, name + "Text", text, new Vector2(size.X - 12, size.Y - side - 12), new Vector2(0, -side / 2 - 3),
                fontSize, textColor, TextAlign.Center, bold: true);
        }
        else
        {
            // icon at the left edge; the text centred in the button, clear of the icon on both sides
            var iconSize = MathF.Min(size.Y - 16, 40);
            var inset = icon != null && hasText ? 12 + iconSize + 6 : 12;
            if (icon != null)
                iconImage = IconImage(o, name + "Icon", icon, new Vector2(iconSize, iconSize),
                    new Vector2(hasText ? -size.X / 2 + 12 + iconSize / 2 : 0, 0), iconTint ?? textColor);
            label = Label(o, name + "Text", text, new Vector2(MathF.Max(10, size.X - 2 * inset), size.Y - 8), Vector2.Zero,
                fontSize, textColor, TextAlign.Center, bold: true);
        }
        label.Wrap = false;
        if (!hasText) label.Owner.SetActive(false);
        return new UiButton(o, button, bg, label, iconImage);
    }

    /// <summary>
    /// A vertical scroll list: a clipping viewport (pivot on its top edge) and its content, whose local y is the
    /// scroll amount (0 at the top). The content's height follows its children when a layout with
    /// <see cref="LayoutGroup.FitContent"/> is added to it (a <see cref="VerticalLayout"/> is added unless
    /// <paramref name="withVerticalLayout"/> is false).
    /// </summary>
    public UiScrollList ScrollList(SceneObject parent, string name, Vector2 size, Vector2 position, bool withVerticalLayout = true,
        float spacing = 10)
    {
        var viewport = World.Create(name, parent);
        viewport.Size = size;
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.LocalPosition = new Vector3(position.X, position.Y + size.Y / 2, 0);
        // A clear image catches the wheel and drags everywhere in the viewport.
        viewport.AddComponent(new Image { Color = Color32.Clear });
        var content = World.Create(name + "Content", viewport);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(size.X, size.Y);
        content.LocalPosition = Vector3.Zero;
        if (withVerticalLayout) content.AddComponent(new VerticalLayout { Spacing = spacing, FitContent = true });
        var scroll = viewport.AddComponent(new ScrollView { Content = content });
        return new UiScrollList(viewport, scroll, content);
    }

    /// <summary>
    /// A modal layer over the whole screen: a dimmer that catches the pointer (nothing under it can be pressed)
    /// and a centred card of <paramref name="cardSize"/>. Hidden until shown. Returns the layer; the card is its
    /// child named <paramref name="name"/> + "Card".
    /// </summary>
    public (SceneObject Layer, SceneObject Card) Overlay(SceneObject parent, string name, Vector2 cardSize, Vector2? screenSize = null)
    {
        var layer = World.Create(name, parent);
        layer.Size = screenSize ?? new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        layer.AddComponent(new Image { Color = Theme.Dimmer });
        var card = Panel(layer, name + "Card", cardSize, Vector2.Zero, Theme.Surface);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent.WithAlpha(120);
        layer.SetActive(false);
        return (layer, card);
    }

    /// <summary>A slider from 0 to 1.</summary>
    public Slider Slider(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = Box(parent, name, size, position);
        o.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = size.Y / 2 });
        return o.AddComponent(new Slider { Min = 0, Max = 1, TrackColor = Theme.SurfaceRaised, FillColor = Theme.Accent });
    }

    /// <summary>A drop-down list.</summary>
    public Dropdown Dropdown(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = Box(parent, name, size, position);
        o.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.SmallRadius, OutlineWidth = 1.5f, OutlineColor = Theme.Border });
        return o.AddComponent(new Dropdown { FontSize = Theme.BodySize });
    }

    /// <summary>A thin horizontal rule.</summary>
    public Image Rule(SceneObject parent, string name, float width, Vector2 position, Color32? color = null)
    {
        var o = Box(parent, name, new Vector2(width, 2), position);
        return o.AddComponent(new Image { Color = color ?? Theme.Border, RaycastTarget = false });
    }

    /// <summary>
    /// A picture from the game's interface icon set ("ui?name=coin"): flat white shapes to tint. Names: coin, xp,
    /// arrow_left, arrow_right, lock, gear, bot, gift, hammer, bag, case, star, close, sound, music, trophy,
    /// clicker, upgrade, check, info.
    /// </summary>
    public static Picture UiIcon(string iconName, int size = 64) => new($"ui?name={iconName}", size, size);
}

/// <summary>Gives a flat button a soft background while hovered or pressed.</summary>
public sealed class FlatHover : Component
{
    public Image? background;
    public Button? button;

    protected override void Update(float deltaTime)
    {
        if (background == null || button == null) return;
        byte a = button.IsPressed ? (byte)255 : button.IsHovered ? (byte)170 : (byte)0;
        if (background.Color.A != a) background.Color = background.Color.WithAlpha(a);
    }
}
