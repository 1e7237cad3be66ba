/*
 * Turns the traits of an item or case into pictures that are identified by a recipe key.
 * ItemRecipe collects the traits in an ArtRecipe, ItemPictures calls it once per view, and each
 * recipe's key is paired with a pixel size in a Picture; CasePicture does the same in one step.
 * Names go into the recipe as given, without a lookup in the lists here.
 */
using Lootline.Engine.Media;

namespace Lootline.Game.Content;

/// <summary>The vocabulary of item and case art, and the pictures built from it.</summary>
public static class ItemArt
{
    public const string StickerShape = "sticker";

    /// <summary>Item silhouettes; each weapon kind has one.</summary>
    public static readonly IReadOnlyList<string> Shapes =
    [
        "rifle_a", "rifle_b", "rifle_bullpup", "rifle_battle", "sniper",
        "pistol_a", "pistol_b", "revolver", "smg_a", "smg_b", "shotgun", "lmg",
        "knife_dagger", "knife_hook", "knife_cleaver", "knife_fold", StickerShape,
    ];

    public static readonly IReadOnlyList<string> Patterns =
    [
        "solid", "camo", "digital", "stripes", "tiger", "hex", "carbon", "fade",
        "marble", "waves", "circuit", "splatter", "dots", "flames", "scales",
    ];

    /// <summary>The symbol printed on a sticker.</summary>
    public static readonly IReadOnlyList<string> Glyphs =
        ["star", "bolt", "crown", "eye", "flame", "heart", "skull", "wing", "gem", "sun"];

    public const int SmallWidth = 256, SmallHeight = 192;
    /// <summary>
    /// Twice the small size in both directions, so the two views share the 4:3 proportion.
    /// </summary>
    public const int InspectWidth = 512, InspectHeight = 384;
    public const int CaseSize = 256;
    public const int CaseStyles = 4;

    /// <summary>
    /// Goes by the prefix alone, case-sensitively: "knife_hook" passes, "sniper" does not. A knife
    /// added to Shapes needs the prefix to count as one.
    /// </summary>
    public static bool IsKnifeShape(string shape) => shape.StartsWith("knife_", StringComparison.Ordinal);

    /// <summary>The recipe of an item picture; <paramref name="view"/> is "small" or "inspect".</summary>
    public static ArtRecipe ItemRecipe(string shape, string pattern, string c1, string c2, string c3,
        int rarity, string view, int seed, string? glyph)
    {
        var recipe = new ArtRecipe("item")
            .With("shape", shape).With("pattern", pattern)
            .With("c1", c1).With("c2", c2).With("c3", c3)
            .With("rarity", rarity).With("view", view).With("seed", seed);
        // With no glyph the entry is left out altogether rather than written empty.
        return glyph is null ? recipe : recipe.With("glyph", glyph);
    }

    /// <summary>
    /// Both recipes get the same traits and seed and differ only in "view", so the pair describes
    /// one design at two sizes.
    /// </summary>
    public static (Picture Small, Picture Inspect) ItemPictures(string shape, string pattern, string c1, string c2,
        string c3, int rarity, int seed, string? glyph) =>
    (
        new Picture(ItemRecipe(shape, pattern, c1, c2, c3, rarity, "small", seed, glyph).ToKey(), SmallWidth, SmallHeight),
        new Picture(ItemRecipe(shape, pattern, c1, c2, c3, rarity, "inspect", seed, glyph).ToKey(), InspectWidth, InspectHeight)
    );

    /// <summary>A case picture: colour RRGGBBAA, style 0..3.</summary>
    public static Picture CasePicture(Color32 color, int style, int seed) =>
        new(new ArtRecipe("case").With("color", color.ToHexRgba()).With("style", style).With("seed", seed).ToKey(),
            CaseSize, CaseSize);
}
