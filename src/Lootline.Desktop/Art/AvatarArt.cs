/*
 * Draws a profile avatar or its background from the row of the Looks table that the recipe's
 * "index" value selects; sharing the row is what makes the two match in colour. Paint sets up a
 * 256 by 256 design space, draws the torso, then hands over to one head painter chosen by the
 * row's Head value. The head painters work back to front, each part covering what lies beneath it,
 * so the order of their statements is part of the picture. Nearly all parts go through Solid or
 * Glowing, which give the set its common style. An index outside the table returns false before
 * the canvas is touched.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>Profile avatars (stylised heads, masks and helmets) and their matching backgrounds.</summary>
internal static class AvatarArt
{
    /// <summary>
    /// Must equal the number of rows in Looks: both entry points check the index against this value
    /// and then index the table directly. A larger value would let a bad index through to an
    /// exception, and a smaller one would hide the last rows.
    /// </summary>
    public const int Count = 20;

    /// <summary>
    /// Each value has its own painter, chosen in Paint. Goggles is reached through the default
    /// branch, so a new value without a case would be drawn as Goggles.
    /// </summary>
    private enum Head { Visor, Balaclava, Respirator, Robot, Capped, Skull, Hood, Horned, Fox, Goggles }

    /// <summary>
    /// Main colours the large parts and the torso, Accent the collar and trim, and Eyes the eyes or
    /// lenses. Skin matters even for heads that hide the face, because Torso tints the neck with
    /// it.
    /// </summary>
    private sealed record Look(Head Head, SKColor Main, SKColor Accent, SKColor Skin, SKColor Eyes);

    /// <summary>
    /// Has to stay above Looks: static initialisers run in the order they are written, and Looks
    /// reads this array while it is being built.
    /// </summary>
    private static readonly SKColor[] Skins = [new(0xF1, 0xC2, 0x9A), new(0xC6, 0x8B, 0x5E), new(0x8D, 0x5A, 0x3B), new(0xE8, 0xB0, 0x88)];

    /// <summary>
    /// A row's position is its public index, so reordering rows changes the avatar shown for an
    /// existing index. The ten head types repeat in the same order after row 9, and since the
    /// background pattern is index modulo 5, rows 3 and 13 share both the Robot head and the
    /// pattern while differing in colour.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(Head.Visor, new(0x3A, 0x6E, 0xD8), new(0x9A, 0xE6, 0xFF), Skins[0], new(0x9A, 0xE6, 0xFF)),
        new(Head.Balaclava, new(0x2B, 0x2F, 0x36), new(0xD8, 0x4A, 0x3A), Skins[1], new(0x3A, 0x2A, 0x20)),
        new(Head.Respirator, new(0x5E, 0x6B, 0x3E), new(0xC9, 0xB0, 0x6B), Skins[0], new(0xFF, 0xC8, 0x4A)),
        new(Head.Robot, new(0x8C, 0x96, 0xA4), new(0xFF, 0x5A, 0x5A), Skins[0], new(0xFF, 0x5A, 0x5A)),
        new(Head.Capped, new(0xC0, 0x39, 0x2B), new(0x2C, 0x3E, 0x50), Skins[0], new(0x2A, 0x1E, 0x18)),
        new(Head.Skull, new(0xEC, 0xE8, 0xDC), new(0x6C, 0x3B, 0xD1), Skins[0], new(0x6C, 0x3B, 0xD1)),
        new(Head.Hood, new(0x2E, 0x3B, 0x4E), new(0x4A, 0xF0, 0xB0), Skins[2], new(0x4A, 0xF0, 0xB0)),
        new(Head.Horned, new(0x8A, 0x1F, 0x2C), new(0xF2, 0xC1, 0x4E), Skins[0], new(0xF2, 0xC1, 0x4E)),
        new(Head.Fox, new(0xE8, 0x7A, 0x2C), new(0xFA, 0xF3, 0xE8), Skins[0], new(0x22, 0x22, 0x22)),
        new(Head.Goggles, new(0x4E, 0x3A, 0x2C), new(0xF0, 0x8A, 0x24), Skins[3], new(0x7F, 0xE0, 0xFF)),
        new(Head.Visor, new(0xE0, 0xE4, 0xEA), new(0xF5, 0x9E, 0x2A), Skins[1], new(0xF5, 0x9E, 0x2A)),
        new(Head.Balaclava, new(0x4B, 0x5D, 0x3A), new(0x9C, 0xB8, 0x6A), Skins[3], new(0x2A, 0x2A, 0x2A)),
        new(Head.Respirator, new(0x22, 0x25, 0x2B), new(0xE0, 0x3C, 0x5A), Skins[1], new(0xE0, 0x3C, 0x5A)),
        new(Head.Robot, new(0xD8, 0xA8, 0x3A), new(0x3A, 0xD8, 0xF0), Skins[0], new(0x3A, 0xD8, 0xF0)),
        new(Head.Capped, new(0x27, 0x8E, 0x5E), new(0xF2, 0xF2, 0xF2), Skins[2], new(0x1E, 0x16, 0x12)),
        new(Head.Skull, new(0x1E, 0x1E, 0x24), new(0xF0, 0x40, 0x40), Skins[0], new(0xFF, 0x4A, 0x4A)),
        new(Head.Hood, new(0x6A, 0x2C, 0x8E), new(0xFF, 0x7A, 0xE6), Skins[1], new(0xFF, 0x9A, 0xF0)),
        new(Head.Horned, new(0x3C, 0x44, 0x52), new(0xCF, 0xD8, 0xE4), Skins[0], new(0x7F, 0xC8, 0xFF)),
        new(Head.Fox, new(0x3E, 0x4A, 0x5E), new(0xD6, 0xE2, 0xF0), Skins[0], new(0xFF, 0xD0, 0x40)),
        new(Head.Goggles, new(0x9E, 0x2B, 0x3A), new(0xE8, 0xE8, 0xE8), Skins[0], new(0xA0, 0xFF, 0x7A)),
    ];

    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height)
    {
        // The default of -1 falls outside the range, so a recipe without an index is turned down
        // by the same check as a bad one.
        var index = r.GetInt("index", -1);
        if (index < 0 || index >= Count) return false;
        var look = Looks[index];
        // The painters use fixed coordinates laid out on a 256 by 256 square with x = 128 as the
        // centre line, so this has to happen before anything is drawn.
        ArtGenerator.Fit(canvas, width, height, 256, 256);
        // Drawn first so that the head overlaps the neck, which starts at y = 160, while a
        // standard head reaches down to 180.
        Torso(canvas, look);
        switch (look.Head)
        {
            case Head.Visor: Visor(canvas, look); break;
            case Head.Balaclava: Balaclava(canvas, look); break;
            case Head.Respirator: Respirator(canvas, look); break;
            case Head.Robot: Robot(canvas, look); break;
            case Head.Capped: Capped(canvas, look); break;
            case Head.Skull: SkullMask(canvas, look); break;
            case Head.Hood: Hood(canvas, look); break;
            case Head.Horned: Horned(canvas, look); break;
            case Head.Fox: Fox(canvas, look); break;
            default: Goggles(canvas, look); break;
        }
        return true;
    }

    /// <summary>
    /// Strokes a dark outline, then fills over it. The stroke is centred on the edge, so the fill
    /// hides its inner half and an outline of 4 shows as about 2 units outside the shape. Reversing
    /// the two steps would thicken the line and eat into the fill.
    /// </summary>
    private static void Solid(SKCanvas canvas, SKPath path, SKColor color, float outline = 4)
    {
        var b = path.Bounds;
        using (var e = Paints.Stroke(new SKColor(0x0C, 0x0E, 0x14, 235), outline)) canvas.DrawPath(path, e);
        // The gradient runs from the top left corner to a point 30% across the bottom, so light
        // seems to come from the upper left. For the standard head, with bounds 68..188 by
        // 44..180, it goes from (68, 44) to (104, 180).
        using (var f = Paints.Linear(b.Left, b.Top, b.Right * 0.3f + b.Left * 0.7f, b.Bottom,
                   [ArtColor.Lighter(color, 0.22f), color, ArtColor.Darker(color, 0.35f)], [0f, 0.45f, 1f]))
            canvas.DrawPath(path, f);
    }

    /// <summary>
    /// The blurred copy goes down first as a halo, and the sharp, lightened shape on top keeps the
    /// edge crisp.
    /// </summary>
    private static void Glowing(SKCanvas canvas, SKPath path, SKColor color)
    {
        using (var g = Paints.Glow(ArtColor.Alpha(color, 0.8f), 6)) canvas.DrawPath(path, g);
        using (var f = Paints.Fill(ArtColor.Lighter(color, 0.35f))) canvas.DrawPath(path, f);
    }

    private static void Torso(SKCanvas canvas, Look look)
    {
        using var neck = Rect(104, 160, 48, 50, 10);
        Solid(canvas, neck, ArtColor.Darker(look.Skin, 0.2f));
        using var b = new SKPathBuilder();
        // The shoulders run to y = 262, past the bottom of the 256-unit square, so the lower
        // outline falls outside the design area and the body seems to continue.
        b.MoveTo(26, 262);
        b.CubicTo(30, 214, 60, 200, 100, 194);
        b.LineTo(156, 194);
        b.CubicTo(196, 200, 226, 214, 230, 262);
        b.Close();
        using var torso = b.Detach();
        Solid(canvas, torso, ArtColor.Darker(look.Main, 0.15f));
        using var collar = Poly(96, 194, 128, 228, 160, 194, 150, 190, 128, 210, 106, 190);
        Solid(canvas, collar, look.Accent, 3);
        using var strap = Rect(60, 222, 14, 40, 4);
        Solid(canvas, strap, ArtColor.Darker(look.Main, 0.45f), 2);
    }

    /// <summary>
    /// Spans x 68..188 and y 44..180. Several painters place their features by these limits, so
    /// resizing it means revisiting them. Each call builds a new path that the caller disposes.
    /// </summary>
    private static SKPath HeadShape() => Oval(128, 112, 60, 68);

    /// <summary>
    /// Draws both eyes around x = 128, each spread units from the centre. With size 8 the white is
    /// 10.4 by 8 in radii and the iris has a radius of 5.2.
    /// </summary>
    private static void Eyes(SKCanvas canvas, float y, SKColor iris, float spread = 24, float size = 8)
    {
        using var white = Paints.Fill(new SKColor(0xF6, 0xF6, 0xF2));
        using var pupil = Paints.Fill(iris);
        using var glint = Paints.Fill(SKColors.White);
        foreach (var s in new[] { -1, 1 })
        {
            canvas.DrawOval(new SKPoint(128 + s * spread, y), new SKSize(size * 1.3f, size), white);
            canvas.DrawCircle(128 + s * spread, y + 1, size * 0.65f, pupil);
            // The offset of -2 is not multiplied by s, so both glints sit on the left and suggest
            // one light source.
            canvas.DrawCircle(128 + s * spread - 2, y - 2, size * 0.22f, glint);
        }
    }

    private static void Visor(SKCanvas canvas, Look l)
    {
        using var face = Oval(128, 124, 48, 56);
        Solid(canvas, face, l.Skin);
        // The cut removes everything below y = 122 and leaves a dome. The rim drawn next covers y
        // 112..126 and so hides the straight cut edge.
        using var helmet = Cut(Oval(128, 104, 66, 66), Rect(40, 122, 180, 100));
        Solid(canvas, helmet, l.Main);
        using var rim = Rect(60, 112, 136, 14, 7);
        Solid(canvas, rim, ArtColor.Darker(l.Main, 0.3f), 3);
        using var visor = Rect(74, 118, 108, 30, 14);
        // Shaded by hand rather than with Solid, for a straight vertical gradient with stronger
        // contrast. Its ends, 118 and 148, match the top and bottom of the visor and must move
        // with it.
        using (var vp = Paints.Linear(0, 118, 0, 148, [ArtColor.Lighter(l.Eyes, 0.5f), l.Eyes, ArtColor.Darker(l.Eyes, 0.6f)]))
        {
            using var e = Paints.Stroke(new SKColor(0x0C, 0x0E, 0x14), 4);
            canvas.DrawPath(visor, e);
            canvas.DrawPath(visor, vp);
        }
        using var shine = Paints.Fill(new SKColor(255, 255, 255, 150));
        canvas.DrawRoundRect(new SKRect(84, 122, 128, 128), 3, 3, shine);
        using var mouth = Paints.Stroke(ArtColor.Darker(l.Skin, 0.5f), 3);
        canvas.DrawLine(116, 166, 140, 166, mouth);
        using var stripe = Rect(122, 40, 12, 70, 5);
        Solid(canvas, stripe, l.Accent, 2);
    }

    private static void Balaclava(SKCanvas canvas, Look l)
    {
        using var head = HeadShape();
        Solid(canvas, head, l.Main);
        using var slit = Rect(82, 92, 92, 34, 16);
        Solid(canvas, slit, l.Skin, 3);
        // The slit spans y 92..126, so 109 centres the eyes in it, and a half-height of 8 keeps
        // them clear of its edges.
        Eyes(canvas, 109, l.Eyes, 22, 8);
        using var brow = Paints.Stroke(ArtColor.Darker(l.Skin, 0.55f), 3);
        canvas.DrawLine(94, 98, 114, 100, brow);
        canvas.DrawLine(142, 100, 162, 98, brow);
        using var knit = Paints.Stroke(ArtColor.Lighter(l.Main, 0.12f), 2);
        // Each line is drawn in by 0.4 units per side for every unit further down, following the
        // chin: from 90..166 at y = 140 to about 103..153 at y = 172.
        for (var y = 140f; y < 176; y += 8) canvas.DrawLine(90 + (y - 140) * 0.4f, y, 166 - (y - 140) * 0.4f, y, knit);
        using var band = Rect(70, 56, 116, 10, 5);
        Solid(canvas, band, l.Accent, 2);
    }

    private static void Respirator(SKCanvas canvas, Look l)
    {
        using var head = HeadShape();
        Solid(canvas, head, l.Main);
        foreach (var s in new[] { -1, 1 })
        {
            using var lens = Circle(128 + s * 26, 104, 19);
            Solid(canvas, lens, new SKColor(0x20, 0x24, 0x2A), 4);
            // The glass is 6 units smaller in radius than the dark lens below it, and that
            // difference shows as the frame.
            using var glass = Circle(128 + s * 26, 104, 13);
            Glowing(canvas, glass, l.Eyes);
        }
        using var snout = Rect(104, 128, 48, 40, 16);
        Solid(canvas, snout, ArtColor.Darker(l.Main, 0.35f));
        // Comes after the snout because the filters overlap its sides: the left one reaches x =
        // 107 while the snout starts at 104.
        foreach (var s in new[] { -1, 1 })
        {
            using var filter = Circle(128 + s * 38, 156, 17);
            Solid(canvas, filter, l.Accent);
            using var grill = Paints.Stroke(ArtColor.Darker(l.Accent, 0.5f), 2);
            for (var i = -1; i <= 1; i++) canvas.DrawLine(128 + s * 38 - 9, 156 + i * 6, 128 + s * 38 + 9, 156 + i * 6, grill);
        }
        using var grillC = Paints.Stroke(new SKColor(0, 0, 0, 120), 3);
        for (var y = 138f; y < 164; y += 8) canvas.DrawLine(112, y, 144, y, grillC);
    }

    private static void Robot(SKCanvas canvas, Look l)
    {
        // The antenna and the ears come before the head so that it covers their inner ends. The
        // antenna's foot is at y = 54, below the head's top edge at 50, and the left ear spans x
        // 54..74 against a head edge at 66.
        using var antenna = Rect(125, 24, 6, 30, 3);
        Solid(canvas, antenna, ArtColor.Darker(l.Main, 0.3f), 2);
        using var bulb = Circle(128, 24, 9);
        Glowing(canvas, bulb, l.Accent);
        foreach (var s in new[] { -1, 1 })
        {
            using var ear = Rect(128 + s * 64 - 10, 92, 20, 40, 6);
            Solid(canvas, ear, ArtColor.Darker(l.Main, 0.3f));
        }
        using var head = Rect(66, 50, 124, 124, 24);
        Solid(canvas, head, l.Main);
        using var screen = Rect(80, 76, 96, 52, 12);
        Solid(canvas, screen, new SKColor(0x16, 0x1A, 0x22), 3);
        foreach (var s in new[] { -1, 1 })
        {
            using var eye = Rect(128 + s * 22 - 10, 92, 20, 18, 5);
            Glowing(canvas, eye, l.Eyes);
        }
        using var grill = Paints.Fill(ArtColor.Darker(l.Main, 0.45f));
        // Five bars, 10 wide and 14 apart, fill x 94..160 with gaps of 4.
        for (var i = 0; i < 5; i++) canvas.DrawRoundRect(new SKRect(94 + i * 14, 142, 104 + i * 14, 158), 3, 3, grill);
        using var bolt = Paints.Fill(ArtColor.Lighter(l.Main, 0.4f));
        canvas.DrawCircle(78, 62, 4, bolt);
        canvas.DrawCircle(178, 62, 4, bolt);
    }

    private static void Capped(SKCanvas canvas, Look l)
    {
        using var head = HeadShape();
        Solid(canvas, head, l.Skin);
        foreach (var s in new[] { -1, 1 })
        {
            using var ear = Oval(128 + s * 60, 118, 10, 16);
            Solid(canvas, ear, ArtColor.Darker(l.Skin, 0.1f), 3);
        }
        Eyes(canvas, 116, l.Eyes, 22, 8);
        using var brow = Paints.Stroke(ArtColor.Darker(l.Skin, 0.6f), 5);
        canvas.DrawLine(94, 100, 116, 98, brow);
        canvas.DrawLine(140, 98, 162, 100, brow);
        using var smile = Paints.Stroke(ArtColor.Darker(l.Skin, 0.55f), 4);
        using (var m = new SKPathBuilder())
        {
            m.MoveTo(110, 148);
            m.QuadTo(128, 160, 146, 148);
            canvas.DrawPath(m, smile);
        }
        // Keeps the part of the oval above y = 86, where the bill begins, so the two must move
        // together. The bill reaches x = 214 on the right but only 66 on the left, which turns the
        // cap to one side.
        using var cap = Cut(Oval(128, 84, 64, 48), Rect(40, 86, 180, 60));
        Solid(canvas, cap, l.Main);
        using var bill = Poly(66, 86, 196, 86, 214, 96, 66, 96);
        Solid(canvas, bill, ArtColor.Darker(l.Main, 0.25f), 3);
        using var badge = Circle(128, 62, 10);
        Solid(canvas, badge, l.Accent, 2);
    }

    private static void SkullMask(SKCanvas canvas, Look l)
    {
        using var hoodBack = Oval(128, 112, 70, 78);
        Solid(canvas, hoodBack, ArtColor.Darker(l.Accent, 0.55f));
        using var skull = StickerArt.Glyph("skull")!;
        // The skull glyph is drawn in its own small units, moved to (128, 118) and enlarged 60
        // times. Stroke widths scale too, so 0.07 comes out as 4.2 units, and the gradient from -1
        // to 1 covers y 58..178.
        canvas.Save();
        canvas.Translate(128, 118);
        canvas.Scale(60);
        using (var e = Paints.Stroke(new SKColor(0x0C, 0x0E, 0x14), 0.07f)) canvas.DrawPath(skull, e);
        using (var f = Paints.Linear(0, -1, 0, 1, [ArtColor.Lighter(l.Main, 0.2f), l.Main, ArtColor.Darker(l.Main, 0.3f)]))
            canvas.DrawPath(skull, f);
        // The eyes below use the 256-unit coordinates again, so the scaled matrix has to be
        // dropped first.
        canvas.Restore();
        foreach (var s in new[] { -1, 1 })
        {
            using var glow = Circle(128 + s * 21.6f, 109, 7);
            Glowing(canvas, glow, l.Eyes);
        }
    }

    private static void Hood(SKCanvas canvas, Look l)
    {
        using var hb = new SKPathBuilder();
        hb.MoveTo(128, 26);
        hb.CubicTo(200, 30, 206, 120, 196, 196);
        hb.LineTo(60, 196);
        hb.CubicTo(50, 120, 56, 30, 128, 26);
        hb.Close();
        using var hood = hb.Detach();
        Solid(canvas, hood, l.Main);
        using var opening = Oval(128, 124, 44, 56);
        // Filled without an outline through a radial gradient that darkens outwards, so the
        // opening reads as depth rather than as another solid part.
        using (var dark = Paints.Radial(128, 140, 60, [new SKColor(0x14, 0x16, 0x1C), new SKColor(0x05, 0x06, 0x08)]))
            canvas.DrawPath(opening, dark);
        // Only the part of the oval below y = 142 remains, a chin lying inside the opening. The
        // strong darkening keeps it in shadow, so the glowing eyes stand out.
        using var lower = Cut(Oval(128, 132, 40, 44), Rect(80, 80, 100, 62));
        Solid(canvas, lower, ArtColor.Darker(l.Skin, 0.55f), 2);
        foreach (var s in new[] { -1, 1 })
        {
            // The outer corners lie higher than the inner ones, at y 110 against 116, which gives
            // the eyes their slant.
            using var eye = Poly(128 + s * 8, 116, 128 + s * 30, 110, 128 + s * 26, 122, 128 + s * 10, 124);
            Glowing(canvas, eye, l.Eyes);
        }
        using var seam = Paints.Stroke(ArtColor.Darker(l.Main, 0.4f), 3);
        canvas.DrawLine(128, 30, 128, 64, seam);
    }

    private static void Horned(SKCanvas canvas, Look l)
    {
        // The horns go first so that the helmet covers their roots. Multiplying each x offset by s
        // mirrors the curve, so both horns come from one set of numbers.
        foreach (var s in new[] { -1, 1 })
        {
            using var horn = new SKPathBuilder();
            horn.MoveTo(128 + s * 40, 80);
            horn.CubicTo(128 + s * 80, 70, 128 + s * 96, 40, 128 + s * 90, 14);
            horn.CubicTo(128 + s * 80, 40, 128 + s * 66, 56, 128 + s * 44, 58);
            horn.Close();
            using var hp = horn.Detach();
            Solid(canvas, hp, l.Accent, 3);
        }
        using var helm = Oval(128, 108, 62, 70);
        Solid(canvas, helm, l.Main);
        using var plate = Poly(78, 96, 178, 96, 170, 160, 128, 182, 86, 160);
        Solid(canvas, plate, ArtColor.Darker(l.Main, 0.3f));
        using var slit = Poly(84, 112, 172, 112, 164, 124, 92, 124);
        using (var dark = Paints.Fill(new SKColor(0x08, 0x09, 0x0C))) canvas.DrawPath(slit, dark);
        foreach (var s in new[] { -1, 1 })
        {
            using var eye = Rect(128 + s * 24 - 10, 114, 20, 6, 3);
            Glowing(canvas, eye, l.Eyes);
        }
        using var crest = Rect(122, 36, 12, 60, 5);
        Solid(canvas, crest, l.Accent, 2);
        using var vents = Paints.Stroke(new SKColor(0, 0, 0, 140), 3);
        // The lines start 10 units apart and end 9 apart, narrowing slightly with the plate behind
        // them.
        for (var i = -2; i <= 2; i++) canvas.DrawLine(128 + i * 10, 138, 128 + i * 9, 160, vents);
    }

    private static void Fox(SKCanvas canvas, Look l)
    {
        foreach (var s in new[] { -1, 1 })
        {
            using var ear = Poly(128 + s * 28, 66, 128 + s * 62, 18, 128 + s * 64, 90);
            Solid(canvas, ear, l.Main, 3);
            using var inner = Poly(128 + s * 36, 66, 128 + s * 58, 34, 128 + s * 58, 78);
            // An outline of 0.1 is practically invisible, so the inner ear blends into the outer
            // one without a dark border.
            Solid(canvas, inner, l.Accent, 0.1f);
        }
        using var mb = new SKPathBuilder();
        // The right half is traced downwards and the left half back up with mirrored x values,
        // each 256 minus its partner, such as 176 and 80. Change both halves together to keep the
        // face even.
        mb.MoveTo(128, 56);
        mb.CubicTo(176, 56, 196, 92, 190, 120);
        mb.CubicTo(180, 150, 150, 168, 128, 186);
        mb.CubicTo(106, 168, 76, 150, 66, 120);
        mb.CubicTo(60, 92, 80, 56, 128, 56);
        mb.Close();
        using var mask = mb.Detach();
        Solid(canvas, mask, l.Main);
        using var cheeks = Poly(70, 122, 104, 126, 128, 160, 152, 126, 186, 122, 160, 160, 128, 186, 96, 160);
        Solid(canvas, cheeks, l.Accent, 2);
        foreach (var s in new[] { -1, 1 })
        {
            using var eye = Poly(128 + s * 12, 112, 128 + s * 38, 98, 128 + s * 34, 114);
            Solid(canvas, eye, l.Eyes, 2);
        }
        using var nose = Oval(128, 176, 8, 6);
        Solid(canvas, nose, new SKColor(0x20, 0x20, 0x24), 2);
        using var mark = Paints.Stroke(ArtColor.Darker(l.Main, 0.4f), 3);
        canvas.DrawLine(128, 70, 128, 92, mark);
    }

    private static void Goggles(SKCanvas canvas, Look l)
    {
        using var head = HeadShape();
        Solid(canvas, head, l.Skin);
        using var hair = Cut(Oval(128, 88, 64, 52), Rect(40, 92, 180, 60));
        Solid(canvas, hair, l.Main);
        foreach (var s in new[] { -1, 1 })
        {
            using var cup = Rect(128 + s * 62 - 12, 96, 24, 44, 10);
            Solid(canvas, cup, l.Accent);
        }
        // Subtracting an oval 8 units smaller in each radius leaves a ring, and the second cut
        // drops everything below y = 100. What remains is a band over the head whose ends meet the
        // cups, which start at y = 96.
        using var arc = Cut(Oval(128, 104, 70, 76), Oval(128, 104, 62, 68));
        using var topArc = Cut(arc, Rect(40, 100, 180, 120));
        Solid(canvas, topArc, ArtColor.Darker(l.Accent, 0.3f), 2);
        using var strap = Rect(64, 98, 128, 12, 4);
        Solid(canvas, strap, new SKColor(0x2A, 0x2A, 0x30), 2);
        foreach (var s in new[] { -1, 1 })
        {
            using var frame = Circle(128 + s * 24, 110, 20);
            Solid(canvas, frame, new SKColor(0x5A, 0x5E, 0x66), 3);
            using var lens = Circle(128 + s * 24, 110, 14);
            // The highlight is centred 5 units left of and 6 above the lens centre. As in Eyes,
            // the shift is not mirrored, so both lenses catch the same light.
            using var lp = Paints.Radial(128 + s * 24 - 5, 104, 18, [SKColors.White, l.Eyes, ArtColor.Darker(l.Eyes, 0.55f)], [0f, 0.3f, 1f]);
            canvas.DrawPath(lens, lp);
        }
        using var grin = Paints.Stroke(ArtColor.Darker(l.Skin, 0.55f), 4);
        using (var m = new SKPathBuilder())
        {
            m.MoveTo(108, 150);
            m.QuadTo(128, 166, 148, 150);
            canvas.DrawPath(m, grin);
        }
    }

    public static bool PaintBackground(SKCanvas canvas, ArtRecipe r, int width, int height)
    {
        var index = r.GetInt("index", -1);
        if (index < 0 || index >= Count) return false;
        var look = Looks[index];
        // Discards any transform already on the canvas and does not put it back. Width and height
        // scale separately so the square design fills the whole canvas: 512 by 256 gives factors
        // of 2 and 1, which stretches the motifs.
        canvas.ResetMatrix();
        canvas.Scale(width / 256f, height / 256f);
        // The centre colour is the darkened accent pulled 35% towards the main colour and darkened
        // again. With an accent channel of 200 and a main channel of 100, the steps give 130, 119
        // and 95.
        var a = ArtColor.Darker(ArtColor.Mix(ArtColor.Darker(look.Accent, 0.35f), look.Main, 0.35f), 0.2f);
        var b = ArtColor.Darker(look.Main, 0.75f);
        using (var bg = Paints.Radial(128, 96, 220, [a, b]))
            canvas.DrawRect(new SKRect(0, 0, 256, 256), bg);
        // Low alpha, 33 of 255 here and 40 for the lines, keeps the motif faint.
        using var motif = Paints.Fill(ArtColor.Alpha(ArtColor.Lighter(look.Accent, 0.2f), 0.13f));
        using var motifLine = Paints.Stroke(ArtColor.Alpha(ArtColor.Lighter(look.Accent, 0.2f), 0.16f), 4);
        switch (index % 5)
        {
            case 0:
                // Skipping every second slice leaves eight rays, each 22.5 degrees wide with an
                // equal gap. Their length of 400 carries them past the corners, the farthest of
                // which is about 205 units from the centre point.
                for (var i = 0; i < 16; i += 2)
                {
                    var a0 = i * MathF.PI / 8;
                    var a1 = (i + 1) * MathF.PI / 8;
                    using var ray = Poly(128, 96, 128 + MathF.Cos(a0) * 400, 96 + MathF.Sin(a0) * 400, 128 + MathF.Cos(a1) * 400, 96 + MathF.Sin(a1) * 400);
                    canvas.DrawPath(ray, motif);
                }
                break;
            case 1:
                for (var rr = 30f; rr < 360; rr += 34) canvas.DrawCircle(128, 110, rr, motifLine);
                break;
            case 2:
                for (var y = -16f; y < 272; y += 32)
                    for (var x = (y / 32 % 2 == 0) ? 0f : 16f; x < 272; x += 32)
                    {
                        using var d = Regular(x, y, 11, 4);
                        canvas.DrawPath(d, motif);
                    }
                break;
            case 3:
                for (var y = 8f; y < 256; y += 18)
                    for (var x = 8f; x < 256; x += 18)
                        canvas.DrawCircle(x, y, 2 + 4 * (y / 256f), motif);
                break;
            default:
                canvas.Save();
                // The stripes are drawn upright in a turned canvas and run from -200 to 460, well
                // past the square, so that no corner is left bare after the rotation.
                canvas.RotateDegrees(-35, 128, 128);
                for (var x = -200f; x < 460; x += 30) canvas.DrawRect(new SKRect(x, -200, x + 12, 460), motif);
                canvas.Restore();
                break;
        }
        // Drawn last so that it darkens the motif as well. It is clear up to 104.5 units from the
        // centre, then fades towards an alpha of 120 at 190 units, just beyond the corners at
        // about 181.
        using var vignette = Paints.Radial(128, 128, 190, [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 120)], [0.55f, 1f]);
        canvas.DrawRect(new SKRect(0, 0, 256, 256), vignette);
        return true;
    }
}
