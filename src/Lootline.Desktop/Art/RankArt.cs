/*
 * Draws a rank emblem for a recipe's level on a canvas set up as a 256 by 256 design space, with
 * most shapes centred on x = 128. Paint turns the level into a tier plus a zero-based step within
 * it, and the tier painters add chevrons, stars or ornaments as that step rises. The helpers build
 * outlines with y growing downwards, and Metal.Fill, Metal.Field or a gradient paint then colours
 * them. Layers go on from back to front, so the order of draw calls decides what covers what.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>
/// The 18 rank emblems, growing in grandeur: bronze chevrons (1-4), silver chevrons under a star (5-8),
/// gold medallions in a laurel (9-12), winged platinum and elite crests (13-18).
/// </summary>
internal static class RankArt
{
    /// <summary>
    /// Returns true for a level outside the range as well, since the unranked disc is drawn for it;
    /// a missing level falls back to 0 and takes that path.
    /// </summary>
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0)
    {
        var level = r.GetInt("level", 0);
        ArtGenerator.Fit(canvas, width, height, 256, 256);
        if (level is < 1 or > ArtCatalog.RankCount)
        {
            Unranked(canvas);
            return true;
        }
        // Each tier gets the level minus the tier's first level. Level 7, for example, calls
        // Silver with 2, which draws three chevrons.
        if (level <= 4) Bronze(canvas, level - 1);
        else if (level <= 8) Silver(canvas, level - 5);
        else if (level <= 12) Golden(canvas, level - 9);
        else Elite(canvas, level - 13);
        return true;
    }

    private static void Unranked(SKCanvas canvas)
    {
        using var disc = Circle(128, 128, 70);
        Metal.Fill(canvas, disc, Metal.Iron, 4);
        using var inner = Circle(128, 128, 52);
        Metal.Field(canvas, inner, Metal.Iron);
        using var dash = Rect(98, 120, 60, 16, 8);
        Metal.Fill(canvas, dash, Metal.Iron, 2);
    }

    /// <summary>
    /// Flat top, straight sides for the first 45% of the height, then two mirrored curves meeting
    /// in a point at (cx, top + h). The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Shield(float cx, float top, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - w / 2, top);
        b.LineTo(cx + w / 2, top);
        b.LineTo(cx + w / 2, top + h * 0.45f);
        b.CubicTo(cx + w / 2, top + h * 0.75f, cx + w * 0.2f, top + h * 0.9f, cx, top + h);
        b.CubicTo(cx - w * 0.2f, top + h * 0.9f, cx - w / 2, top + h * 0.75f, cx - w / 2, top + h * 0.45f);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// A V pointing down: the middle sits h below the ends, and t is the thickness measured
    /// vertically, so the whole shape is h + t high.
    /// </summary>
    private static SKPath Chevron(float cx, float y, float w, float h, float t)
    {
        return Poly(cx - w / 2, y, cx, y + h, cx + w / 2, y, cx + w / 2, y + t, cx, y + h + t, cx - w / 2, y + t);
    }

    private static void Chevrons(SKCanvas canvas, int count, float cx, float top, float w, SKColor[] ramp, float spacing = 17)
    {
        // Centres the group in a space meant for four. With spacing 17, one chevron starts 25.5
        // below top, two start 17 below and four start at top itself.
        var start = top + (4 - count) * spacing / 2;
        for (var i = 0; i < count; i++)
        {
            // At 11 thick and 17 apart, neighbouring chevrons keep a gap of 6.
            using var c = Chevron(cx, start + i * spacing, w, 20, 11);
            Metal.Fill(canvas, c, ramp, 2);
        }
    }

    private static void Bronze(SKCanvas canvas, int sub)
    {
        using var shield = Shield(128, 46, 130, 170);
        Metal.Fill(canvas, shield, Metal.Bronze, 5);
        using var field = Shield(128, 60, 104, 140);
        Metal.Field(canvas, field, Metal.Bronze);
        Chevrons(canvas, sub + 1, 128, 82, 76, Metal.Bronze);
    }

    private static void Silver(SKCanvas canvas, int sub)
    {
        // The side tabs go first because their inner ends, at x = 60 and 196, reach 2 units under
        // the shield, which spans 58 to 198 and hides the joint.
        using (var tabs = Union([Poly(52, 84, 20, 74, 36, 110, 60, 118), Poly(204, 84, 236, 74, 220, 110, 196, 118)]))
            Metal.Fill(canvas, tabs, Metal.Silver, 3);
        using var shield = Shield(128, 58, 140, 168);
        Metal.Fill(canvas, shield, Metal.Silver, 5);
        using var field = Shield(128, 72, 112, 138);
        Metal.Field(canvas, field, Metal.Silver);
        Chevrons(canvas, sub + 1, 128, 104, 80, Metal.Silver);
        // Painted after the shield, whose top edge is at y = 58, so the star centred at 52 sits
        // across the rim.
        using var star = Star(128, 52, 30, 13);
        Metal.Fill(canvas, star, Metal.Silver, 2.5f);
        using var gem = Circle(128, 54, 6);
        // The gradient centre lies 2 units up and left of the gem's centre, which makes the light
        // seem to come from there.
        using var gp = Paints.Radial(126, 52, 8, [new SKColor(0xE6, 0xF6, 0xFF), new SKColor(0x5E, 0xB8, 0xF2)]);
        canvas.DrawPath(gem, gp);
    }

    /// <summary>A laurel branch up the left side, from the bottom of the circle; mirrored for the right.</summary>
    private static SKPath Branch(float cx, float cy, float radius, int leaves, float fromDeg, float toDeg)
    {
        var parts = new List<SKPath>();
        using (var stem = new SKPathBuilder())
        {
            // Angles run clockwise from the right: 90 is the bottom, 180 the left and 270 the top.
            // AddArc wants a sweep rather than an end angle, hence the difference.
            stem.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), fromDeg, toDeg - fromDeg);
            using var line = stem.Detach();
            parts.Add(Stroke(line, 3.5f));
        }
        for (var i = 0; i < leaves; i++)
        {
            // Each pair of leaves sits in the middle of its own slot. For 8 leaves from 100 to 226
            // degrees the first pair is at 107.9 and the last at 218.1, so none lies on the stem's
            // ends.
            var deg = fromDeg + (toDeg - fromDeg) * (i + 0.5f) / leaves;
            var a = deg * MathF.PI / 180f;
            // Leaves shrink towards the tip: with 8 of them, from 1.1 down to about 0.71.
            var size = 1.1f - 0.45f * i / leaves;
            foreach (var side in new[] { -1, 1 })
            {
                using var leaf = new SKPathBuilder();
                // The leaf is built with its base at the origin and its tip straight up, so the
                // rotation below turns it about its base.
                leaf.MoveTo(0, 0);
                leaf.QuadTo(6 * size, -9 * size, 0, -20 * size);
                leaf.QuadTo(-6 * size, -9 * size, 0, 0);
                leaf.Close();
                using var p = leaf.Detach();
                var r = radius + side * 2;
                var x = cx + MathF.Cos(a) * r;
                var y = cy + MathF.Sin(a) * r;
                // Point along the branch (towards the top), leaning outwards or inwards.
                var rot = deg - 180 + side * 38;
                // The rotation must come before the translation, or the leaf would swing around
                // the canvas origin. At 180 degrees, the leftmost point, the two leaves turn 38
                // degrees either side of straight up.
                var m = SKMatrix.CreateRotationDegrees(rot).PostConcat(SKMatrix.CreateTranslation(x, y));
                parts.Add(Transform(p, m));
            }
        }
        return Union(parts);
    }

    private static void Wreath(SKCanvas canvas, float cx, float cy, float radius, SKColor[] ramp, int leaves = 8, float toDeg = 240)
    {
        using var left = Branch(cx, cy, radius, leaves, 100, toDeg);
        // Scaling by -1 about cx maps x to 2 * cx - x, so with cx = 128 a point at 42 lands on
        // 214.
        var mirror = SKMatrix.CreateScale(-1, 1, cx, 0);
        using var right = Transform(left, mirror);
        using var both = Union([left, right]);
        Metal.Fill(canvas, both, ramp, 1.2f);
    }

    private static void Golden(SKCanvas canvas, int sub)
    {
        // The wreath stops at 226 degrees, the same as -134, just short of the leftmost small star
        // at -129 when four are shown.
        Wreath(canvas, 128, 132, 86, Metal.Gold, 8, 226);
        using var ring = Regular(128, 132, 76, 8, MathF.PI / 8);
        Metal.Fill(canvas, ring, Metal.Gold, 5);
        using var field = Circle(128, 132, 58);
        Metal.Field(canvas, field, Metal.Gold);
        using var big = Star(128, 138, 38, 16);
        Metal.Fill(canvas, big, Metal.Gold, 2.5f);
        var n = sub + 1;
        for (var i = 0; i < n; i++)
        {
            // Fans n stars around the top (-90 degrees), 26 degrees apart and centred. One star
            // sits at -90; four sit at -129, -103, -77 and -51.
            var a = (-90 + (i - (n - 1) / 2f) * 26) * MathF.PI / 180f;
            using var s = Star(128 + MathF.Cos(a) * 98, 132 + MathF.Sin(a) * 98, 13, 5.5f);
            Metal.Fill(canvas, s, Metal.Gold, 1.5f);
        }
    }

    /// <summary>
    /// Five feathers stacked downwards, their lengths falling from 100% to 44% of spread. Roots are
    /// 16 high but 15 apart, so neighbours overlap by one unit and the union joins them into one
    /// outline.
    /// </summary>
    private static SKPath Wing(bool right, float spread)
    {
        var parts = new List<SKPath>();
        var s = right ? 1 : -1;
        for (var i = 0; i < 5; i++)
        {
            var len = spread * (1f - i * 0.14f);
            var y = 96 + i * 15f;
            var x0 = 128 + s * 40;
            parts.Add(Poly(x0, y, x0 + s * len, y - 22 + i * 6, x0 + s * len * 0.92f, y - 8 + i * 5, x0, y + 16));
        }
        return Union(parts);
    }

    /// <summary>
    /// Ornaments build up with sub: a wreath from 1, the crown from 3, the burst, the lower gem and
    /// the Elite ramp from 4, and the glints at 5.
    /// </summary>
    private static void Elite(SKCanvas canvas, int sub)
    {
        var ramp = sub >= 4 ? Metal.Elite : Metal.Platinum;
        if (sub >= 4)
        {
            // Radiant burst behind the crest of the highest ranks.
            using var burst = Star(128, 132, 124, 70, sub == 5 ? 16 : 12);
            // The colour fades to zero alpha at radius 124, so the points of the burst melt away
            // instead of ending in a hard edge.
            using var bp = Paints.Radial(128, 132, 124, [ArtColor.Alpha(ramp[1], 0.85f), ArtColor.Alpha(ramp[2], 0f)]);
            canvas.DrawPath(burst, bp);
        }
        using (var wings = Union([Wing(false, 80 + sub * 3), Wing(true, 80 + sub * 3)]))
            Metal.Fill(canvas, wings, ramp, 2.5f);
        if (sub >= 1) Wreath(canvas, 128, 140, 66, sub >= 4 ? Metal.Gold : ramp, 6);
        using var shield = Shield(128, 72, 96, 130);
        Metal.Fill(canvas, shield, ramp, 5);
        using var field = Shield(128, 84, 74, 104);
        Metal.Field(canvas, field, ramp);
        // One, two, then three stars; from sub 2 on the count stays at three and the other
        // ornaments mark the rank. A single star is drawn larger, while three sit at y = 92, 118
        // and 144.
        var stars = Math.Min(sub + 1, 3);
        for (var i = 0; i < stars; i++)
        {
            var y = 118 + (i - (stars - 1) / 2f) * 26;
            using var s = Star(128, y, stars == 1 ? 26 : 14, stars == 1 ? 11 : 6);
            Metal.Fill(canvas, s, ramp, 1.5f);
        }
        if (sub >= 3)
        {
            // The spikes reach down to y = 64 and the band starts at 60, so the union fuses them;
            // the band ends at 72, exactly the shield's top edge.
            using var crown = Union([
                Poly(92, 64, 88, 32, 108, 48, 128, 22, 148, 48, 168, 32, 164, 64),
                Rect(90, 60, 76, 12, 3),
            ]);
            Metal.Fill(canvas, crown, Metal.Gold, 2);
            SKColor[] gems = [new(0xFF, 0x4D, 0x6A), new(0x4D, 0xD2, 0xFF), new(0x6A, 0xFF, 0x8A)];
            for (var i = 0; i < 3; i++)
            {
                // Highlights are centred at x = 109, 128 and 147 over gems at 110, 128 and 146,
                // and 2 units higher, so the outer two shine slightly outwards.
                using var gp = Paints.Radial(109 + i * 19, 64, 6, [SKColors.White, gems[i], ArtColor.Darker(gems[i], 0.5f)], [0f, 0.4f, 1f]);
                canvas.DrawCircle(110 + i * 18, 66, 4.5f, gp);
            }
        }
        if (sub >= 4)
        {
            using var gem = Regular(128, 214, 14, 4);
            using var gp = Paints.Radial(124, 208, 18, [SKColors.White, new SKColor(0xC0, 0x7C, 0xFF), new SKColor(0x4A, 0x1A, 0x9A)], [0f, 0.4f, 1f]);
            using var e = Paints.Stroke(new SKColor(0x0A, 0x0B, 0x10, 230), 3);
            // Stroke before fill: the opaque fill covers the inner half of the outline and leaves
            // 1.5 units showing around the gem.
            canvas.DrawPath(gem, e);
            canvas.DrawPath(gem, gp);
        }
        if (sub == 5)
        {
            using var glint = Paints.Fill(new SKColor(255, 255, 255, 235));
            using var a = Star(82, 60, 12, 2, 4);
            using var b = Star(184, 176, 9, 1.6f, 4);
            canvas.DrawPath(a, glint);
            canvas.DrawPath(b, glint);
        }
    }
}
