using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Items;

/// <summary>
/// The item display every item on screen is copied from: a rounded dark card of 200 x 170 reference pixels with a
/// faint gradient of the rarity colour, the picture centred above, the name (kind over the emphasised skin) at the
/// bottom left, the price at the bottom right, the rarity bar along the bottom edge and an "ST" badge top left.
/// </summary>
/// <remarks>
/// Objects, all children of the item object "Weapon" (tag "weapon", <see cref="WeaponScript"/>, an
/// <see cref="Image"/> that holds the picture but draws nothing, and a <see cref="BoxCollider2D"/> that follows
/// the rectangle), in drawing order: "card", "weapon-image", "weapon-bottom", "name", "priceContent" (with its
/// label "price"), "stt" (with its label "stt-text").
/// </remarks>
public static class ItemTemplate
{
    public const string ObjectName = "Weapon";
    public const string Tag = "weapon";
    public const string CardName = "card";
    public const string NameLabelName = "name";
    public const string PriceLabelName = "price";
    public const string BadgeName = "stt";

    public static readonly Vector2 Size = new(200, 170);

    private static readonly Color32 CardTop = new(34, 38, 50);
    private static readonly Color32 CardBottom = new(22, 24, 32);
    private static readonly Color32 Muted = new(160, 166, 184);
    private static readonly Color32 NameColor = new(236, 238, 244);
    private static readonly Color32 PriceColor = new(255, 214, 92);
    private static readonly Color32 Accent = new(255, 138, 36);

    /// <summary>Builds a new template (not on any screen).</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(ObjectName) { Tag = Tag, Size = Size };
        // The picture lives here too, for callers that read the item's own image; the child shows it.
        root.AddComponent(new Image { Color = Color32.Clear, PreserveAspect = true });
        root.AddComponent(new BoxCollider2D { Size = Size });

        var card = Child(root, CardName, Size, Vector2.Zero);
        card.AddComponent(new Image
        {
            Color = CardTop, GradientBottom = CardBottom, CornerRadius = 14, OutlineWidth = 1.5f,
            OutlineColor = new Color32(255, 255, 255, 28), RaycastTarget = false,
        });

        var picture = Child(root, WeaponScript.ImageName, new Vector2(176, 104), new Vector2(0, 20));
        var pictureImage = picture.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });

        var bar = Child(root, WeaponScript.BottomName, new Vector2(172, 4), new Vector2(0, -80));
        var barImage = bar.AddComponent(new Image { CornerRadius = 2, RaycastTarget = false });

        var name = Child(root, NameLabelName, new Vector2(114, 40), new Vector2(-33, -54));
        var nameLabel = name.AddComponent(new Label
        {
            FontSize = 14, MinFontSize = 9, BestFit = true, Wrap = true, Align = TextAlign.Left,
            LineSpacing = 1.05f, Color = NameColor, ShadowColor = new Color32(0, 0, 0, 120),
        });

        var priceArea = Child(root, WeaponScript.PriceContentName, new Vector2(66, 22), new Vector2(60, -62));
        var price = Child(priceArea, PriceLabelName, new Vector2(66, 22), Vector2.Zero);
        var priceLabel = price.AddComponent(new Label
        {
            FontSize = 14, MinFontSize = 9, BestFit = true, Wrap = false, Bold = true, Align = TextAlign.Right,
            Color = PriceColor, ShadowColor = new Color32(0, 0, 0, 120),
        });

        var badge = Child(root, BadgeName, new Vector2(32, 18), new Vector2(-76, 66));
        badge.AddComponent(new Image { Color = Accent, CornerRadius = 5, RaycastTarget = false });
        var badgeText = Child(badge, "stt-text", new Vector2(32, 18), Vector2.Zero);
        badgeText.AddComponent(new Label { Text = "ST", FontSize = 12, Bold = true, Color = new Color32(24, 16, 8), Wrap = false });
        badge.SetActive(false);

        root.AddComponent(new WeaponScript
        {
            nameTxt = nameLabel,
            goldPrice = priceLabel,
            priceContent = priceArea,
            stt = badge,
            bottomImg = barImage,
            weaponImg = pictureImage,
        });
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = parent.CreateChild(name);
        o.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>The name as the card shows it: the kind on a muted line, the skin in bold below.</summary>
    public static string DisplayName(string weaponName) => displayNames.GetOrAdd(weaponName, static n => MakeDisplayName(n));

    // every strip entry and inventory card asks for its name: each catalogue name is marked up once
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> displayNames = new(StringComparer.Ordinal);

    private static string MakeDisplayName(string weaponName)
    {
        var bar = weaponName.IndexOf(" | ", StringComparison.Ordinal);
        if (bar < 0) return "<b>" + weaponName + "</b>";
        var kind = weaponName[..bar];
        var skin = weaponName[(bar + 3)..];
        return $"<color=#{Muted.ToHexRgba()}>{kind}</color><br><b>{skin}</b>";
    }

    /// <summary>Gives the card a faint wash of the rarity colour toward its bottom and a matching edge.</summary>
    internal static void TintCard(SceneObject? card, Color32 rarityColor)
    {
        if (card?.GetComponent<Image>() is not { } image) return;
        image.GradientBottom = Color32.Lerp(CardBottom, rarityColor, 0.22f);
        image.OutlineColor = rarityColor.WithAlpha(70);
    }
}
