/*
 * Builds side-view silhouettes as lists of parts, each a path with a material and perhaps a
 * see-through hole. Build is the way in: it gets the raw list from Pieces, which calls one method
 * per shape, and then scales tall those shapes for which Stretch gives a factor other than 1. The
 * one-letter helpers tag paths with a material so that the shape methods read as plain lists. List
 * order carries the layering: a part hides what was listed before it, and grooves follow the part
 * they mark.
 */
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>What a part of an item is made of, which decides how it is painted.</summary>
internal enum Mat
{
    /// <summary>Painted with the skin's pattern and palette.</summary>
    Skin,
    /// <summary>Bare gunmetal.</summary>
    Metal,
    /// <summary>Dark polymer: grips, magazines, handles.</summary>
    Dark,
    /// <summary>Glass of a sight, tinted by the rarity.</summary>
    Lens,
    /// <summary>Cut lines and vents laid over the parts below.</summary>
    Groove,
}

/// <summary>One piece of an item; <paramref name="Hole"/> is the see-through opening cut into it, if any.</summary>
internal sealed record Part(SKPath Path, Mat Mat, SKPath? Hole = null);

/// <summary>
/// The side-view silhouettes of every item kind, muzzle or blade tip to the right, in a loose
/// design space roughly 256 wide; the item painter fits them to the picture.
/// </summary>
internal static class WeaponShapes
{
    /// <summary>
    /// Each name has an arm in Pieces. A new shape needs both, and an entry in Stretch or Zoom only
    /// if the factor of 1 doesn't suit it.
    /// </summary>
    public static readonly string[] Names =
    [
        "rifle_a", "rifle_b", "rifle_bullpup", "rifle_battle", "sniper", "pistol_a", "pistol_b", "revolver",
        "smg_a", "smg_b", "shotgun", "lmg", "knife_dagger", "knife_hook", "knife_cleaver", "knife_fold",
    ];

    /// <summary>
    /// Tests only the prefix, case included: an unlisted name such as "knife_x" also counts as a
    /// knife, though Build returns null for it.
    /// </summary>
    public static bool IsKnife(string shape) => shape.StartsWith("knife_", StringComparison.Ordinal);

    /// <summary>How much of the picture an item fills: handguns sit a little smaller in their frame.</summary>
    public static float Zoom(string shape) => shape switch
    {
        "pistol_a" or "pistol_b" or "revolver" => 0.86f,
        "smg_b" => 0.92f,
        _ => 1f,
    };

    /// <summary>Long pieces are drawn chunkier than life so their skins read in a small slot.</summary>
    private static float Stretch(string shape) => shape switch
    {
        "rifle_a" or "rifle_b" or "rifle_battle" => 1.3f,
        "rifle_bullpup" or "sniper" => 1.22f,
        "shotgun" => 1.4f,
        "lmg" or "smg_a" => 1.15f,
        "knife_dagger" or "knife_fold" => 1.25f,
        "knife_cleaver" => 1.0f,
        _ => 1f,
    };

    /// <summary>
    /// Returns null for an unknown shape. Otherwise the caller receives the list with its paths,
    /// and any stretch is already applied.
    /// </summary>
    public static List<Part>? Build(string shape)
    {
        var parts = Pieces(shape);
        var k = Stretch(shape);
        if (parts == null || k == 1f) return parts;
        // Scaling is vertical only and pivots on y = 96, which stays put. For rifle_a, with a
        // factor of 1.3, a top edge at y = 82 moves to 77.8 and a groove at 150 to 166.2.
        var m = SKMatrix.CreateScale(1, k, 0, 96);
        // The hole goes through the same matrix so that it still matches the opening in the path.
        // The spread runs the query once and at once, which matters because Transformed disposes
        // its input: a second pass would meet disposed paths.
        return [.. parts.Select(p => new Part(Transformed(p.Path, m), p.Mat, p.Hole == null ? null : Transformed(p.Hole, m)))];
    }

    /// <summary>
    /// Consumes its input, so a part's Path and Hole must be two separate objects.
    /// </summary>
    private static SKPath Transformed(SKPath path, SKMatrix m)
    {
        var result = Transform(path, m);
        path.Dispose();
        return result;
    }

