namespace Lootline.Desktop.Art;

/// <summary>The names the art generator understands in its picture keys.</summary>
public static class ArtCatalog
{
    /// <summary>Item silhouettes for "item?shape=…", the weapons and knives followed by "sticker".</summary>
    public static IReadOnlyList<string> Shapes { get; } = [.. WeaponShapes.Names, "sticker"];

    /// <summary>Skin finishes for "item?pattern=…".</summary>
    public static IReadOnlyList<string> Patterns { get; } = SkinPatterns.Names;

    /// <summary>Sticker glyphs for "item?shape=sticker&amp;glyph=…".</summary>
    public static IReadOnlyList<string> Glyphs { get; } = StickerArt.Glyphs;

    /// <summary>Interface icons for "ui?name=…".</summary>
    public static IReadOnlyList<string> UiIcons { get; } = Art.UiIcons.Names;

    /// <summary>Number of avatars (and matching backgrounds): "avatar?index=0" up to AvatarCount - 1.</summary>
    public static int AvatarCount => AvatarArt.Count;

    /// <summary>Number of medals: "medal?index=0" up to MedalCount - 1.</summary>
    public static int MedalCount => MedalArt.Count;

    /// <summary>Rank emblems run "rank?level=1" to "rank?level=RankCount"; any other level is the unranked emblem.</summary>
    public const int RankCount = 18;
}
