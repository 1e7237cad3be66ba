using Lootline.Engine.Media;

namespace Lootline.Game.UiKit;

/// <summary>
/// The game's look: a dark palette with the rarity colours as accents, the type sizes and the corner radii
/// every screen uses. Pages should take their colours from here so the whole game stays one piece.
/// </summary>
public static class Theme
{
    // ---- surfaces, darkest first ----

    /// <summary>Behind everything.</summary>
    public static readonly Color32 Background = new(13, 15, 22);
    /// <summary>Bars (navigation, bottom menu).</summary>
    public static readonly Color32 Bar = new(20, 23, 33);
    /// <summary>Cards and panels on the background.</summary>
    public static readonly Color32 Surface = new(27, 31, 45);
    /// <summary>Controls and panels on a card.</summary>
    public static readonly Color32 SurfaceRaised = new(38, 43, 62);
    public static readonly Color32 Border = new(58, 65, 92);
    /// <summary>Modal dimmer over the screen.</summary>
    public static readonly Color32 Dimmer = new(5, 6, 10, 200);

    // ---- text ----

    public static readonly Color32 Text = new(236, 238, 246);
    public static readonly Color32 TextMuted = new(150, 157, 182);
    public static readonly Color32 TextOnAccent = new(10, 12, 18);

    // ---- rarity colours (also the accents) ----

    public static readonly Color32 Gray = new(248, 247, 235);
    public static readonly Color32 Cyan = new(86, 239, 243);
    public static readonly Color32 Blue = new(0, 65, 255);
    public static readonly Color32 Purple = new(160, 0, 255);
    public static readonly Color32 Pink = new(255, 0, 193);
    public static readonly Color32 Red = new(255, 0, 0);
    /// <summary>Gold amounts and coins.</summary>
    public static readonly Color32 Gold = new(255, 200, 70);

    /// <summary>The main accent: selection, the active menu entry, primary buttons.</summary>
    public static readonly Color32 Accent = Cyan;

    /// <summary>The colour of a rarity (0 GRAY ... 5 RED; knives and anything else in gold).</summary>
    public static Color32 Rarity(int rarity) => rarity switch
    {
        0 => Gray,
        1 => Cyan,
        2 => Blue,
        3 => Purple,
        4 => Pink,
        5 => Red,
        _ => Gold,
    };

    /// <summary>The colour as a rich-text colour tag value ("#RRGGBB").</summary>
    public static string Hex(Color32 c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    // ---- type sizes (reference pixels) ----

    public const float TitleSize = 30f;
    public const float HeadingSize = 26f;
    public const float BodySize = 22f;
    public const float SmallSize = 18f;

    // ---- shapes ----

    public const float Radius = 14f;
    public const float SmallRadius = 9f;
}