    private static List<Part>? Pieces(string shape) => shape switch
    {
        "rifle_a" => RifleA(),
        "rifle_b" => RifleB(),
        "rifle_bullpup" => Bullpup(),
        "rifle_battle" => BattleRifle(),
        "sniper" => Sniper(),
        "pistol_a" => PistolA(),
        "pistol_b" => PistolB(),
        "revolver" => Revolver(),
        "smg_a" => SmgA(),
        "smg_b" => SmgB(),
        "shotgun" => Shotgun(),
        "lmg" => Lmg(),
        "knife_dagger" => Dagger(),
        "knife_hook" => HookKnife(),
        "knife_cleaver" => Cleaver(),
        "knife_fold" => FoldingKnife(),
        _ => null,
    };

    /// <summary>
    /// These wrappers hand the given path straight to the part, so one path must not be put into
    /// two parts: Build would dispose it with the first and then use it again.
    /// </summary>
    private static Part S(SKPath p) => new(p, Mat.Skin);
    private static Part M(SKPath p) => new(p, Mat.Metal);
    private static Part D(SKPath p) => new(p, Mat.Dark);
    private static Part G(SKPath p) => new(p, Mat.Groove);
    private static Part L(SKPath p) => new(p, Mat.Lens);
    /// <summary>
    /// The inner path is cut out of the outer one and also kept as Hole, so it has to stay usable
    /// after Cut. Use this when the background should show through; a plain Cut records no hole.
    /// </summary>
    private static Part H(Mat mat, SKPath outer, SKPath inner) => new(Cut(outer, inner), mat, inner);
    /// <summary>
    /// The builder overloads detach the finished path, so a shape method can pass its builder
    /// directly and must not add to it afterwards.
    /// </summary>
    private static Part S(SKPathBuilder b) => S(b.Detach());
    private static Part D(SKPathBuilder b) => D(b.Detach());

    /// <summary>
    /// The opening starts at the same y as the outer shape, which leaves the guard open at the top
    /// to hang from the frame, with a bottom bar 3 thick. The lower corners of the opening lie at x
    /// + 5 and x + w - 10, so at w = 15, as in RifleB, they meet in a point.
    /// </summary>
    private static SKPath TriggerGuard(float x, float y, float w, float h) =>
        Cut(Poly(x, y, x + w, y, x + w - 2, y + h * 0.7f, x + w - 8, y + h, x + 2, y + h),
            Poly(x + 3, y, x + w - 4, y, x + w - 5, y + h * 0.6f, x + w - 10, y + h - 3, x + 5, y + h - 3));

    /// <summary>
    /// The lean shifts the foot sideways, and positive values push it towards the muzzle. In RifleA
    /// the top runs from x = 118 to 136 at y = 102, while the foot runs from (156, 160) to (140,
    /// 166), its rear corner 6 lower than the front.
    /// </summary>
    private static SKPath CurvedMag(float x, float y, float w, float drop, float lean)
    {
        var p = new SKPathBuilder();
        p.MoveTo(x, y);
        p.LineTo(x + w, y);
        p.CubicTo(x + w + lean * 0.2f, y + drop * 0.4f, x + w + lean * 0.6f, y + drop * 0.8f, x + w + lean, y + drop);
        p.LineTo(x + lean + 2, y + drop + 6);
        p.CubicTo(x + lean * 0.5f, y + drop * 0.8f, x - lean * 0.1f, y + drop * 0.4f, x, y);
        p.Close();
        return p.Detach();
    }

    /// <summary>
    /// The magazine and grip come first so that the receiver, listed later, covers their upper
    /// ends.
    /// </summary>
    private static List<Part> RifleA() =>
    [
        D(CurvedMag(118, 102, 18, 58, 20)),
        G(Rect(121, 150, 26, 3)),
        S(Poly(76, 86, 22, 88, 12, 90, 12, 122, 20, 124, 76, 106)),
        G(Rect(12, 112, 8, 12)),
        D(Poly(90, 104, 106, 104, 100, 140, 84, 138)),
        M(TriggerGuard(104, 104, 16, 14)),
        M(Rect(164, 78, 44, 5, 2)),
        S(Poly(72, 82, 160, 82, 166, 86, 166, 104, 120, 106, 72, 106)),
        G(Rect(80, 88, 60, 2)),
        M(Poly(150, 82, 152, 74, 160, 74, 162, 82)),
        S(Poly(166, 85, 206, 87, 206, 100, 166, 103)),
        G(Rect(172, 92, 28, 2)),
        M(Rect(206, 89, 32, 6)),
        M(Rect(234, 86, 14, 12, 2)),
        M(Poly(196, 87, 198, 73, 203, 73, 206, 87)),
    ];

