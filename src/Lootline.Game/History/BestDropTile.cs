/*
 * Draws one slot of the best drops in two steps: Build lays out the panel, picture and labels
 * once, and Show then fills that same tile, any number of times, from a drop or from null. Show
 * sets the picture's visibility and the outline on every call, so a slot can go from filled to
 * empty and back.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Lootline.Rules.Statistics;

namespace Lootline.Game.History;

/// <summary>One of the best drops on the statistics page: the item's picture framed in its rarity's colour, its price and the date it dropped.</summary>
public sealed class BestDropTile : Component
{
    public static readonly Vector2 Size = new(112, 92);
    public Image? frame, picture;
    public Label? price, date;

    public static BestDropTile Build(Ui ui, SceneObject parent, int index, Vector2 at)
    {
        var o = ui.Panel(parent, $"BestDrop{index}", Size, at, Theme.SurfaceRaised, Theme.SmallRadius);
        // The frame is the panel's own image, so the outline set in Show surrounds the whole tile.
        var tile = o.AddComponent(new BestDropTile { frame = o.GetComponent<Image>() });
        // Offsets run from the tile's centre: 56 high at 14, the picture spans -14 to 42 within a
        // half height of 46, leaving the space below for price and date.
        tile.picture = ui.IconImage(o, $"BestDropPicture{index}", Ui.UiIcon("case"), new Vector2(96, 56), new Vector2(0, 14));
        tile.price = ui.Label(o, $"BestDropPrice{index}", "", new Vector2(106, 18), new Vector2(0, -25), 14, Theme.Gold, bold: true);
        tile.price.Wrap = false;
        tile.date = ui.Label(o, $"BestDropDate{index}", "", new Vector2(106, 16), new Vector2(0, -39), 11, Theme.TextMuted);
        tile.date.Wrap = false;
        return tile;
    }

    /// <summary>Shows a drop, or an empty slot for null.</summary>
    public void Show(BestDrop? drop, GameContext? game, CultureInfo culture, string currency)
    {
        var has = drop != null;
        // Hiding the picture's object keeps the case icon from Build, or an earlier drop's skin,
        // out of an empty slot.
        if (picture != null) picture.Owner.SetActive(has);
        if (frame != null)
        {
            frame.OutlineColor = has ? Theme.Rarity(drop!.Item.Rarity) : Theme.Border.WithAlpha(90);
            frame.OutlineWidth = has ? 2 : 1;
        }
        if (!has)
        {
            // Both labels must exist by now, so Build has to come before Show.
            price!.Text = "";
            date!.Text = "";
            return;
        }
        // Only the picture needs the game's content; price and date come from the drop itself and
        // appear without it.
        var weapon = game?.Content.FindWeapon(drop!.Item.WeaponId);
        if (picture != null && weapon?.weaponSkin is { } skin) picture.Picture = skin;
        price!.Text = HistoryFormat.Gold(drop!.Item.Price, culture) + currency;
        date!.Text = HistoryFormat.Date(drop.AtUtc, culture);
    }
}
