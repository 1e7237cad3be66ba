using Lootline.Engine.Platform;
using Raylib_cs;

namespace Lootline.Desktop.Rendering;

/// <summary>One baked font atlas at one pixel size, with its glyph metrics copied out for fast look-up.</summary>
public sealed class BakedFont
{
    private readonly Dictionary<int, int> index = [];

    internal BakedFont(Font font, int size)
    {
        Font = font;
        Size = size;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : size;
        Padding = font.GlyphPadding;
        TextureId = font.Texture.Id;
        TextureWidth = Math.Max(1, font.Texture.Width);
        TextureHeight = Math.Max(1, font.Texture.Height);
        var count = font.GlyphCount;
        Advance = new float[count];
        OffsetX = new float[count];
        OffsetY = new float[count];
        Recs = new Rectangle[count];
        unsafe
        {
            for (var i = 0; i < count; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                Recs[i] = r;
                Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
                OffsetX[i] = g.OffsetX;
                OffsetY[i] = g.OffsetY;
                index.TryAdd(g.Value, i);
            }
        }
        Fallback = index.TryGetValue('?', out var q) ? q : 0;
        index.TryGetValue(' ', out var sp);
        SpaceIndex = sp;
    }

    internal Font Font { get; }
    /// <summary>The size it was asked for; <see cref="BaseSize"/> is what raylib baked (the same).</summary>
    public int Size { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public uint TextureId { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public float[] Advance { get; }
    public float[] OffsetX { get; }
    public float[] OffsetY { get; }
    public Rectangle[] Recs { get; }
    public int Fallback { get; }
    public int SpaceIndex { get; }

    /// <summary>The glyph index for a code point ('?' when the font lacks it).</summary>
    public int Glyph(int codePoint) => index.TryGetValue(codePoint, out var i) ? i : Fallback;

    public bool Has(int codePoint) => index.ContainsKey(codePoint);
}

/// <summary>
/// The interface fonts, regular and bold, baked at a few pixel sizes on first use. Text picks the smallest
/// baked size at or above its size on screen and is drawn from that atlas with bilinear filtering, so it stays
/// crisp at every window size. The glyphs of players' names in other scripts (Hebrew, Arabic, combining
/// accents) are baked from the same files into atlases of their own, only once a text needs one of them,
/// so the interface's own atlases stay small and quick to bake.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly int[] Sizes = [16, 24, 36, 56, 96];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly int[] codePoints;
    private readonly ILog log;
    private readonly BakedFont?[] regular = new BakedFont?[Sizes.Length];
    private readonly BakedFont?[] bold = new BakedFont?[Sizes.Length];
    private readonly int[] nameCodePoints;
    private readonly HashSet<int> nameSet;
    private readonly BakedFont?[] names = new BakedFont?[Sizes.Length];
    private readonly BakedFont?[] boldNames = new BakedFont?[Sizes.Length];
    private BakedFont? fallback;

    public FontSet(string? regularPath, string? boldPath, int[] codePoints, ILog log, int[]? nameCodePoints = null)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath ?? regularPath;
        this.codePoints = codePoints;
        this.nameCodePoints = nameCodePoints ?? [];
        nameSet = [.. this.nameCodePoints];
        this.log = log;
        if (regularPath == null) log.Warning("No font file found: text is drawn with raylib's built-in font (ASCII only).");
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> window pixels with.</summary>
    public BakedFont Pick(float pixelSize, bool isBold)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize - 0.5f) i++;
        return Get(i, isBold);
    }

    /// <summary>
    /// The font to draw <paramref name="codePoint"/> with at <paramref name="pixelSize"/>: the interface's, or for a
    /// glyph of a name in another script the atlas of those (baked now if it is the first).
    /// </summary>
    public BakedFont Pick(float pixelSize, bool isBold, int codePoint)
    {
        var f = Pick(pixelSize, isBold);
        if (codePoint < 0x0300 || f.Has(codePoint) || !nameSet.Contains(codePoint)) return f;
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize - 0.5f) i++;
        var n = Get(i, isBold, isBold ? boldNames : names, nameCodePoints);
        return n.Has(codePoint) ? n : f;
    }

    private BakedFont Get(int slot, bool isBold) => Get(slot, isBold, isBold ? bold : regular, codePoints);

    private BakedFont Get(int slot, bool isBold, BakedFont?[] table, int[] codePoints)
    {
        if (table[slot] is { } f) return f;
        var path = isBold ? boldPath : regularPath;
        if (path == null) return fallback ??= new BakedFont(Raylib.GetFontDefault(), 10);
        var font = Raylib.LoadFontEx(path, Sizes[slot], codePoints, codePoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.Warning($"Font {path} could not be loaded at {Sizes[slot]} px; using the built-in font.");
            return table[slot] = fallback ??= new BakedFont(Raylib.GetFontDefault(), 10);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return table[slot] = new BakedFont(font, Sizes[slot]);
    }

    /// <summary>Bakes the sizes most screens use now, so the first frames do not stall.</summary>
    public void Preload()
    {
        for (var i = 0; i < 3; i++) { Get(i, false); Get(i, true); }
    }

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold).Concat(names).Concat(boldNames))
            if (f != null && f != fallback) Raylib.UnloadFont(f.Font);
        Array.Clear(regular);
        Array.Clear(bold);
        Array.Clear(names);
        Array.Clear(boldNames);
    }
}
