/*
 * Makes and fills the tiles of the collection book. Template builds one inactive tile with all its
 * widgets, and Show sets every changing part from the item's data, whether it was ever had and how
 * many are owned. Those last two are separate inputs: an item once had but no longer owned stays
 * in colour and merely loses its count badge.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.History;

/// <summary>One item of the collection book: its picture (a dark silhouette until it was had), its name and how many are owned.</summary>
public sealed class BookTile : Component
{
    public static readonly Color32 Silhouette = new(6, 7, 11, 235);
    public Image? background, picture, stripe;
    public Label? itemName, count;

    public static SceneObject Template(Ui ui, SceneObject holder)
    {
        // The page's grid uses this same size for its cells, so the offsets below that derive from
        // it follow when it changes.
        var size = CollectionBookPage.TileSize;
        var o = ui.Panel(holder, "BookTileTemplate", size, Vector2.Zero, Theme.SurfaceRaised, Theme.SmallRadius);
        var tile = o.AddComponent(new BookTile { background = o.GetComponent<Image>() });
        tile.picture = ui.IconImage(o, "BookTilePicture", Ui.UiIcon("case"), new Vector2(132, 99), new Vector2(0, 24));
        var stripe = ui.Box(o, "BookTileStripe", new Vector2(size.X - 20, 4), new Vector2(0, -32));
        tile.stripe = stripe.AddComponent(new Image { CornerRadius = 2, RaycastTarget = false });
        tile.itemName = ui.Label(o, "BookTileName", "", new Vector2(size.X - 10, 34), new Vector2(0, -54), 13, Theme.Text);
        tile.itemName.MinFontSize = 9;
        // Sits 6 units inside the top right corner: with a 146 by 168 tile the centre is at 43,
        // 66, and half the badge, 24 by 12, reaches 67, 78 of 73, 84.
        var badge = ui.Panel(o, "BookTileCountFrame", new Vector2(48, 24), new Vector2(size.X / 2 - 30, size.Y / 2 - 18), Theme.Background.WithAlpha(220), 12, outline: false);
        tile.count = ui.Label(badge, "BookTileCount", "", new Vector2(44, 22), Vector2.Zero, 14, Theme.Gold, bold: true);
        tile.count.Wrap = false;
        // The template itself must not appear on the page, so a tile made from it has to be
        // activated before it shows.
        o.SetActive(false);
        return o;
    }

    public void Show(WeaponData? weapon, int rarity, bool had, int owned, Content.IMessageSource? messages, CultureInfo culture)
    {
        var colour = Theme.Rarity(rarity);
        if (picture != null)
        {
            if (weapon?.weaponSkin is { } skin) picture.Picture = skin;
            picture.Color = had ? Color32.White : Silhouette;
        }
        // An item not yet had keeps its rarity colour here, only fainter, so its rarity can be
        // read while the name is hidden.
        if (stripe != null) stripe.Color = had ? colour : colour.WithAlpha(70);
        if (background != null) background.OutlineColor = had ? colour.WithAlpha(200) : Theme.Border.WithAlpha(120);
        if (itemName != null)
        {
            // The name needs the weapon's data too: an item that was had but has none shows "???"
            // in the normal text colour.
            itemName.Text = had && weapon != null ? WeaponScript.LocalName(weapon.weaponName, messages) : "???";
            itemName.Color = had ? Theme.Text : Theme.TextMuted;
        }
        if (count != null)
        {
            count.Text = owned > 0 ? "×" + owned.ToString(culture) : "";
            // The label's parent is the badge frame, so at zero the frame disappears along with
            // the number.
            count.Owner.Parent!.SetActive(owned > 0);
        }
    }
}
