/*
 * Paints the coin reward picture in a 256 by 256 design space: a glow, then one to four stacks of
 * coins, then a single upright coin over them. Paint picks the stack heights from the recipe's
 * count and places the stacks; Coin and StandingCoin draw one coin each from the Metal.Gold ramp.
 * Later drawing covers earlier drawing, so the order gives the depth.
 */
using Lootline.Game.Content;
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>
/// Pictures of the reward calendar: "reward?kind=coins&amp;count=1..4", stacks of gold coins that grow with the
/// day's amount, on a soft golden glow.
/// </summary>
internal static class RewardArt
{
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height)
    {
        // Any other kind is refused before the canvas is touched.
        if (r.Get("kind") != "coins") return false;
        var count = Math.Clamp(r.GetInt("count", 1), 1, 4);
        ArtGenerator.Fit(canvas, width, height, 256, 256);
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(128, 140), 120,
                [new SKColor(0xFF, 0xD0, 0x50, 90), new SKColor(0xFF, 0xD0, 0x50, 0)], SKShaderTileMode.Clamp),
        })
            canvas.DrawCircle(128, 140, 120, glow);

        // stacks from the back, left to right: heights grow with the count
        int[][] layouts =
        [
            [5],
            [4, 7],
            [4, 8, 5],
            [3, 6, 9, 5],
        ];
        // The clamp to 1..4 keeps this index inside the four layouts.
        var stacks = layouts[count - 1];
        var spacing = 56f;
        // Centres the row on 128. Four stacks start at 44 and, with the shift of 4 for odd ones,
        // stand at 44, 104, 156 and 216.
        var x0 = 128 - (stacks.Length - 1) * spacing / 2;
        for (var s = 0; s < stacks.Length; s++)
        {
            var cx = x0 + s * spacing + (s % 2 == 0 ? 0 : 4);
            var baseY = 212 - (s % 2 == 1 ? 10 : 0);
            // Built from the bottom up, so each coin covers part of the face below it.
            for (var i = 0; i < stacks[s]; i++) Coin(canvas, cx, baseY - i * 13);
        }
        // one coin standing up in front
        StandingCoin(canvas, 128 + (stacks.Length % 2 == 0 ? 0 : 40), 200);
        return true;
    }

    /// <summary>
    /// cy is the centre of the lower oval; the top face lies 9 units above it.
    /// </summary>
    private static void Coin(SKCanvas canvas, float cx, float cy)
    {
        const float rx = 30, ry = 11, thick = 9;
        using var side = Paints.Linear(cx - rx, 0, cx + rx, 0, [Metal.Gold[3], Metal.Gold[2], Metal.Gold[1], Metal.Gold[2], Metal.Gold[3]]);
        canvas.DrawRect(cx - rx, cy - thick, rx * 2, thick, side);
        canvas.DrawOval(cx, cy, rx, ry, side);
        using var top = Paints.Linear(cx - rx, cy - thick - ry, cx + rx, cy - thick + ry, [Metal.Gold[0], Metal.Gold[1], Metal.Gold[2]]);
        canvas.DrawOval(cx, cy - thick, rx, ry, top);
        using var rim = Paints.Stroke(Metal.Gold[3].WithAlpha(160), 1.5f);
        canvas.DrawOval(cx, cy - thick, rx - 5, ry - 2.5f, rim);
    }

    /// <summary>
    /// cy is where the coin touches the ground, so its centre is at cy - r.
    /// </summary>
    private static void StandingCoin(SKCanvas canvas, float cx, float cy)
    {
        const float r = 34;
        using var edge = Paints.Fill(Metal.Gold[3]);
        // Shifted 4 units right, the darker disc shows as a crescent and gives the coin its
        // thickness.
        canvas.DrawCircle(cx + 4, cy - r, r, edge);
        using var face = Paints.Linear(cx - r, cy - 2 * r, cx + r, cy, [Metal.Gold[0], Metal.Gold[1], Metal.Gold[2]]);
        canvas.DrawCircle(cx, cy - r, r, face);
        using var ring = Paints.Stroke(Metal.Gold[2], 3f);
        canvas.DrawCircle(cx, cy - r, r - 7, ring);
        using var star = Shapes.Star(cx, cy - r, 15, 6);
        using var starPaint = Paints.Fill(Metal.Gold[2]);
        canvas.DrawPath(star, starPaint);
        using var shine = Paints.Fill(new SKColor(255, 255, 255, 110));
        canvas.DrawOval(cx - 12, cy - r - 14, 8, 4, shine);
    }
}
