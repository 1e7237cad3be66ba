/*
 * Draws weapons and knives as layered silhouettes and passes sticker recipes on to StickerArt.
 * Paint turns the recipe into colours, a rarity and a seed, builds the list of parts, and hands
 * them to PaintWeapon, which fits them to the canvas and paints glow, outline, parts and
 * highlights in that order. The inspect view adds finer light effects and sparkles. FillVertical
 * and Shade are also used by the case picture, and Shade by the medals, so a change to them shows
 * there too.
 */
using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>Weapon, knife and sticker pictures: a silhouette filled with its skin over a rarity glow.</summary>
internal static class ItemArt
{
    /// <summary>
    /// Nearly black and slightly transparent; used for the outline around the whole silhouette.
    /// </summary>
    private static readonly SKColor OutlineColor = new(0x0A, 0x0C, 0x10, 235);

    /// <summary>
    /// Returns false for an unknown pattern or shape before anything is drawn here, so the caller
    /// can tell that no picture was made.
    /// </summary>
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong keySeed)
    {
        var shape = r.Get("shape");
        var pattern = r.Get("pattern", "solid");
        if (!SkinPatterns.IsKnown(pattern)) return false;
        var c1 = ArtColor.Parse(r.Get("c1"), new SKColor(0x8A, 0x92, 0x9E));
        // Second and third colours fall back to a darker and a lighter tone of the first, so a
        // recipe with just c1 still gives a matching set.
        var c2 = ArtColor.Parse(r.Get("c2"), ArtColor.Darker(c1, 0.35f));
        var c3 = ArtColor.Parse(r.Get("c3"), ArtColor.Lighter(c1, 0.35f));
        // Drops any transparency from the recipe, so the glow painted underneath does not tint the
        // skin.
        c1 = c1.WithAlpha(255); c2 = c2.WithAlpha(255); c3 = c3.WithAlpha(255);
        var rarity = Math.Clamp(r.GetInt("rarity", 0), 0, 6);
        var inspect = r.Get("view", "small") == "inspect";
        // The view and the rarity do not move the pattern: the inspect picture shows the same skin.
        var seed = ArtRandom.Hash(shape + "|" + pattern + "|" + r.Get("c1") + r.Get("c2") + r.Get("c3") + "|" + r.Get("glyph")) + (ulong)r.GetInt("seed", 0) * 7919UL;
        // Stickers leave here because they have no weapon parts to build.
        if (shape == "sticker") return StickerArt.Paint(canvas, r, width, height, c1, c2, c3, rarity, inspect, pattern, seed);
        var parts = WeaponShapes.Build(shape);
        if (parts == null) return false;
        PaintWeapon(canvas, parts, width, height, c1, c2, c3, rarity, inspect, pattern, new ArtRandom(seed), WeaponShapes.IsKnife(shape), WeaponShapes.Zoom(shape));
        // The paths hold native Skia memory and belong to this method once built; they must
        // outlive PaintWeapon, which reads them throughout.
        foreach (var p in parts) { p.Path.Dispose(); p.Hole?.Dispose(); }
        return true;
    }

    private static void PaintWeapon(SKCanvas canvas, List<Part> parts, int width, int height,
        SKColor c1, SKColor c2, SKColor c3, int rarity, bool inspect, string pattern, ArtRandom rng, bool knife, float zoom)
    {
        // Grooves are surface marks, so they are kept out of the silhouette; otherwise they could
        // enlarge the bounds, the outline and the glow.
        using var union = Shapes.Union(parts.Where(p => p.Mat != Mat.Groove).Select(p => p.Path));
        var bounds = union.Bounds;
        var margin = inspect ? 0.06f : 0.09f;
        // The tighter side decides the scale. On a 200 by 100 canvas with bounds of 100 by 40,
        // margin 0.09 and zoom 1, it is the smaller of 1.64 and 2.05, so 1.64.
        var scale = zoom * Math.Min(width * (1 - 2 * margin) / bounds.Width, height * (1 - 2 * margin) / bounds.Height);
        // Replaces any transform already on the canvas, then maps the centre of the bounds to the
        // centre of the picture. The calls apply to points in reverse order, so the shift by the
        // bounds' centre must come last.
        canvas.ResetMatrix();
        canvas.Translate(width / 2f, height / 2f);
        canvas.Scale(scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        var px = 1f / scale; // one screen pixel in design units
        var rare = ArtColor.Rarity(rarity);

        // Rarity accent behind: a soft floor light and a halo hugging the silhouette.
        using (var floor = Paints.Radial(bounds.MidX, bounds.MidY, bounds.Width * 0.55f,
                   [ArtColor.Alpha(rare, inspect ? 0.22f : 0.3f), ArtColor.Alpha(rare, 0f)]))
        {
            canvas.Save();
            // Squashes the circle and its gradient to 45 percent height around the centre, which
            // makes a flat pool of light.
            canvas.Scale(1, 0.45f, bounds.MidX, bounds.MidY);
            canvas.DrawCircle(bounds.MidX, bounds.MidY, bounds.Width * 0.55f, floor);
            canvas.Restore();
        }
        using (var halo = Paints.Glow(ArtColor.Alpha(rare, rarity >= 4 ? 0.75f : 0.5f), inspect ? 5f : 4f))
        {
            halo.Style = SKPaintStyle.StrokeAndFill;
            halo.StrokeWidth = 3;
            canvas.DrawPath(union, halo);
        }
        // Openings (finger rings, thumb holes) stay see-through rather than filling with glow.
        using (var punch = Paints.Glow(SKColors.Black, 0.8f))
        {
            // DstOut erases what is already on the canvas, and black merely supplies the alpha. It
            // has to run after the glows and before the outline and parts, or it would eat into
            // them.
            punch.BlendMode = SKBlendMode.DstOut;
            foreach (var part in parts)
                if (part.Hole != null) canvas.DrawPath(part.Hole, punch);
        }

        // Die-cut outline, so the item reads on any backdrop.
        using (var outline = Paints.Stroke(OutlineColor, Math.Max(inspect ? 2.2f : 3f, 2.2f * px)))
            canvas.DrawPath(union, outline);

        var skinParts = parts.Where(p => p.Mat == Mat.Skin).ToList();
        // One box around the skin parts together lets the pattern run across them; with no skin
        // part, the whole silhouette's box stands in.
        var skinBounds = skinParts.Count == 0 ? bounds : Shapes.Union(skinParts.Select(p => p.Path)).Bounds;
        // Drawn once and used to restart the random source for each skin part, so the parts repeat
        // the same sequence over the same box and the pattern meets at their joints.
        var patternSeed = rng.NextULong();

        // List order is paint order: later parts cover earlier ones.
        foreach (var part in parts)
        {
            switch (part.Mat)
            {
                case Mat.Skin:
                    canvas.Save();
                    canvas.ClipPath(part.Path, SKClipOperation.Intersect, true);
                    SkinPatterns.Paint(canvas, pattern, skinBounds, c1, c2, c3, new ArtRandom(patternSeed));
                    canvas.Restore();
                    Shade(canvas, part.Path, 0.26f, 0.38f);
                    if (knife) BladeEdge(canvas, part.Path);
                    break;
                case Mat.Metal:
                    FillVertical(canvas, part.Path, [new SKColor(0xA8, 0xB0, 0xBA), new SKColor(0x6A, 0x71, 0x7B), new SKColor(0x33, 0x38, 0x3F)]);
                    break;
                case Mat.Dark:
                    FillVertical(canvas, part.Path, [new SKColor(0x4A, 0x50, 0x5A), new SKColor(0x2A, 0x2E, 0x35), new SKColor(0x17, 0x19, 0x1D)]);
                    break;
                case Mat.Lens:
                    var lb = part.Path.Bounds;
                    // The bright spot sits up and left of the centre, and the radius is the longer
                    // side, so the dark rarity tone falls towards the far edge.
                    using (var lens = Paints.Radial(lb.Left + lb.Width * 0.35f, lb.Top + lb.Height * 0.3f, Math.Max(lb.Width, lb.Height),
                               [SKColors.White, ArtColor.Lighter(rare, 0.2f), ArtColor.Darker(rare, 0.5f)], [0f, 0.35f, 1f]))
                        canvas.DrawPath(part.Path, lens);
                    break;
                case Mat.Groove:
                    canvas.Save();
                    // A groove may run past the item's edge; the clip stops it from marking the
                    // background.
                    canvas.ClipPath(union, SKClipOperation.Intersect, true);
                    using (var groove = Paints.Fill(new SKColor(0, 0, 0, 95))) canvas.DrawPath(part.Path, groove);
                    if (inspect)
                    {
                        canvas.Save();
                        // A faint light line just below the dark groove makes it look engraved.
                        canvas.Translate(0, 0.8f);
                        using var lip = Paints.Stroke(new SKColor(255, 255, 255, 40), 0.5f);
                        canvas.DrawPath(part.Path, lip);
                        canvas.Restore();
                    }
                    canvas.Restore();
                    // Skips the seam stroke below, which would outline the groove as if it were a
                    // separate part.
                    continue;
            }
            // The second value keeps the line at 0.8 of a screen pixel or more. At scale 0.5, px
            // is 2 and the width is 1.6 units instead of 0.7.
            using var seam = Paints.Stroke(new SKColor(0, 0, 0, 110), Math.Max(0.7f, 0.8f * px));
            canvas.DrawPath(part.Path, seam);
        }

        EdgeLight(canvas, union, bounds, rare, inspect, px);
        if (inspect) Sparkles(canvas, union, bounds, rare, rng, rarity);
    }

    /// <summary>
    /// The gradient spans the path's own bounds, so a small part shows the full range of colours
    /// just as a large one does.
    /// </summary>
    internal static void FillVertical(SKCanvas canvas, SKPath path, SKColor[] colors)
    {
        var b = path.Bounds;
        using var paint = Paints.Linear(0, b.Top, 0, b.Bottom, colors);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Light from above, shadow below, laid over the finish of one part.</summary>
    internal static void Shade(SKCanvas canvas, SKPath path, float light, float dark)
    {
        // Takes light and dark as shares from 0 to 1; 0.26 becomes alpha 66. White fades out at 35
        // percent and black starts at 55, so the change of colour happens where both are fully
        // transparent.
        var b = path.Bounds;
        using var paint = Paints.Linear(0, b.Top, 0, b.Bottom,
            [new SKColor(255, 255, 255, (byte)(light * 255)), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, (byte)(dark * 255))],
            [0f, 0.35f, 0.55f, 1f]);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Brightens the lowest 28 percent of the blade's bounds, 14 units for a height of 50, and
    /// clips that band to the blade's outline.
    /// </summary>
    private static void BladeEdge(SKCanvas canvas, SKPath blade)
    {
        var b = blade.Bounds;
        canvas.Save();
        canvas.ClipPath(blade, SKClipOperation.Intersect, true);
        using var steel = Paints.Linear(0, b.Bottom - b.Height * 0.28f, 0, b.Bottom,
            [new SKColor(0xE8, 0xEE, 0xF4, 0), new SKColor(0xE8, 0xEE, 0xF4, 170), new SKColor(0xFF, 0xFF, 0xFF, 230)], [0f, 0.5f, 1f]);
        canvas.DrawRect(new SKRect(b.Left, b.Bottom - b.Height * 0.28f, b.Right, b.Bottom), steel);
        canvas.Restore();
    }

    /// <summary>A rim of light along the top edges and a rarity-tinted rim along the bottom.</summary>
    private static void EdgeLight(SKCanvas canvas, SKPath union, SKRect bounds, SKColor rare, bool inspect, float px)
    {
        canvas.Save();
        // The strokes are centred on the outline, so the clip leaves their inner half and the
        // light stays on the item.
        canvas.ClipPath(union, SKClipOperation.Intersect, true);
        using (var top = Paints.Stroke(SKColors.White, inspect ? 1.6f : Math.Max(1.4f, 1.1f * px)))
        {
            // The shader replaces the plain white and fades the line out by 45 percent of the
            // height, which leaves the lower edges unlit.
            top.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [new SKColor(255, 255, 255, (byte)(inspect ? 200 : 150)), new SKColor(255, 255, 255, 0)], [0f, 0.45f], SKShaderTileMode.Clamp);
            canvas.Save();
            canvas.Translate(0, 0.7f);
            canvas.DrawPath(union, top);
            canvas.Restore();
        }
        if (inspect)
        {
            using var rim = Paints.Stroke(SKColors.White, 1.8f);
            // Both first stops are transparent, so the rarity tint appears below 60 percent of the
            // height.
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [ArtColor.Alpha(rare, 0f), ArtColor.Alpha(rare, 0f), ArtColor.Alpha(ArtColor.Lighter(rare, 0.3f), 0.8f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(union, rim);
            // A broad specular sweep across the whole piece.
            using var sweep = Paints.Linear(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom,
                [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 46), new SKColor(255, 255, 255, 0)], [0.28f, 0.36f, 0.44f]);
            // Drawn as a full rectangle; the silhouette clip cuts it to shape. The band is
            // brightest 36 percent along the diagonal.
            canvas.DrawRect(bounds, sweep);
        }
        canvas.Restore();
    }

    private static void Sparkles(SKCanvas canvas, SKPath union, SKRect bounds, SKColor rare, ArtRandom rng, int rarity)
    {
        // Gives one glint at rarity 0, three at 5 and four at 6.
        var count = 1 + rarity / 2;
        using var glint = Paints.Fill(new SKColor(255, 255, 255, 230));
        using var halo = Paints.Glow(ArtColor.Alpha(ArtColor.Lighter(rare, 0.4f), 0.8f), 1.5f);
        for (var i = 0; i < count * 4 && count > 0; i++)
        {
            var x = rng.Range(bounds.Left, bounds.Right);
            var y = rng.Range(bounds.Top, bounds.MidY);
            // A point outside the silhouette uses up a try, so fewer glints than planned may
            // appear on thin items.
            if (!union.Contains(x, y)) continue;
            var s = rng.Range(2.5f, 4.5f);
            using var star = Shapes.Star(x, y, s, s * 0.18f, 4);
            canvas.DrawCircle(x, y, s * 0.5f, halo);
            canvas.DrawPath(star, glint);
            if (--count == 0) break;
        }
    }
}
