/*
 * Fills a rectangle with a named finish in three colours. Paint enlarges the rectangle, lays down
 * c1 and hands over to one method per name, so a pattern needs to draw just what differs from that
 * base. Variation comes from the ArtRandom passed in, and adding, removing or reordering a draw
 * changes what the later ones produce. Nothing here clips, so shapes can run past the rectangle.
 */
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>The skin finishes: each fills a rectangle of the design space with its pattern in a three-colour palette.</summary>
internal static class SkinPatterns
{
    /// <summary>
    /// Keep this list in step with the switch in Paint: a name without a case passes IsKnown yet
    /// yields plain c1.
    /// </summary>
    public static readonly string[] Names =
    [
        "solid", "camo", "digital", "stripes", "tiger", "hex", "carbon", "fade",
        "marble", "waves", "circuit", "splatter", "dots", "flames", "scales",
    ];

    /// <summary>
    /// The match is exact, including upper and lower case.
    /// </summary>
    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// An unknown name does not throw; it leaves the c1 base alone.
    /// </summary>
    public static void Paint(SKCanvas canvas, string name, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        // Four extra units on each side push the ragged ends of a pattern beyond the requested
        // area. A 100 by 40 request becomes 108 by 48, and the counts below are worked out from
        // that larger size.
        b = new SKRect(b.Left - 4, b.Top - 4, b.Right + 4, b.Bottom + 4);
        using (var basePaint = Paints.Fill(c1)) canvas.DrawRect(b, basePaint);
        switch (name)
        {
            case "solid": Solid(canvas, b, c1, c2); break;
            case "camo": Camo(canvas, b, c1, c2, c3, rng); break;
            case "digital": Digital(canvas, b, c1, c2, c3, rng); break;
            case "stripes": Stripes(canvas, b, c2, c3, rng); break;
            case "tiger": Tiger(canvas, b, c2, c3, rng); break;
            case "hex": Hex(canvas, b, c2, c3, rng); break;
            case "carbon": Carbon(canvas, b, c1, c2, c3); break;
            case "fade": Fade(canvas, b, c1, c2, c3, rng); break;
            case "marble": Marble(canvas, b, c2, c3, rng); break;
            case "waves": Waves(canvas, b, c1, c2, c3, rng); break;
            case "circuit": Circuit(canvas, b, c2, c3, rng); break;
            case "splatter": Splatter(canvas, b, c2, c3, rng); break;
            case "dots": Dots(canvas, b, c2, c3, rng); break;
            case "flames": Flames(canvas, b, c2, c3, rng); break;
            case "scales": Scales(canvas, b, c1, c2, c3, rng); break;
        }
    }

    private static void Solid(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2)
    {
        // A diagonal band of c2 that rises to 22% opacity and falls back to nothing. The ends use
        // c2 at zero alpha, so the hue stays the same while it fades.
        using var sheen = Paints.Linear(b.Left, b.Top, b.Right, b.Bottom,
            [ArtColor.Alpha(c2, 0.0f), ArtColor.Alpha(c2, 0.22f), ArtColor.Alpha(c2, 0.0f)], [0.2f, 0.55f, 0.9f]);
        canvas.DrawRect(b, sheen);
        using var line = Paints.Fill(ArtColor.Alpha(ArtColor.Darker(c1, 0.35f), 0.6f));
        // A seam 1.2 units high, just below the middle.
        canvas.DrawRect(new SKRect(b.Left, b.MidY + 1, b.Right, b.MidY + 2.2f), line);
    }