    private static List<Part> RifleB()
    {
        // The notches start at x = 84 and step by 8, the last at 196, which makes 15 inside a rail
        // running from 80 to 204. They are built apart because a loop can't stand inside the
        // collection expression, then spread in after the receiver.
        var rail = new List<Part> { M(Rect(80, 73, 124, 7, 1)) };
        for (var x = 84; x < 200; x += 8) rail.Add(G(Rect(x, 73, 3, 3)));
        return
        [
            D(Poly(116, 104, 134, 104, 140, 150, 122, 152)),
            M(Rect(28, 87, 54, 10, 3)),
            S(Poly(12, 82, 48, 84, 54, 96, 50, 110, 20, 118, 12, 116)),
            G(Rect(20, 90, 22, 3)),
            D(Poly(90, 104, 104, 104, 98, 138, 84, 136)),
            M(TriggerGuard(103, 104, 15, 13)),
            S(Poly(78, 92, 150, 92, 150, 104, 134, 108, 96, 108, 78, 104)),
            S(Rect(74, 80, 82, 13, 2)),
            .. rail,
            S(Rect(154, 80, 60, 21, 3)),
            G(Rect(162, 86, 10, 4, 2)), G(Rect(178, 86, 10, 4, 2)), G(Rect(194, 86, 10, 4, 2)),
            G(Rect(162, 93, 10, 4, 2)), G(Rect(178, 93, 10, 4, 2)), G(Rect(194, 93, 10, 4, 2)),
            D(Rect(178, 100, 10, 26, 3)),
            M(Rect(214, 88, 24, 6)),
            M(Rect(234, 85, 14, 12, 2)),
            G(Rect(238, 87, 2, 8)), G(Rect(242, 87, 2, 8)),
            M(Poly(84, 73, 86, 64, 96, 64, 98, 73)),
        ];
    }

    /// <summary>
    /// The sight frame uses H, so the view through it, y = 68 to 76 before stretching, is a real
    /// opening. The lens follows it in the list and lies over the front post.
    /// </summary>
    private static List<Part> Bullpup() =>
    [
        D(Poly(62, 108, 84, 108, 90, 150, 68, 152)),
        G(Rect(66, 140, 22, 3)),
        D(Poly(134, 104, 148, 104, 144, 140, 130, 138)),
        S(Poly(12, 88, 40, 80, 172, 80, 180, 90, 180, 106, 150, 106, 150, 114, 128, 114, 128, 106, 58, 110, 22, 124, 12, 122)),
        G(Poly(24, 100, 56, 94, 56, 100, 28, 108)),
        H(Mat.Metal, Poly(66, 80, 72, 62, 152, 62, 158, 80), Poly(80, 76, 84, 68, 140, 68, 144, 76)),
        L(Rect(146, 64, 8, 10, 2)),
        M(Rect(178, 90, 44, 7)),
        M(Rect(218, 87, 16, 13, 3)),
        G(Rect(60, 90, 60, 2)),
        G(Rect(186, 93, 6, 2)),
    ];

    /// <summary>
    /// The straight magazine starts at y = 104 and the receiver's lower edge slopes from 104 to
    /// 106, so the receiver, listed later, overlaps the joint and leaves no gap.
    /// </summary>
    private static List<Part> BattleRifle() =>
    [
        D(Poly(118, 104, 144, 104, 146, 148, 120, 148)),
        G(Rect(120, 138, 26, 3)),
        S(Poly(8, 94, 72, 86, 80, 100, 74, 112, 30, 128, 8, 130)),
        G(Rect(8, 116, 10, 14)),
        D(Poly(92, 104, 108, 104, 102, 140, 86, 138)),
        M(TriggerGuard(106, 104, 14, 13)),
        S(Poly(74, 82, 164, 82, 168, 88, 168, 104, 74, 106)),
        M(Rect(140, 76, 14, 7, 1)),
        M(Poly(80, 82, 82, 70, 92, 70, 94, 82)),
        S(Poly(168, 86, 214, 89, 214, 101, 168, 104)),
        G(Rect(176, 94, 30, 2)),
        M(Rect(214, 90, 30, 6)),
        M(Rect(238, 86, 14, 14, 3)),
        G(Rect(242, 89, 2, 8)), G(Rect(246, 89, 2, 8)),
        M(Poly(204, 89, 206, 76, 211, 76, 213, 89)),
    ];

