/*
 * Turns a picture key into RGBA pixels or a PNG file. Render paints into a bitmap of its own:
 * TryPaint parses the key and hands the canvas to the painter of its family, and Unpremultiply
 * converts the result to the straight alpha that RgbaImage carries. When parsing or painting
 * fails, Render wipes the canvas and lets Placeholder draw instead, so a bad key costs a picture,
 * not an exception. The PNG and contact sheet methods build on Render and go back through ToBitmap
 * to encode or compose. No state is kept between calls.
 */
using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>
/// Paints every picture of the game from its key ("family?k=v&amp;k=v", see <see cref="ArtRecipe"/>).
/// The same key and size always give the same pixels; a key it cannot read gives a neutral placeholder.
/// </summary>
public static class ArtGenerator
{
    public const int MaxSide = 4096;

    /// <summary>
    /// The picture has the clamped size, which may differ from the one asked for: 0 by 5000 gives 1
    /// by 4096. Read Width and Height from the result. A null key is treated as an empty one.
    /// </summary>
    public static RgbaImage Render(string key, int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            if (!TryPaint(canvas, key ?? "", width, height))
            {
                // A painter may have changed the matrix and drawn part of its picture before
                // failing. Placeholder.Paint adds to the current matrix, so without this reset it
                // would come out shifted or scaled, on top of the leftovers.
                canvas.ResetMatrix();
                canvas.Clear(SKColors.Transparent);
                Placeholder.Paint(canvas, width, height);
            }
            canvas.Flush();
        }
        return new RgbaImage(width, height, Unpremultiply(bitmap));
    }

    /// <summary>Paints the picture and writes it as a PNG file (for looking at the art).</summary>
    public static void RenderPng(string key, int width, int height, string path) =>
        SavePng(Render(key, width, height), path);

    /// <summary>
    /// Makes missing folders on the way and replaces a file already at the path.
    /// </summary>
    public static void SavePng(RgbaImage image, string path)
    {
        // The path is made absolute first because a bare file name has no folder part of its own.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
        using var bitmap = ToBitmap(image);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Paints the keys in a grid of cells over a dark interface backdrop and writes it as a PNG,
    /// so a whole set of pictures can be judged at once.
    /// </summary>
    public static void RenderContactSheet(IReadOnlyList<string> keys, int cellWidth, int cellHeight, int columns, string path)
    {
        columns = Math.Max(1, columns);
        // Rounds up, so 7 keys in 3 columns give (7 + 2) / 3 = 3 rows. An empty list still gets
        // one row, which keeps the sheet's height valid.
        var rows = Math.Max(1, (keys.Count + columns - 1) / columns);
        const int gap = 6;
        var w = columns * (cellWidth + gap) + gap;
        var h = rows * (cellHeight + gap) + gap;
        using var sheet = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0x14, 0x17, 0x1F));
            using var cellPaint = Paints.Fill(new SKColor(0x1F, 0x24, 0x30));
            for (var i = 0; i < keys.Count; i++)
            {
                // The remainder is the column and the quotient the row. With 3 columns of cells
                // 100 wide, index 4 falls in column 1 of row 1, so x = 6 + 1 * 106 = 112.
                var x = gap + i % columns * (cellWidth + gap);
                var y = gap + i / columns * (cellHeight + gap);
                canvas.DrawRoundRect(new SKRect(x, y, x + cellWidth, y + cellHeight), 6, 6, cellPaint);
                using var cell = ToBitmap(Render(keys[i], cellWidth, cellHeight));
                using var cellImage = SKImage.FromBitmap(cell);
                canvas.DrawImage(cellImage, x, y, new SKSamplingOptions(SKFilterMode.Linear));
            }
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Whether the key names a picture this generator knows (otherwise it paints the placeholder).</summary>
    public static bool IsKnown(string key)
    {
        // The key is really painted, on a throwaway 4 by 4 canvas, so the answer comes from the
        // same path Render takes and also covers values a painter rejects.
        using var bitmap = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        return TryPaint(canvas, key ?? "", 4, 4);
    }

    /// <summary>
    /// Returns false for a key that cannot be parsed, an unknown family, a painter that declines
    /// and a painter that throws. The canvas may be partly painted by then; cleaning it is the
    /// caller's job.
    /// </summary>
    private static bool TryPaint(SKCanvas canvas, string key, int width, int height)
    {
        ArtRecipe recipe;
        try
        {
            recipe = ArtRecipe.Parse(key);
        }
        catch (ArgumentException)
        {
            return false;
        }
        // Hashes the key's text rather than the parsed recipe, so the seed follows the exact
        // spelling. Changing how callers write a key can change the look of items and cases, the
        // two families given the seed.
        var seed = ArtRandom.Hash(key);
        try
        {
            return recipe.Family switch
            {
                "item" => ItemArt.Paint(canvas, recipe, width, height, seed),
                "case" => CaseArt.Paint(canvas, recipe, width, height, seed),
                "rank" => RankArt.Paint(canvas, recipe, width, height),
                "avatar" => AvatarArt.Paint(canvas, recipe, width, height),
                "avatarbg" => AvatarArt.PaintBackground(canvas, recipe, width, height),
                "medal" => MedalArt.Paint(canvas, recipe, width, height),
                "logo" => LogoArt.Paint(canvas, recipe, width, height),
                "ui" => UiIcons.Paint(canvas, recipe, width, height),
                "reward" => RewardArt.Paint(canvas, recipe, width, height),
                "partner" => PartnerArt.Paint(canvas, recipe, width, height),
                AppIconArt.Key => AppIconArt.Paint(canvas, recipe, width, height),
                _ => false,
            };
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Puts a design space of the given size, centred and scaled to fit, onto the canvas.</summary>
    internal static float Fit(SKCanvas canvas, int width, int height, float designWidth, float designHeight)
    {
        // The smaller ratio keeps the whole design visible. A 64 by 64 design on a 200 by 100
        // canvas gets min(3.125, 1.5625) = 1.5625 and is moved right by (200 - 100) / 2 = 50
        // pixels.
        var s = Math.Min(width / designWidth, height / designHeight);
        canvas.ResetMatrix();
        // Moving before scaling keeps the offset in canvas pixels; in the other order it would be
        // scaled too.
        canvas.Translate((width - designWidth * s) / 2f, (height - designHeight * s) / 2f);
        canvas.Scale(s);
        return s;
    }

    /// <summary>
    /// The bitmap is declared Unpremul to match RgbaImage; calling it Premul would make Skia
    /// misread the colour of translucent pixels. The caller disposes it.
    /// </summary>
    private static SKBitmap ToBitmap(RgbaImage image)
    {
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        return bitmap;
    }

    /// <summary>
    /// Divides each colour by its alpha, since Skia painted with colours already multiplied by it.
    /// Needs 4 bytes per pixel with alpha last, as the Rgba8888 bitmap in Render has.
    /// </summary>
    private static byte[] Unpremultiply(SKBitmap bitmap)
    {
        var bytes = bitmap.Bytes;
        for (var i = 0; i < bytes.Length; i += 4)
        {
            int a = bytes[i + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                // No colour can be recovered at zero alpha, and the division below would fail, so
                // the pixel becomes plain zero.
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 0;
                continue;
            }
            // Adding a / 2 rounds to nearest: a stored 64 at alpha 128 gives (16320 + 64) / 128 =
            // 128. The cap keeps a colour above its alpha from wrapping around in the byte cast.
            bytes[i] = (byte)Math.Min(255, (bytes[i] * 255 + a / 2) / a);
            bytes[i + 1] = (byte)Math.Min(255, (bytes[i + 1] * 255 + a / 2) / a);
            bytes[i + 2] = (byte)Math.Min(255, (bytes[i + 2] * 255 + a / 2) / a);
        }
        return bytes;
    }
}

/// <summary>The quiet picture shown for a key that names nothing the generator knows.</summary>
internal static class Placeholder
{
    /// <summary>
    /// Draws in a square of 100 units centred on the origin, sized by the shorter side, so the
    /// frame of 84 units leaves a margin of 8 around it. Expects an untransformed canvas.
    /// </summary>
    public static void Paint(SKCanvas canvas, int width, int height)
    {
        var side = Math.Min(width, height);
        var s = side / 100f;
        canvas.Translate(width / 2f, height / 2f);
        canvas.Scale(s);
        var frame = new SKRect(-42, -42, 42, 42);
        using var fill = Paints.Linear(0, -42, 0, 42, [new SKColor(0x3A, 0x40, 0x4C, 200), new SKColor(0x26, 0x2B, 0x34, 200)]);
        canvas.DrawRoundRect(frame, 10, 10, fill);
        using var border = Paints.Stroke(new SKColor(0x6B, 0x74, 0x84, 220), 2.5f);
        border.PathEffect = SKPathEffect.CreateDash([7, 5], 0);
        canvas.DrawRoundRect(new SKRect(-38, -38, 38, 38), 8, 8, border);
        using var glyph = Paints.Fill(new SKColor(0x7C, 0x86, 0x96, 230));
        using var hills = Shapes.Poly(-26, 20, -8, -2, 4, 10, 12, 2, 26, 20);
        canvas.DrawPath(hills, glyph);
        canvas.DrawCircle(12, -14, 7, glyph);
    }
}