    /// <summary>
    /// A closed, wobbly outline from nine points 40 degrees apart, stretched sideways by 1.35 and
    /// flattened to 0.8. It takes nine draws from rng, and the caller disposes the path.
    /// </summary>
    private static SKPath Blob(float cx, float cy, float r, ArtRandom rng)
    {
        const int n = 9;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            var rr = r * rng.Range(0.55f, 1.25f);
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rr * 1.35f, cy + MathF.Sin(a) * rr * 0.8f);
        }
        var p = new SKPathBuilder();
        var m0 = Mid(pts[n - 1], pts[0]);
        p.MoveTo(m0);
        // The random points act as control points and the curves meet at the midpoints between
        // them. Both curves at a joint run along the same line there, so the outline has no
        // corners; the modulo closes the ring from the last point to the first.
        for (var i = 0; i < n; i++) p.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % n]));
        p.Close();
        return p.Detach();
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    private static void Camo(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        SKColor[] layers = [ArtColor.Darker(c1, 0.3f), c2, c3];
        // For a 108 by 48 area this gives 7 + 6 = 13, halved to 6 blobs for each of the three
        // colours. The constant keeps small pieces from ending up bare.
        var count = (int)(b.Width * b.Height / 700) + 6;
        foreach (var color in layers)
        {
            using var paint = Paints.Fill(color);
            for (var i = 0; i < count / 2; i++)
            {
                using var blob = Blob(rng.Range(b.Left, b.Right), rng.Range(b.Top, b.Bottom), rng.Range(6, 14), rng);
                canvas.DrawPath(blob, paint);
            }
        }
    }

    /// <summary>
    /// Gives each square cell the colour of its nearest random centre, which makes blocky patches.
    /// The work grows with cells times centres.
    /// </summary>
    private static void Digital(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        const float cell = 4.5f;
        SKColor[] colors = [c1, c2, c3, ArtColor.Darker(c2, 0.35f)];
        // One centre per 260 square units but at least 8: a 108 by 48 area gets 19.
        var centres = new (float X, float Y, int C)[Math.Max(8, (int)(b.Width * b.Height / 260))];
        for (var i = 0; i < centres.Length; i++)
            centres[i] = (rng.Range(b.Left, b.Right), rng.Range(b.Top, b.Bottom), rng.Int(colors.Length));
        var paints = colors.Select(Paints.Fill).ToArray();
        for (var y = b.Top; y < b.Bottom; y += cell)
            for (var x = b.Left; x < b.Right; x += cell)
            {
                var best = 0;
                var bestD = float.MaxValue;
                for (var i = 0; i < centres.Length; i++)
                {
                    // Counting sideways distance at 70% makes the patches wider than they are
                    // tall. Squared distances are enough, as they are just compared with one
                    // another.
                    var dx = (centres[i].X - x) * 0.7f;
                    var dy = centres[i].Y - y;
                    var d = dx * dx + dy * dy;
                    if (d < bestD) { bestD = d; best = i; }
                }
                var ci = centres[best].C;
                // Colour 0 is c1, which Paint has already laid down.
                if (ci == 0) continue;
                // The extra 0.3 overlaps the next cell so that no thin line of base colour shows
                // between squares.
                canvas.DrawRect(new SKRect(x, y, x + cell + 0.3f, y + cell + 0.3f), paints[ci]);
            }
        // The paints are shared by all cells, so they are released here, after the loops.
        foreach (var p in paints) p.Dispose();
    }

    private static void Stripes(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        canvas.Save();
        // Tilts the canvas about the centre of the area by -34 to -22 degrees; Save and Restore
        // keep the tilt from affecting later drawing.
        canvas.RotateDegrees(-28 + rng.Range(-6, 6), b.MidX, b.MidY);
        // Width plus height reaches well past the corners after the turn. For 108 by 48 it is 156,
        // while a corner is about 59 from the centre, which also leaves room for the random offset
        // of up to 26.
        var reach = b.Width + b.Height;
        using var wide = Paints.Fill(c2);
        using var thin = Paints.Fill(c3);
        var offset = rng.Range(0, 26);
        for (var x = b.MidX - reach; x < b.MidX + reach; x += 26)
        {
            // Each period of 26 holds a wide stripe of 11, a gap of 3, a thin stripe of 2.5 and a
            // gap of 9.5.
            canvas.DrawRect(new SKRect(x + offset, b.MidY - reach, x + offset + 11, b.MidY + reach), wide);
            canvas.DrawRect(new SKRect(x + offset + 14, b.MidY - reach, x + offset + 16.5f, b.MidY + reach), thin);
        }
        canvas.Restore();
    }

    private static void Tiger(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        using var dark = Paints.Fill(c2);
        using var edge = Paints.Fill(ArtColor.Alpha(c3, 0.8f));
        // The step is drawn afresh after each stripe, so the spacing varies between 9 and 16.
        for (var x = b.Left + rng.Range(0, 8); x < b.Right; x += rng.Range(9, 16))
        {
            var fromTop = rng.Next() < 0.5f;
            var len = b.Height * rng.Range(0.45f, 0.85f);
            var w = rng.Range(2.5f, 5.5f);
            var bend = rng.Range(-10, 10);
            var y0 = fromTop ? b.Top : b.Bottom;
            // The sign lets one set of formulas grow stripes down from the top or up from the
            // bottom.
            var dir = fromTop ? 1 : -1;
            using var p = new SKPathBuilder();
            p.MoveTo(x - w, y0);
            // Runs down one side to a point and back up the other; bend pushes the tip sideways by
            // 1.2 times its value.
            p.CubicTo(x - w + bend * 0.3f, y0 + dir * len * 0.4f, x + bend - w * 0.4f, y0 + dir * len * 0.7f, x + bend * 1.2f, y0 + dir * len);
            p.CubicTo(x + bend + w * 0.4f, y0 + dir * len * 0.7f, x + w + bend * 0.3f, y0 + dir * len * 0.4f, x + w, y0);
            p.Close();
            canvas.Save();
            // The c3 copy is drawn first and shifted by 0.9, so a thin rim stays visible to the
            // lower right of the dark stripe.
            canvas.Translate(0.9f, 0.9f);
            canvas.DrawPath(p, edge);
            canvas.Restore();
            canvas.DrawPath(p, dark);
        }
    }

    private static void Hex(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        const float r = 7f;
        // The width of a hexagon standing on its point, about 12.1 for r = 7. Rows are 1.5 * r =
        // 10.5 apart and odd rows move by half a width, which makes the cells interlock.
        var w = MathF.Sqrt(3) * r;
        using var line = Paints.Stroke(c2, 1.3f);
        using var fill = Paints.Fill(c3);
        using var fill2 = Paints.Fill(ArtColor.Alpha(c2, 0.45f));
        var row = 0;
        for (var y = b.Top; y < b.Bottom + r; y += r * 1.5f, row++)
            for (var x = b.Left + (row % 2) * w / 2; x < b.Right + w; x += w)
            {
                // Drawn 0.6 smaller than its cell to leave a gap between neighbours.
                using var hex = Shapes.Regular(x, y, r - 0.6f, 6);
                // One draw decides the cell: below 0.12 solid c3, from there to 0.3 a faint c2,
                // otherwise just the outline.
                var roll = rng.Next();
                if (roll < 0.12f) canvas.DrawPath(hex, fill);
                else if (roll < 0.3f) canvas.DrawPath(hex, fill2);
                canvas.DrawPath(hex, line);
            }
    }

    private static void Carbon(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3)
    {
        const float cell = 5f;
        // Covers the c1 base with a near-black that keeps a quarter of c1's tint.
        var baseDark = ArtColor.Mix(new SKColor(0x16, 0x18, 0x1C), c1, 0.25f);
        using (var bg = Paints.Fill(baseDark)) canvas.DrawRect(b, bg);
        var hi = ArtColor.Mix(new SKColor(0x50, 0x55, 0x5E), c2, 0.35f);
        var lo = ArtColor.Mix(new SKColor(0x22, 0x25, 0x2A), c1, 0.2f);
        var i = 0;
        for (var y = b.Top; y < b.Bottom; y += cell, i++)
        {
            var j = 0;
            for (var x = b.Left; x < b.Right; x += cell, j++)
            {
                // Cells alternate like a chessboard between a highlight lying across and one
                // standing upright, which reads as woven threads. The 0.3 inset below leaves dark
                // joints 0.6 wide.
                var horizontal = (i + j) % 2 == 0;
                using var p = horizontal
                    ? Paints.Linear(x, y, x, y + cell, [lo, hi, lo])
                    : Paints.Linear(x, y, x + cell, y, [lo, hi, lo]);
                canvas.DrawRect(new SKRect(x + 0.3f, y + 0.3f, x + cell - 0.3f, y + cell - 0.3f), p);
            }
        }
        using var accent = Paints.Fill(ArtColor.Alpha(c3, 0.9f));
        canvas.DrawRect(new SKRect(b.Left, b.MidY - 1.2f, b.Right, b.MidY + 1.2f), accent);
    }

    private static void Fade(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        // Moves the two ends of the gradient in opposite directions, so the axis turns about the
        // centre. The start and end colours stay flat up to 10% and from 92%.
        var tilt = rng.Range(-0.3f, 0.3f) * b.Height;
        using var p = Paints.Linear(b.Left, b.Bottom + tilt, b.Right, b.Top - tilt, [c1, c2, c3], [0.1f, 0.5f, 0.92f]);
        canvas.DrawRect(b, p);
    }

    private static void Marble(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        using var cloud = Paints.Glow(ArtColor.Alpha(c2, 0.35f), 6);
        for (var i = 0; i < 5; i++)
            canvas.DrawOval(new SKPoint(rng.Range(b.Left, b.Right), rng.Range(b.Top, b.Bottom)), new SKSize(rng.Range(14, 34), rng.Range(6, 14)), cloud);
        // A 108 wide area gets 4 + 4 = 8 veins, of which numbers 0, 3 and 6 use c3.
        var veins = (int)(b.Width / 22) + 4;
        for (var v = 0; v < veins; v++)
        {
            var color = v % 3 == 0 ? c3 : c2;
            using var paint = Paints.Stroke(ArtColor.Alpha(color, rng.Range(0.55f, 0.95f)), rng.Range(1.0f, 3.2f));
            using var path = new SKPathBuilder();
            var x = rng.Range(b.Left, b.Right);
            var y = rng.Next() < 0.5f ? b.Top : b.Bottom;
            // Points the vein into the area: down from the top edge, up from the bottom one,
            // within 1.2 radians either way. The equality test works because y was copied straight
            // from b.Top or b.Bottom.
            var angle = rng.Range(-1.2f, 1.2f) + (y == b.Top ? MathF.PI / 2 : -MathF.PI / 2);
            path.MoveTo(x, y);
            for (var s = 0; s < 14; s++)
            {
                // A random walk of 14 steps of 7 units; turning from the previous angle instead of
                // picking a new one keeps the vein flowing.
                angle += rng.Range(-0.7f, 0.7f);
                x += MathF.Cos(angle) * 7;
                y += MathF.Sin(angle) * 7;
                path.LineTo(x, y);
            }
            canvas.DrawPath(path, paint);
        }
    }

    private static void Waves(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        // c2 both opens and closes the cycle, so rows 3 and 4 share a colour and read as one band
        // of double height.
        SKColor[] bands = [c2, c3, ArtColor.Lighter(c1, 0.15f), c2];
        var phase = rng.Range(0, 6.28f);
        var amp = rng.Range(2.5f, 5f);
        var k = rng.Range(0.06f, 0.11f);
        var i = 0;
        // Each row fills from its wave down past the bottom, and the next one covers it from 8
        // units lower, so the rows must be painted from top to bottom.
        for (var y = b.Top + 4; y < b.Bottom + 8; y += 8, i++)
        {
            using var paint = Paints.Fill(bands[i % bands.Length]);
            using var p = new SKPathBuilder();
            p.MoveTo(b.Left, b.Bottom + 10);
            // The 0.8 added per row shifts each wave sideways against the one above.
            for (var x = b.Left; x <= b.Right + 4; x += 4)
                p.LineTo(x, y + MathF.Sin(x * k + phase + i * 0.8f) * amp);
            p.LineTo(b.Right + 4, b.Bottom + 10);
            p.Close();
            canvas.DrawPath(p, paint);
        }
    }

    private static void Circuit(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        const float step = 6f;
        using var trace = Paints.Stroke(c2, 1.3f);
        trace.StrokeCap = SKStrokeCap.Butt;
        using var glow = Paints.Stroke(ArtColor.Alpha(c2, 0.3f), 3.2f);
        using var pad = Paints.Fill(c3);
        using var padHole = Paints.Fill(ArtColor.Darker(c3, 0.6f));
        var count = (int)(b.Width * b.Height / 220) + 4;
        for (var i = 0; i < count; i++)
        {
            // Start points snap to a grid of 6 units. Segment lengths are multiples of 6 and
            // diagonals move equally in x and y, so traces stay on that grid.
            var x = b.Left + MathF.Round(rng.Range(0, b.Width) / step) * step;
            var y = b.Top + MathF.Round(rng.Range(0, b.Height) / step) * step;
            using var path = new SKPathBuilder();
            path.MoveTo(x, y);
            var dir = rng.Int(4);
            var segs = 2 + rng.Int(4);
            for (var s = 0; s < segs; s++)
            {
                var len = step * (1 + rng.Int(3));
                // 0 goes right, 1 diagonally right, 2 down and the rest up; no trace runs back to
                // the left.
                switch (dir)
                {
                    case 0: x += len; break;
                    case 1: x += len; y += len * (rng.Next() < 0.5f ? 1 : -1); break;
                    case 2: y += len; break;
                    default: y -= len; break;
                }
                path.LineTo(x, y);
                // Moving on by 1 or 2 out of 4 means that two segments in a row never share a
                // direction.
                dir = (dir + 1 + rng.Int(2)) % 4;
            }
            canvas.DrawPath(path, glow);
            canvas.DrawPath(path, trace);
            // x and y now hold the end of the trace, so the pad with its hole sits there, on top
            // of the glow and the line.
            canvas.DrawCircle(x, y, 2.2f, pad);
            canvas.DrawCircle(x, y, 0.9f, padHole);
        }
    }

    private static void Splatter(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        // For a width of 108 this makes 6 splashes per colour, with those in c3 on top of those in
        // c2.
        var count = (int)(b.Width / 30) + 3;
        foreach (var color in new[] { c2, c3 })
        {
            using var paint = Paints.Fill(color);
            for (var i = 0; i < count; i++)
            {
                var cx = rng.Range(b.Left, b.Right);
                var cy = rng.Range(b.Top, b.Bottom);
                var r = rng.Range(4, 9);
                using (var blob = Blob(cx, cy, r, rng)) canvas.DrawPath(blob, paint);
                var drops = 6 + rng.Int(8);
                for (var d = 0; d < drops; d++)
                {
                    var a = rng.Range(0, 6.28f);
                    // Drops start just outside the blob: their centres lie at least 1.3 * 1.3 =
                    // 1.69 r away sideways, while the blob reaches at most 1.25 * 1.35 = 1.6875 r.
                    var dist = r * rng.Range(1.3f, 3.2f);
                    canvas.DrawCircle(cx + MathF.Cos(a) * dist * 1.3f, cy + MathF.Sin(a) * dist * 0.8f, rng.Range(0.6f, 2.2f), paint);
                }
                var sa = rng.Range(0, 6.28f);
                using var streak = Paints.Stroke(color, rng.Range(1f, 2f));
                canvas.DrawLine(cx, cy, cx + MathF.Cos(sa) * r * 3, cy + MathF.Sin(sa) * r * 2, streak);
            }
        }
    }

    private static void Dots(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        const float step = 6.5f;
        using var dot = Paints.Fill(c2);
        using var dot2 = Paints.Fill(c3);
        var row = 0;
        var flip = rng.Next() < 0.5f;
        for (var y = b.Top; y < b.Bottom + step; y += step, row++)
            for (var x = b.Left + (row % 2) * step / 2; x < b.Right + step; x += step)
            {
                // Dots grow across the width from radius 0.6 to 3.0, which still fits the spacing
                // of 6.5; flip picks the side with the large ones.
                var t = (x - b.Left) / b.Width;
                if (flip) t = 1 - t;
                var r = 0.6f + 2.4f * t;
                // Adding row and column makes the c3 dots fall on slanted lines, with one dot in
                // seven along a row.
                canvas.DrawCircle(x, y, r, (row + (int)(x / step)) % 7 == 0 ? dot2 : dot);
            }
    }

    private static void Flames(SKCanvas canvas, SKRect b, SKColor c2, SKColor c3, ArtRandom rng)
    {
        // Hot-rod licks streaming back from the front of the piece.
        var tongues = Math.Max(3, (int)(b.Height / 11));
        var h = b.Height / tongues;
        var phase = rng.Range(0, 3);
        // Both passes share phase, so the shorter c3 flames lie inside the c2 ones at 70% of their
        // length.
        foreach (var (color, shrink) in new[] { (c2, 1f), (c3, 0.7f) })
        {
            using var p = new SKPathBuilder();
            p.MoveTo(b.Right, b.Top);
            for (var i = 0; i < tongues; i++)
            {
                var y = b.Top + i * h;
                // Lengths vary between 45% and 85% of the width, times shrink; the sine makes
                // neighbours differ without further random draws.
                var len = b.Width * shrink * (0.45f + 0.4f * MathF.Abs(MathF.Sin(i * 1.9f + phase)));
                var tipX = b.Right - len;
                var tipY = y + h * 0.15f;
                // One curve runs out to the tip and the next comes back, ending at y + h, where
                // the following tongue begins; this keeps all tongues in one unbroken outline.
                p.CubicTo(b.Right - len * 0.4f, y - h * 0.1f, tipX + len * 0.15f, tipY - h * 0.6f, tipX, tipY);
                p.CubicTo(tipX + len * 0.3f, tipY + h * 0.3f, b.Right - len * 0.55f, y + h * 1.1f, b.Right - len * 0.25f, y + h);
            }
            p.LineTo(b.Right, b.Bottom);
            p.Close();
            using var path = p.Detach();
            // Stroked before the fill, so the outer 0.8 of the dark edge remains visible.
            using (var edge = Paints.Stroke(ArtColor.Darker(color, 0.55f), 1.6f)) canvas.DrawPath(path, edge);
            using (var fill = Paints.Linear(b.Left, 0, b.Right, 0, [ArtColor.Lighter(color, 0.25f), color])) canvas.DrawPath(path, fill);
        }
    }

    private static void Scales(SKCanvas canvas, SKRect b, SKColor c1, SKColor c2, SKColor c3, ArtRandom rng)
    {
        const float r = 6f;
        using var rim = Paints.Stroke(c3, 1f);
        var row = 0;
        // Rows are 5.4 apart while the circles are 12 across, so each row covers the lower part of
        // the one above and leaves rounded caps. Odd rows shift by one radius, half the spacing,
        // and the start outside the area avoids bare edges.
        for (var y = b.Top - r; y < b.Bottom + r; y += r * 0.9f, row++)
            for (var x = b.Left + (row % 2) * r - r; x < b.Right + r; x += r * 2)
            {
                // A fresh mix for each scale keeps the surface from looking uniform.
                var t = rng.Range(0.1f, 0.5f);
                using var fill = Paints.Linear(x, y - r, x, y + r, [ArtColor.Mix(c2, c1, t), ArtColor.Darker(c2, 0.35f)]);
                canvas.DrawCircle(x, y, r, fill);
                canvas.DrawCircle(x, y, r - 0.5f, rim);
            }
    }
}
