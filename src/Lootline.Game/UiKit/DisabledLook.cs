using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>
/// Makes a button that cannot be pressed look it while staying readable: a neutral grey fill with light text
/// (a contrast of about 6.6 to 1), or, for a flat button in a bar, dimmer text and icon (about 4.9 to 1 on
/// <see cref="Theme.Bar"/>). The button's own colours come back when it can be pressed again, including any
/// colour another part of the interface gave it in the meantime.
/// </summary>
public sealed class DisabledLook : Component
{
    public static readonly Color32 Fill = new(44, 48, 64);
    public static readonly Color32 Ink = new(178, 184, 202);
    public static readonly Color32 FlatInk = new(128, 134, 156);
    /// <summary>A flat button's icon while greyed (not text: no contrast to keep).</summary>
    public static readonly Color32 FlatIcon = new(80, 86, 106);

    public Button? button;
    public Image? background;
    public Label? label;
    public Image? icon;

    private bool greyed;
    private Color32 restFill, restInk, restIcon;

    public static DisabledLook Add(UiButton b) =>
        b.Object.AddComponent(new DisabledLook { button = b.Button, background = b.Background, label = b.Label, icon = b.Icon });

    /// <summary>For a button made by <see cref="Ui.Button"/> when only the button is at hand.</summary>
    public static DisabledLook Add(Button b) =>
        b.Owner.AddComponent(new DisabledLook
        {
            button = b,
            background = b.TargetGraphic as Image,
            label = b.Owner.FindChild(b.Owner.Name + "Text")?.GetComponent<Label>(),
            icon = b.Owner.FindChild(b.Owner.Name + "Icon")?.GetComponent<Image>(),
        });

    private bool IsFlat => background != null && (background.Color.A == 0 || (greyed && restFill.A == 0));

    /// <summary>The colour of the text while greyed.</summary>
    public Color32 GreyInk => IsFlat ? FlatInk : Ink;

    protected override void Awake()
    {
        // the colours chosen here are the ones drawn: no further darkening
        if (button != null) button.DisabledTint = Color32.White;
    }

    protected override void Update(float deltaTime) => Refresh();

    /// <summary>Applies the look for the button's state now.</summary>
    public void Refresh()
    {
        if (button == null) return;
        var grey = !button.IsInteractable;
        if (grey)
        {
            if (!greyed)
            {
                restFill = background?.Color ?? Color32.Clear;
                restInk = label?.Color ?? Color32.White;
                restIcon = icon?.Color ?? Color32.White;
                greyed = true;
            }
            var ink = GreyInk;
            // someone else recoloured the button meanwhile: that is the colour to come back to
            if (label != null && label.Color != ink) restInk = label.Color;
            var iconInk = IsFlat ? FlatIcon : ink;
            if (icon != null && icon.Color != iconInk) restIcon = icon.Color;
            if (background != null && restFill.A != 0 && background.Color != Fill) background.Color = Fill;
            if (label != null) label.Color = ink;
            if (icon != null) icon.Color = iconInk;
        }
        else if (greyed)
        {
            greyed = false;
            if (background != null) background.Color = restFill;
            if (label != null) label.Color = restInk;
            if (icon != null) icon.Color = restIcon;
        }
    }
}