    private static List<Part> Sniper()
    {
        // The opening in this stock spans x = 63 to 81 and y = 105 to 115. It must stay inside the
        // outline, or the cut would notch the edge instead of making a hole.
        var stock = Poly(4, 94, 30, 88, 62, 96, 96, 94, 100, 106, 84, 114, 66, 128, 36, 130, 4, 132);
        // The mounts run from y = 80 to 92, bridging the scope tube, which ends at 82, and the
        // receiver, which starts at about 90. Both bipod legs start at (184, 102), so move them
        // together.
        return
        [
            D(Rect(112, 104, 18, 14, 2)),
            H(Mat.Skin, stock, Oval(72, 110, 9, 5)),
            G(Rect(4, 118, 8, 14)),
            S(Poly(94, 90, 152, 90, 154, 104, 96, 106)),
            M(Line(124, 104, 130, 116).Let(l => Stroke(l, 4))),
            M(Circle(131, 117, 4)),
            S(Poly(150, 92, 196, 94, 196, 102, 150, 106)),
            M(Poly(196, 94, 238, 95.5f, 238, 99.5f, 196, 101)),
            M(Rect(236, 93, 14, 9, 2)),
            G(Rect(240, 95, 2, 5)), G(Rect(244, 95, 2, 5)),
            M(Line(184, 102, 172, 138).Let(l => Stroke(l, 3))),
            M(Line(184, 102, 198, 138).Let(l => Stroke(l, 3))),
            M(Rect(104, 80, 6, 12)), M(Rect(140, 80, 6, 12)),
            D(Rect(92, 72, 78, 10, 4)),
            D(Poly(82, 66, 96, 70, 96, 84, 82, 88)),
            D(Poly(150, 70, 172, 62, 176, 62, 176, 92, 172, 92, 150, 84)),
            L(Oval(176, 77, 3, 14)),
            M(Rect(118, 62, 12, 10, 2)),
            G(Rect(98, 75, 50, 2)),
        ];
    }

    private static List<Part> PistolA()
    {
        // The back of the grip leans, moving about 2 to the left for each 10 down. The four grip
        // grooves step by the same amounts, x = 62, 60, 58, 56, and need the same change if the
        // slope is altered.
        var grip = new SKPathBuilder();
        grip.MoveTo(62, 92);
        grip.LineTo(112, 92);
        grip.LineTo(104, 164);
        grip.QuadTo(103, 170, 96, 170);
        grip.LineTo(56, 170);
        grip.QuadTo(48, 168, 50, 160);
        grip.Close();
        return
        [
            D(grip),
            G(Rect(62, 120, 36, 2)), G(Rect(60, 130, 36, 2)), G(Rect(58, 140, 36, 2)), G(Rect(56, 150, 36, 2)),
            M(TriggerGuard(110, 96, 40, 30)),
            D(Poly(60, 90, 200, 90, 200, 104, 150, 106, 112, 108, 60, 104)),
            M(Rect(200, 74, 12, 12, 2)),
            S(Poly(40, 60, 206, 60, 212, 64, 212, 92, 40, 92, 36, 88, 36, 64)),
            G(Rect(46, 66, 3, 20)), G(Rect(53, 66, 3, 20)), G(Rect(60, 66, 3, 20)), G(Rect(67, 66, 3, 20)),
            G(Rect(110, 70, 48, 9, 4)),
            M(Rect(42, 54, 14, 7, 1)),
            M(Rect(198, 54, 8, 7, 1)),
            M(Circle(94, 98, 4)),
        ];
    }

