using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Items;

/// <summary>
/// A small item card in the look of the trade-up cards: the picture, a rarity bar, the name and the price, a
/// stattrack badge and a selection frame. The upgrader's lists and the battle strips are made of these.
/// </summary>
public sealed class ItemCard
{
    public required SceneObject Object { get; init; }
    public required Image Background { get; init; }
    public required Image Picture { get; init; }
    public required Image Bar { get; init; }
    public Label? Name { get; init; }
    public Label? Price { get; init; }
    public required SceneObject Stattrack { get; init; }
    public required SceneObject Selected { get; init; }

    /// <summary>A card of <paramref name="size"/>; with <paramref name="texts"/> false, the picture and bar alone (strips).</summary>
    public static ItemCard Build(Ui ui, SceneObject parent, string name, Vector2 size, Vector2 position, bool texts = true)
    {
        var card = ui.Box(parent, name, size, position);
        var bg = card.AddComponent(new Image
        {
            Color = new Color32(34, 38, 50), GradientBottom = new Color32(22, 24, 32), CornerRadius = 10,
            OutlineWidth = 1.5f, OutlineColor = new Color32(255, 255, 255, 28),
        });
        var pictureHeight = texts ? size.Y * 0.52f : size.Y - 14;
        var pictureY = texts ? size.Y / 2 - 6 - pictureHeight / 2 : 3;
        var picture = ui.IconImage(card, name + "Image", WeaponInfoManager.UnknownSkinPicture, new Vector2(size.X - 16, pictureHeight), new Vector2(0, pictureY));
        var barY = texts ? pictureY - pictureHeight / 2 - 3 : -size.Y / 2 + 5;
        var bar = ui.Box(card, name + "Bottom", new Vector2(size.X - 20, 4), new Vector2(0, barY));
        var barImage = bar.AddComponent(new Image { CornerRadius = 2, RaycastTarget = false });
        Label? nameLabel = null, priceLabel = null;
        if (texts)
        {
            var below = barY + size.Y / 2 - 4; // the height left under the bar
            nameLabel = ui.Label(card, name + "Name", "", new Vector2(size.X - 12, below * 0.55f), new Vector2(0, -size.Y / 2 + below * 0.66f), 13, Theme.Text);
            nameLabel.MinFontSize = 12;
            priceLabel = ui.Label(card, name + "Price", "", new Vector2(size.X - 12, below * 0.36f), new Vector2(0, -size.Y / 2 + below * 0.2f), 13, Theme.Gold, bold: true);
            priceLabel.MinFontSize = 12;
            priceLabel.Wrap = false;
        }
        var st = ui.Box(card, name + "Stattrack", new Vector2(30, 18), new Vector2(-size.X / 2 + 20, size.Y / 2 - 14));
        st.AddComponent(new Image { Color = new Color32(255, 138, 36), CornerRadius = 5, RaycastTarget = false });
        ui.Label(st, name + "StattrackText", "ST", new Vector2(30, 18), Vector2.Zero, 12, new Color32(24, 16, 8), bold: true);
        st.SetActive(false);
        var selected = ui.Box(card, name + "Selected", size, Vector2.Zero);
        selected.AddComponent(new Image { Color = Theme.Accent.WithAlpha(40), CornerRadius = 10, OutlineWidth = 3, OutlineColor = Theme.Accent, RaycastTarget = false });
        selected.SetActive(false);
        return new ItemCard
        {
            Object = card, Background = bg, Picture = picture, Bar = barImage, Name = nameLabel, Price = priceLabel, Stattrack = st, Selected = selected,
        };
    }

    /// <summary>Shows the catalogue entry (the unknown picture for none) with its stattrack flag and price text.</summary>
    public void Show(WeaponData? item, bool stattrack, string priceText, Content.IMessageSource? messages = null)
    {
        Picture.Picture = item?.weaponSkin ?? WeaponInfoManager.UnknownSkinPicture;
        Bar.Color = Theme.Rarity(item?.rarity ?? 0);
        if (Name != null) Name.Text = item == null ? "?" : WeaponScript.LocalName(item.weaponName, messages);
        if (Price != null) Price.Text = priceText;
        Stattrack.SetActive(stattrack);
    }
}
