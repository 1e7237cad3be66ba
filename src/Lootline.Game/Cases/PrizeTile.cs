using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// The prize list's tile: the item card drawn small (<see cref="Scale"/>), so its texts are rearranged to stay
/// readable: the picture on top, the name across the whole card on two lines, then the price and the item's
/// chance on one line. Every text is at least <see cref="MinPixels"/> tall in the default window.
/// </summary>
public static class PrizeTile
{
    /// <summary>Scale of the prize list against the strip's cards: nine to a row, two rows in view.</summary>
    public const float Scale = 0.63f;
    /// <summary>The smallest text a player has to read on the case page, in pixels of the 1280 x 720 window.</summary>
    public const float MinPixels = 12f;
    public const string ChanceName = "chance";
    /// <summary>Font size of the tile's texts (card pixels), and the least it may shrink to for a long name.</summary>
    public const float FontSize = MinPixels / Scale + 0.3f;
    public const float LeastFontSize = MinPixels / Scale + 0.01f;
    /// <summary>Width of the name across the card (card pixels).</summary>
    public const float NameWidth = 188;

    private static readonly Color32 ChanceColor = new(178, 186, 210);

    /// <summary>
    /// Rearranges a prize copy and adds its chance (in percent). A prize the odds never draw is set apart: dimmed,
    /// with <paramref name="cannotDrop"/> across its price line in place of a chance of "0.00%".
    /// </summary>
    public static void Restyle(WeaponScript prize, double chancePercent, string cannotDrop = "Cannot drop")
    {
        var root = Rearrange(prize);
        var font = FontSize;
        var chance = root.CreateChild(ChanceName);
        var never = chancePercent <= 0;
        chance.Size = never ? new Vector2(184, 24) : new Vector2(72, 24);
        chance.LocalPosition = never ? new Vector3(0, -66, 0) : new Vector3(56, -66, 0);
        chance.AddComponent(new Label
        {
            Text = never ? cannotDrop : CaseOdds.Format(chancePercent, CultureInfo.CurrentCulture),
            FontSize = font, MinFontSize = font, BestFit = false, Wrap = false, Align = never ? TextAlign.Center : TextAlign.Right,
            Color = never ? CannotDropColor : ChanceColor, ShadowColor = new Color32(0, 0, 0, 120),
        });
        if (never) SetApart(root);
    }

    /// <summary>Rearranges a strip entry drawn at <see cref="Scale"/> (several strips at once) as a prize tile, without its chance.</summary>
    public static void RestyleEntry(WeaponScript entry) => Rearrange(entry);

    // The picture on top, the name across the card, the price below: readable at the tile's scale.
    private static SceneObject Rearrange(WeaponScript prize)
    {
        var root = prize.Owner;
        var font = FontSize;
        Place(root.FindChild(WeaponScript.ImageName), new Vector2(176, 92), new Vector2(0, 36));
        Place(root.FindChild(WeaponScript.BottomName), new Vector2(184, 4), new Vector2(0, -81));
        if (Place(root.FindChild(ItemTemplate.NameLabelName), new Vector2(NameWidth, 46), new Vector2(0, -30)) is { } name
            && name.GetComponent<Label>() is { } nameLabel)
            Readable(nameLabel, font, wrap: false);
        if (Place(root.FindChild(WeaponScript.PriceContentName), new Vector2(112, 24), new Vector2(-36, -66)) is { } priceArea
            && Place(priceArea.FindChild(ItemTemplate.PriceLabelName), new Vector2(112, 24), Vector2.Zero) is { } price
            && price.GetComponent<Label>() is { } priceLabel)
        {
            Readable(priceLabel, font, wrap: false);
            priceLabel.Align = TextAlign.Left;
        }
        return root;
    }

    private static readonly Color32 CannotDropColor = new(232, 150, 150);

    // A prize that can never drop: its price line gives way to the notice and its picture is dimmed.
    private static void SetApart(SceneObject root)
    {
        root.FindChild(WeaponScript.PriceContentName)?.SetActive(false);
        if (root.FindChild(WeaponScript.ImageName)?.GetComponent<Image>() is { } picture)
            picture.Color = new Color32(picture.Color.R, picture.Color.G, picture.Color.B, 80);
    }

    /// <summary>Keeps an item card's name and price from shrinking below <see cref="MinPixels"/> at the given scale.</summary>
    public static void KeepTextsReadable(WeaponScript weapon, float scale)
    {
        var least = MinPixels / scale;
        KeepAtLeast(weapon.nameTxt, least);
        KeepAtLeast(weapon.goldPrice, least);
    }

    private static void KeepAtLeast(Label? label, float least)
    {
        if (label != null) label.MinFontSize = MathF.Max(label.MinFontSize, least);
    }

    private static void Readable(Label label, float size, bool wrap)
    {
        label.FontSize = size;
        label.MinFontSize = LeastFontSize;
        label.BestFit = true;
        label.Wrap = wrap;
        label.LineSpacing = 1.0f;
    }

    private static SceneObject? Place(SceneObject? o, Vector2 size, Vector2 position)
    {
        if (o == null) return null;
        o.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }
}