    private static List<Part> PistolB()
    {
        // The grip ends at y = 166 and the base plate, listed before it, starts at 164, so 2 of
        // its 12 units are hidden and the two look joined.
        var grip = new SKPathBuilder();
        grip.MoveTo(60, 92);
        grip.LineTo(108, 92);
        grip.LineTo(104, 166);
        grip.LineTo(56, 166);
        grip.QuadTo(50, 164, 52, 158);
        grip.Close();
        // The block at the muzzle starts at x = 190 and the slide, listed after it, ends at 194.
        // That overlap of 4 closes the seam.
        return
        [
            M(Rect(52, 164, 54, 12, 3)),
            D(grip),
            G(Rect(64, 118, 4, 40, 2)), G(Rect(74, 118, 4, 40, 2)), G(Rect(84, 118, 4, 40, 2)), G(Rect(94, 118, 4, 40, 2)),
            M(TriggerGuard(106, 96, 44, 32)),
            D(Poly(58, 90, 196, 90, 196, 110, 150, 110, 110, 108, 58, 104)),
            G(Rect(160, 100, 32, 3)),
            M(Rect(190, 56, 34, 36, 4)),
            G(Rect(198, 56, 5, 10, 2)), G(Rect(208, 56, 5, 10, 2)),
            S(Poly(30, 58, 194, 58, 194, 92, 30, 92, 26, 86, 26, 64)),
            G(Rect(36, 64, 3, 24)), G(Rect(43, 64, 3, 24)), G(Rect(50, 64, 3, 24)),
            G(Rect(120, 58, 10, 8, 2)), G(Rect(136, 58, 10, 8, 2)), G(Rect(152, 58, 10, 8, 2)),
            M(Rect(32, 50, 16, 8, 1)),
            M(Rect(178, 50, 8, 8, 1)),
        ];
    }

    private static List<Part> Revolver()
    {
        var grip = new SKPathBuilder();
        grip.MoveTo(66, 98);
        grip.LineTo(102, 104);
        grip.CubicTo(94, 118, 92, 140, 96, 162);
        grip.QuadTo(82, 172, 60, 166);
        grip.CubicTo(56, 140, 58, 116, 66, 98);
        grip.Close();
        // The cylinder is listed after the frame so that it shows in front. It rises to y = 56, 4
        // above the frame's top edge, and its three flutes are spaced 13 apart.
        return
        [
            D(grip),
            M(Circle(78, 150, 3)),
            M(TriggerGuard(108, 102, 28, 26)),
            M(Poly(58, 62, 48, 50, 56, 47, 78, 62)),
            S(Poly(64, 60, 146, 60, 146, 100, 108, 112, 66, 106)),
            S(Poly(144, 62, 236, 62, 238, 64, 238, 79, 144, 80)),
            G(Rect(150, 65, 84, 2)),
            M(Rect(144, 80, 72, 7, 3)),
            M(Poly(226, 62, 228, 52, 236, 52, 236, 62)),
            M(Rect(84, 56, 58, 48, 14)),
            G(Rect(92, 64, 42, 5, 2.5f)), G(Rect(92, 77, 42, 5, 2.5f)), G(Rect(92, 90, 42, 5, 2.5f)),
            M(Circle(146, 83, 4)),
        ];
    }

    private static List<Part> SmgA()
    {
        // The hole lies wholly inside the stock, so H leaves a closed skeleton frame with the
        // background visible through it.
        var stock = Poly(14, 82, 74, 86, 74, 98, 22, 116, 12, 116);
        var stockHole = Poly(24, 91, 64, 92, 64, 96, 26, 107);
        return
        [
            D(Poly(136, 102, 154, 102, 158, 166, 140, 166)),
            G(Rect(140, 156, 18, 3)),
            H(Mat.Metal, stock, stockHole),
            D(Poly(92, 102, 108, 102, 102, 136, 88, 134)),
            M(TriggerGuard(106, 102, 16, 13)),
            S(Poly(70, 78, 176, 78, 182, 84, 182, 100, 176, 104, 70, 104)),
            G(Rect(84, 86, 44, 3)),
            M(Rect(110, 72, 8, 6)), M(Rect(166, 70, 6, 8)),
            M(Rect(182, 82, 62, 18, 6)),
            G(Rect(196, 82, 2, 18)), G(Rect(212, 82, 2, 18)), G(Rect(228, 82, 2, 18)),
        ];
    }

    /// <summary>
    /// The magazine comes before the grip, which covers its top few units and makes it look
    /// inserted. The ring at the rear has radii 8 and 4, and its outer edge at x = 38 meets the
    /// back of the body.
    /// </summary>
    private static List<Part> SmgB() =>
    [
        M(Rect(62, 150, 26, 30, 2)),
        G(Rect(62, 170, 26, 3)),
        D(Poly(68, 104, 94, 104, 88, 154, 62, 152)),
        D(Poly(150, 104, 168, 104, 162, 136, 146, 134)),
        M(TriggerGuard(94, 104, 20, 16)),
        S(Poly(38, 72, 168, 70, 188, 80, 188, 100, 168, 108, 60, 108, 36, 98)),
        G(Poly(120, 96, 168, 96, 176, 92, 120, 92)),
        G(Rect(52, 80, 40, 3)),
        M(Rect(186, 82, 24, 14, 3)),
        G(Rect(196, 82, 3, 14)), G(Rect(202, 82, 3, 14)),
        M(Rect(96, 64, 40, 7, 1)),
        M(Poly(104, 64, 106, 52, 130, 52, 132, 64)),
        L(Rect(108, 54, 6, 8, 1)),
        H(Mat.Metal, Circle(30, 84, 8), Circle(30, 84, 4)),
    ];

    private static List<Part> Shotgun()
    {
        var ribs = new List<Part>();
        // Seven ribs, from x = 154 to 190 in steps of 6, all within the fore-end, which spans 148
        // to 200. They have to be spread in after it, or it would hide them.
        for (var x = 154; x < 196; x += 6) ribs.Add(G(Rect(x, 88, 2, 14, 1)));
        return
        [
            S(Poly(8, 94, 74, 84, 86, 98, 60, 110, 22, 128, 8, 128)),
            G(Rect(8, 114, 10, 14)),
            M(TriggerGuard(84, 100, 24, 18)),
            S(Poly(72, 80, 128, 80, 128, 100, 104, 102, 86, 102, 72, 98)),
            G(Rect(84, 86, 32, 6, 2)),
            M(Rect(126, 80, 122, 7, 2)),
            M(Rect(126, 89, 106, 8, 3)),
            D(Rect(148, 85, 52, 19, 5)),
            .. ribs,
            M(Circle(244, 78, 2.5f)),
        ];
    }

    private static List<Part> Lmg()
    {
        var holes = new List<Part>();
        // Each of the six steps adds a pair of vents, the lower one shifted by 5 to stagger the
        // rows. The last ends at x = 229.5, inside the shroud that runs from 160 to 238; a wider
        // range would need a longer shroud.
        for (var x = 172; x < 228; x += 10) { holes.Add(G(Circle(x, 86, 2.5f))); holes.Add(G(Circle(x + 5, 92, 2.5f))); }
        // The stock's inset uses Cut without H, so the stock itself shows inside the groove. The
        // carrying handle uses H because the background should show there.
        return
        [
            D(Rect(92, 106, 56, 42, 4)),
            G(Rect(96, 112, 48, 3)),
            M(Rect(110, 124, 20, 10, 2)),
            M(Line(214, 96, 198, 152).Let(l => Stroke(l, 3.5f))),
            M(Line(214, 96, 232, 152).Let(l => Stroke(l, 3.5f))),
            S(Poly(8, 86, 62, 80, 66, 106, 16, 122, 8, 120)),
            G(Cut(Poly(20, 92, 54, 88, 54, 100, 24, 110), Poly(26, 95, 48, 92, 48, 98, 28, 104))),
            D(Poly(74, 106, 90, 106, 86, 138, 70, 136)),
            S(Poly(60, 74, 160, 74, 166, 80, 166, 108, 60, 108)),
            M(Rect(76, 66, 78, 9, 2)),
            G(Rect(70, 86, 80, 3)),
            M(Rect(160, 78, 78, 18, 5)),
            .. holes,
            M(Rect(236, 84, 14, 9, 2)),
            H(Mat.Metal, Poly(172, 78, 176, 60, 206, 60, 210, 78), Poly(180, 74, 183, 65, 199, 65, 202, 74)),
        ];
    }

    private static List<Part> Dagger()
    {
        // The blade starts at x = 118 and the handle ends at 110. The guard, listed after both,
        // spans 108 to 120 and hides the two joints with 2 to spare on each side.
        var blade = new SKPathBuilder();
        blade.MoveTo(118, 82);
        blade.LineTo(214, 86);
        blade.QuadTo(236, 90, 252, 96);
        blade.QuadTo(236, 102, 214, 106);
        blade.LineTo(118, 110);
        blade.Close();
        return
        [
            S(blade),
            G(Poly(124, 94, 210, 95, 236, 96, 210, 97, 124, 98)),
            D(Poly(40, 86, 110, 88, 110, 104, 40, 106, 36, 96)),
            G(Rect(50, 88, 3, 16)), G(Rect(62, 88, 3, 16)), G(Rect(74, 88, 3, 16)), G(Rect(86, 88, 3, 16)), G(Rect(98, 88, 3, 16)),
            M(Rect(108, 68, 12, 56, 5)),
            M(Oval(30, 96, 11, 13)),
        ];
    }

    private static List<Part> HookKnife()
    {
        var blade = new SKPathBuilder();
        blade.MoveTo(124, 86);
        blade.CubicTo(176, 70, 226, 86, 242, 140);
        blade.CubicTo(220, 112, 182, 102, 130, 112);
        blade.Close();
        var handle = new SKPathBuilder();
        handle.MoveTo(60, 86);
        handle.CubicTo(90, 80, 114, 82, 132, 86);
        handle.LineTo(132, 112);
        handle.CubicTo(110, 116, 86, 114, 62, 108);
        handle.Close();
        // The handle covers the root of the blade from x = 124 to 132. The ring follows the handle
        // and overlaps its end, but its hole stops at x = 60, where the handle begins, so the
        // opening stays clear.
        return
        [
            S(blade),
            G(Line(134, 92, 178, 86, 214, 102).Let(l => Stroke(l, 2))),
            D(handle),
            G(Rect(80, 92, 40, 3, 1)), G(Rect(80, 102, 40, 3, 1)),
            H(Mat.Metal, Circle(50, 98, 18), Circle(50, 98, 10)),
            M(Circle(124, 99, 4)),
        ];
    }

    /// <summary>
    /// The bolster spans x = 100 to 114, so it hides both the handle's end at 102 and the blade's
    /// root at 110. The groove stops at y = 128, 6 above the cutting edge.
    /// </summary>
    private static List<Part> Cleaver() =>
    [
        H(Mat.Skin, Poly(110, 62, 238, 62, 246, 68, 240, 134, 110, 134), Circle(226, 80, 6)),
        G(Poly(110, 124, 240, 124, 240, 128, 110, 128)),
        M(Rect(100, 86, 14, 28, 3)),
        D(Poly(24, 88, 102, 88, 102, 112, 24, 112, 18, 100)),
        M(Circle(44, 100, 4)), M(Circle(64, 100, 4)), M(Circle(84, 100, 4)),
        H(Mat.Metal, Circle(22, 100, 6), Circle(22, 100, 3)),
    ];

    private static List<Part> FoldingKnife()
    {
        var blade = new SKPathBuilder();
        blade.MoveTo(110, 92);
        blade.LineTo(196, 84);
        blade.LineTo(214, 86);
        blade.QuadTo(232, 84, 248, 80);
        blade.CubicTo(232, 100, 200, 114, 160, 116);
        blade.LineTo(112, 114);
        blade.Close();
        var handle = new SKPathBuilder();
        // The rounded handle ends at x = 126 and hides the blade's root, which starts at 110. The
        // blade's hole starts at 130, so it stays clear of the handle.
        handle.AddRoundRect(new SKRect(22, 94, 126, 120), 12, 12);
        // The first part spells out the cut circle and the Hole circle separately; change both
        // together, or the recorded hole won't match the opening.
        return
        [
            new Part(Cut(blade, Circle(136, 100, 6)), Mat.Skin, Circle(136, 100, 6)),
            G(Line(150, 108, 230, 90).Let(l => Stroke(l, 1.5f))),
            M(Rect(24, 100, 98, 18, 8)),
            D(handle),
            G(Rect(36, 104, 70, 3, 1)), G(Rect(36, 110, 70, 3, 1)),
            M(Rect(40, 90, 56, 6, 3)),
            M(Circle(114, 106, 6)),
            M(Circle(34, 107, 3)),
        ];
    }

    /// <summary>
    /// Runs f at once on the value, which lets a Line be turned into a stroked outline inside a
    /// collection expression. As the result is an outline, Build's stretch scales the thickness
    /// too, not just the line's position.
    /// </summary>
    private static T2 Let<T1, T2>(this T1 value, Func<T1, T2> f) => f(value);
}
