/*
 * Paints one frame from the scene tree with immediate-mode quads. Draw resets the per-frame state
 * and builds the world-to-window map, then Visit walks the tree, passing down the group alpha, the
 * visual scale and the clip rectangle. At each object Visit first collects masks, tints and input
 * labels, then hands its components to the drawing methods, which emit shapes through Draw2D. Open
 * drop-down lists are queued on the way and painted after the walk, and the bars go last. Text is
 * laid out by TextLayout through the shared Metrics object, whose pixel scale has to be set before
 * a layout, and the results are cached between frames.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lootline.Desktop.Hosting;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Raylib_cs;
using Image = Lootline.Engine.Widgets.Image;

namespace Lootline.Desktop.Rendering;

/// <summary>
/// Draws the open screen into the window: every active object depth first in hierarchy order, each widget with
/// its state, clipped by masks, faded by canvas groups, scaled by visual scales; open drop-down lists go over
/// everything, then the letterbox bars. Objects outside the clip or the screen cost no draw calls.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly Metrics metrics;
    /// <summary>
    /// Keyed weakly by label, so a cached layout does not keep a label alive once the scene has
    /// dropped it.
    /// </summary>
    private readonly ConditionalWeakTable<Label, CachedLayout> layouts = [];
    /// <summary>
    /// Tints by target graphic for the current frame. They start as a copy of the last frame's,
    /// because a graphic may be visited before the control that tints it.
    /// </summary>
    private readonly Dictionary<Graphic, Color32> tints = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Tints collected during this frame's walk, copied into tints when the next Draw starts. A
    /// control that is no longer visited therefore loses its tint one frame later.
    /// </summary>
    private readonly Dictionary<Graphic, Color32> nextTints = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Labels that belong to a text input. Visit fills this before it draws the components of the
    /// same object, and DrawInputText then paints the label in place of DrawLabel.
    /// </summary>
    private readonly Dictionary<Label, TextInput> inputLabels = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Dropdown Dropdown, Affine Map, float Alpha)> openDropdowns = [];
    /// <summary>
    /// Stack of active scissor rectangles in window pixels. raylib holds one scissor at a time, so
    /// the enclosing one is kept here to be set again on the way out.
    /// </summary>
    private readonly List<(int X, int Y, int W, int H)> scissors = [];
    private Letterbox box;
    /// <summary>
    /// Set at the start of Draw and constant for the frame. Its B and C are zero, which Visit and
    /// VisibleRange rely on when they multiply by A and D alone.
    /// </summary>
    private Affine worldToWindow;
    private double time;

    public Renderer(IMediaSource media, ILog log)
    {
        var (regular, bold) = media.FontPaths;
        fonts = new FontSet(regular, bold, media.CodePoints, log, media.NameCodePoints);
        textures = new TextureCache(media, log);
        metrics = new Metrics(fonts);
    }

    public FontSet Fonts => fonts;
    public TextureCache Textures => textures;

    /// <summary>The colour of the bars beside (or above and below) the reference view.</summary>
    public Color32 BarColor { get; set; } = new(6, 6, 8);

    /// <summary>When set, the labels drawn each frame are listed in <see cref="VisibleLabels"/> (object name, text without tags).</summary>
    public bool RecordLabels { get; set; }

    public List<(string Name, string Text)> VisibleLabels { get; } = [];

    /// <summary>Objects visited and graphics drawn in the last frame (culling shows in these).</summary>
    public int ObjectsVisited { get; private set; }
    public int GraphicsDrawn { get; private set; }

    /// <summary>Draws the world's screen; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, Letterbox letterbox)
    {
        box = letterbox;
        time = world.Time.Time;
        ObjectsVisited = 0;
        GraphicsDrawn = 0;
        VisibleLabels.Clear();
        openDropdowns.Clear();
        inputLabels.Clear();
        scissors.Clear();
        tints.Clear();
        // Carries the last frame's tints over before the walk. Clearing nextTints first would lose
        // them.
        foreach (var kv in nextTints) tints[kv.Key] = kv.Value;
        nextTints.Clear();

        textures.UploadFinished();
        frameNumber++;
        // The cache of ignored children holds strong references to its parents, so destroyed ones
        // are dropped every 600 frames.
        if (frameNumber % 600 == 0) ForgetDestroyedLists();
        // Quads reach the batch in both windings: those of a polyline wind the other way from
        // those of a rectangle, and a mirrored object reverses its own. With culling on, some of
        // them would vanish.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToColor(BarColor));
        var p = letterbox.PixelsPerWorldUnit;
        // World y points up and window y down, hence the negative D, and the world origin lands at
        // the centre of the reference view. With p = 2, world point (3, 1) is drawn 6 pixels right
        // of that centre and 2 above it.
        worldToWindow = new Affine(p, 0, 0, -p,
            letterbox.OffsetX + View.ReferenceWidth / 2 * letterbox.Scale,
            letterbox.OffsetY + View.ReferenceHeight / 2 * letterbox.Scale);
        var (vx, vy, vw, vh) = letterbox.Viewport;
        var clip = new Clip(vx, vy, vx + vw, vy + vh);
        foreach (var root in world.Roots)
            Visit(root, 1f, 1f, Vector2.Zero, clip);

        // Painted after the whole tree so that later siblings cannot cover a list. The scissor
        // stack is empty again by now, so masks around the drop-down do not cut its list either.
        foreach (var (d, map, alpha) in openDropdowns) DrawOpenList(d, map, alpha);
        // Comes last to cover whatever reaches past the viewport, since the viewport itself is
        // only a culling clip and sets no scissor.
        DrawBars(letterbox);
    }

    /// <summary>
    /// An axis-aligned rectangle in window pixels with y down, so Y0 is the upper edge.
    /// </summary>
    private readonly record struct Clip(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        /// <summary>
        /// Edges that merely touch do not count: a box from 100 to 120 misses a clip ending at 100.
        /// A box of zero width strictly inside the clip does count.
        /// </summary>
        public bool Overlaps(float x0, float y0, float x1, float y1) => x0 < X1 && x1 > X0 && y0 < Y1 && y1 > Y0;
        /// <summary>
        /// Rectangles that do not meet give crossed edges (X1 below X0), which IsEmpty reports as
        /// empty.
        /// </summary>
        public Clip Intersect(float x0, float y0, float x1, float y1) =>
            new(MathF.Max(X0, x0), MathF.Max(Y0, y0), MathF.Min(X1, x1), MathF.Min(Y1, y1));
    }

    /// <summary>
    /// Draws an object and then its children. The alpha is the product of the canvas groups so far,
    /// and vk and vt are the accumulated visual scale, applied to an unscaled window point q as vk
    /// * q + vt. All are passed by value, so changes reach descendants but not siblings.
    /// </summary>
    private void Visit(SceneObject o, float alpha, float vk, Vector2 vt, Clip clip)
    {
        // Returning here leaves out the descendants too, whatever their own active flags say.
        if (!o.ActiveSelf) return;
        ObjectsVisited++;

        Mask? mask = null;
        // The components are gone through twice. This first pass only gathers, because a group,
        // mask or control may stand after the graphic it affects in the component list.
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled: alpha *= g.Alpha; break;
                case Mask m when m.Enabled: mask = m; break;
                case Selectable s when s.Enabled:
                    var target = s.TargetGraphic ?? o.GetComponent<Image>() ?? (Graphic?)o.GetComponent<Label>();
                    // Written to both tables: tints serves a target drawn later in this frame,
                    // nextTints a target that was already drawn and picks the colour up in the
                    // next frame.
                    if (target != null) { tints[target] = s.CurrentTint; nextTints[target] = s.CurrentTint; }
                    if (s is TextInput { TextLabel: { } tl } ti) inputLabels[tl] = ti;
                    break;
            }
        }
        // 0.002 of 255 is about half a colour step, so nothing below would show. The tints of this
        // object are already recorded at this point.
        if (alpha <= 0.002f) return;

        var m4 = o.WorldMatrix;
        // The window map only scales and shifts, so its product with the world matrix needs just A
        // for the x terms and D for the y terms.
        var w = worldToWindow;
        // local -> world -> window (without the visual scales)
        var baseMap = new Affine(
            w.A * m4.M11, w.D * m4.M12,
            w.A * m4.M21, w.D * m4.M22,
            w.A * m4.M41 + w.E, w.D * m4.M42 + w.F);
        var (lx, ly, lw, lh) = o.LocalRect;
        if (o.VisualScale != 1f)
        {
            var v = o.VisualScale;
            var cb = baseMap.Apply(lx + lw / 2, ly + lh / 2);
            // Scales about the centre of the object's rectangle, which must stay where it is. With
            // a centre at x = 200 and v = 1.1, vt becomes -20 and vk 1.1: the centre stays at 200
            // * 1.1 - 20 = 200, while an edge at 250 moves to 255. The shift uses the parent's vk,
            // so it has to be computed before vk is multiplied.
            vt = vk * (1 - v) * cb + vt;
            vk *= v;
        }
        var map = vk == 1f && vt == Vector2.Zero ? baseMap
            : new Affine(vk * baseMap.A, vk * baseMap.B, vk * baseMap.C, vk * baseMap.D, vk * baseMap.E + vt.X, vk * baseMap.F + vt.Y);

        // a subtree that draws nothing inside the clip is skipped whole, whether its top has a size or not
        var sub = o.SubtreeLocalBounds;
        if (sub.IsEmpty) return;
        // Unbounded content cannot be tested against the clip, so such a subtree is always walked.
        if (!sub.IsUnbounded)
        {
            Bounds(map, sub.X0, sub.Y0, sub.X1, sub.Y1, out var sx0, out var sy0, out var sx1, out var sy1);
            if (!clip.Overlaps(sx0, sy0, sx1, sy1)) return;
        }

        var hasRect = lw > 0 && lh > 0;
        var visibleSelf = false;
        float bx0 = 0, by0 = 0, bx1 = 0, by1 = 0;
        if (hasRect)
        {
            Bounds(map, lx, ly, lx + lw, ly + lh, out bx0, out by0, out bx1, out by1);
            visibleSelf = clip.Overlaps(bx0, by0, bx1, by1);
            // A mask outside the clip hides its children as well. Without a mask the walk goes on,
            // since children may lie outside their parent's rectangle.
            if (!visibleSelf && mask != null) return;
        }

        // Second pass: draws in component order, so a later component covers an earlier one on the
        // same object.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img when visibleSelf: DrawImage(img, map, lx, ly, lx + lw, ly + lh, alpha); break;
                case Label label when visibleSelf:
                    // The input's own text or placeholder is drawn here with the label's size and
                    // colour; the label's Text is not used.
                    if (inputLabels.TryGetValue(label, out var owner)) DrawInputText(owner, o, map, lx, ly, lx + lw, ly + lh, label.FontSize, label.Color, alpha, clip);
                    else DrawLabel(label, o, map, baseMap.ScaleY, lx, ly, lx + lw, ly + lh, alpha);
                    break;
                case Slider s when visibleSelf: DrawSlider(s, map, lx, ly, lx + lw, ly + lh, alpha); break;
                case TextInput ti when visibleSelf && ti.TextLabel == null:
                    const float pad = 10f;
                    DrawInputText(ti, o, map, lx + pad, ly, lx + lw - pad, ly + lh, ti.FontSize, Color32.White, alpha, clip);
                    break;
                case Dropdown d when visibleSelf:
                    DrawDropdown(d, o, map, lx, ly, lx + lw, ly + lh, alpha);
                    // The map and alpha are stored with the drop-down because they are gone once
                    // the walk moves on. An open drop-down outside the clip is not queued, so its
                    // list is not drawn.
                    if (d.IsOpen) openDropdowns.Add((d, map, alpha));
                    break;
                // Does not depend on visibleSelf: the points are in world space and may run far
                // from the object's rectangle. DrawLine tests them itself.
                case LineDrawer line: DrawLine(line, vk, vt, alpha, clip); break;
            }
        }

        if (o.Children.Count == 0) return;
        var childClip = clip;
        if (mask != null)
        {
            // Uses the mask's bounding box in the window, so a rotated mask clips to the upright
            // box around it.
            childClip = clip.Intersect(bx0, by0, bx1, by1);
            // A mask without a size hides all children. This has to return before PushScissor, or
            // the stack would be left unbalanced.
            if (!hasRect || childClip.IsEmpty) return;
            PushScissor(childClip);
        }
        var children = o.Children;
        if (children.Count >= LongListThreshold && VisibleRange(o, map, vk, vt, childClip, out var first, out var last))
        {
            for (var i = first; i <= last; i++) Visit(children[i], alpha, vk, vt, childClip);
            // Children the layout ignores can be anywhere, so the bisected range says nothing
            // about them. Those outside it are visited here, after the range, and are drawn over
            // it.
            foreach (var i in IgnoredChildren(o))
                if (i < first || i > last) Visit(children[i], alpha, vk, vt, childClip);
        }
        else
        {
            for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, vk, vt, childClip);
        }
        if (mask != null) PopScissor();
    }

    // ---- long laid-out lists ----

    private const int LongListThreshold = 48;
    /// <summary>
    /// Count and Frame record when a list was built, so IgnoredChildren can tell when it is out of
    /// date.
    /// </summary>
    private readonly Dictionary<SceneObject, (int Count, int Frame, List<int> Ignored)> ignoredCache = new(ReferenceEqualityComparer.Instance);
    private int frameNumber;

    /// <summary>
    /// For a long list arranged by a layout (a scroll view's content, a strip), the children a layout places in
    /// order along one axis: finds the range that can reach the clip by bisection instead of visiting every child.
    /// </summary>
    private bool VisibleRange(SceneObject parent, in Affine map, float vk, Vector2 vt, Clip clip, out int first, out int last)
    {
        first = 0;
        last = -1;
        var layout = parent.GetComponent<LayoutGroup>();
        // Bisection needs window positions that grow with the child index, so rotated or flipped
        // content is refused. D must be negative because local y points up and window y down. On
        // false the caller visits every child.
        if (layout == null || !layout.Enabled || !map.IsAxisAligned || map.A <= 0 || map.D >= 0) return false;
        // Any other layout is searched along y.
        var horizontal = layout is HorizontalLayout;
        var children = parent.Children;
        var n = children.Count;
        float lo = horizontal ? clip.X0 : clip.Y0, hi = horizontal ? clip.X1 : clip.Y1;

        // the span of the first laid-out child at or after k along the axis (with a margin of half its extent)
        bool Span(int k, out float min, out float max)
        {
            min = max = 0;
            // Inactive children have no place in the layout, so the probe looks up to 16 children
            // ahead for an active one and gives up after that.
            for (var j = k; j < n && j < k + 16; j++)
            {
                var c = children[j];
                if (!c.ActiveSelf) continue;
                var m4 = c.WorldMatrix;
                var (x, y, w, h) = c.LocalRect;
                var w2 = worldToWindow;
                float a, b;
                if (horizontal)
                {
                    a = vk * (w2.A * (m4.M11 * x + m4.M21 * y + m4.M41) + w2.E) + vt.X;
                    b = vk * (w2.A * (m4.M11 * (x + w) + m4.M21 * y + m4.M41) + w2.E) + vt.X;
                }
                else
                {
                    a = vk * (w2.D * (m4.M12 * x + m4.M22 * (y + h) + m4.M42) + w2.F) + vt.Y;
                    b = vk * (w2.D * (m4.M12 * x + m4.M22 * y + m4.M42) + w2.F) + vt.Y;
                }
                min = MathF.Min(a, b);
                max = MathF.Max(a, b);
                // A child spanning 100 to 140 counts as 80 to 160. The positions leave out the
                // child's own visual scale, which grows about its centre, so this leaves room for
                // a scale of up to 2.
                var margin = (max - min) / 2;
                min -= margin;
                max += margin;
                return true;
            }
            return false;
        }

        // first child whose far edge reaches the clip's near edge
        int l = 0, r = n;
        while (l < r)
        {
            var mid = (l + r) / 2;
            // With no active child near the probe there is no order to bisect on, so the caller
            // falls back to visiting all children.
            if (!Span(mid, out _, out var max)) return false;
            if (max >= lo) r = mid; else l = mid + 1;
        }
        first = Math.Max(0, l - 16); // children skipped over by the probe's look-ahead
        // first child whose near edge is past the clip's far edge
        l = first;
        r = n;
        while (l < r)
        {
            var mid = (l + r) / 2;
            if (!Span(mid, out var min, out _)) { r = mid; continue; }
            if (min > hi) r = mid; else l = mid + 1;
        }
        // The child found here is the first one past the clip, or n when there is none. It is kept
        // in the range, so the range errs by one child too many rather than too few.
        last = Math.Min(n - 1, l);
        return true;
    }

    private readonly List<SceneObject> forgotten = [];

    private void ForgetDestroyedLists()
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is being enumerated.
        foreach (var k in ignoredCache.Keys)
            if (k.IsDestroyed) forgotten.Add(k);
        foreach (var k in forgotten) ignoredCache.Remove(k);
        forgotten.Clear();
    }

    /// <summary>Indexes of children that their layout leaves alone (they can be anywhere), refreshed when the list changes.</summary>
    private List<int> IgnoredChildren(SceneObject parent)
    {
        var n = parent.Children.Count;
        // A LayoutIgnore added or removed without a change in the child count goes unnoticed until
        // the entry is 120 frames old; then the list is rebuilt.
        if (ignoredCache.TryGetValue(parent, out var e) && e.Count == n && frameNumber - e.Frame < 120) return e.Ignored;
        // On a miss e is the default tuple with a null list. A stale entry gives its list back to
        // be refilled instead of allocating another.
        var list = e.Ignored ?? [];
        list.Clear();
        for (var i = 0; i < n; i++)
            if (parent.Children[i].GetComponent<LayoutIgnore>() != null) list.Add(i);
        ignoredCache[parent] = (n, frameNumber, list);
        return list;
    }

    /// <summary>
    /// The box in the window around a mapped rectangle. Two opposite corners are enough while the
    /// map is axis-aligned. Under rotation all four are needed: a 10 by 10 square turned by 45
    /// degrees has its two opposite corners on one vertical line, which alone would give a width of
    /// zero instead of about 14.1.
    /// </summary>
    private static void Bounds(in Affine m, float x0, float y0, float x1, float y1, out float bx0, out float by0, out float bx1, out float by1)
    {
        var a = m.Apply(x0, y0);
        var b = m.Apply(x1, y1);
        if (m.IsAxisAligned)
        {
            bx0 = MathF.Min(a.X, b.X); bx1 = MathF.Max(a.X, b.X);
            by0 = MathF.Min(a.Y, b.Y); by1 = MathF.Max(a.Y, b.Y);
            return;
        }
        var c = m.Apply(x0, y1);
        var d = m.Apply(x1, y0);
        bx0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        bx1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        by0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        by1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
    }

    // ---- scissors ----

    private void PushScissor(Clip c)
    {
        // Rounds outwards so that no partly covered pixel is lost: X0 = 10.4 and X1 = 20.2 give x
        // = 10 and a width of ceil(10.2) = 11.
        var r = ((int)MathF.Floor(c.X0), (int)MathF.Floor(c.Y0), (int)MathF.Ceiling(c.X1 - MathF.Floor(c.X0)), (int)MathF.Ceiling(c.Y1 - MathF.Floor(c.Y0)));
        // Callers pass a rectangle already intersected with the enclosing clip, so nested scissors
        // need no intersection here.
        scissors.Add(r);
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    private void PopScissor()
    {
        scissors.RemoveAt(scissors.Count - 1);
        // Ending the scissor mode turns clipping off altogether, so it is only done for the
        // outermost one; otherwise the enclosing rectangle is set again.
        if (scissors.Count == 0) Raylib.EndScissorMode();
        else
        {
            var (x, y, w, h) = scissors[^1];
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    // ---- colours ----

    private Color32 TintOf(Graphic g) => tints.Count > 0 && tints.TryGetValue(g, out var t) ? t : Color32.White;

    /// <summary>
    /// Multiplies the alpha channel only, as colours are straight alpha: A = 200 at alpha 0.5
    /// becomes 100.
    /// </summary>
    private static Color32 Fade(Color32 c, float alpha) =>
        alpha >= 0.999f ? c : c with { A = (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255) };

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    // ---- images ----

    private void DrawImage(Image img, in Affine map, float x0, float y0, float x1, float y1, float alpha)
    {
        var color = Fade(img.Color * TintOf(img), alpha);
        // A fully transparent image still goes on when it has a visible outline to draw.
        if (color.A == 0 && (img.OutlineWidth <= 0 || img.OutlineColor.A == 0)) return;
        GraphicsDrawn++;
        var fill = img.Fill == ImageFill.Horizontal ? Math.Clamp(img.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0) return;
        if (img.Picture is { } pic && color.A > 0)
        {
            float px0 = x0, py0 = y0, px1 = x1, py1 = y1;
            if (img.PreserveAspect && pic.Width > 0 && pic.Height > 0)
            {
                var pa = pic.Width / (float)pic.Height;
                var rw = x1 - x0; var rh = y1 - y0;
                // Fits the picture inside the rectangle and centres it. A 200 by 100 picture in a
                // 300 by 100 box has aspect 2 against 3, so it is drawn 200 wide with 50 left free
                // on each side.
                if (rw / rh > pa) { var nw = rh * pa; px0 = x0 + (rw - nw) / 2; px1 = px0 + nw; }
                else { var nh = rw / pa; py0 = y0 + (rh - nh) / 2; py1 = py0 + nh; }
            }
            var onScreen = (px1 - px0) * map.ScaleX;
            // A picture shown clearly larger than its nominal size is asked for at double size:
            // one 100 wide drawn over 140 pixels is fetched at 200.
            var quality = onScreen > pic.Width * 1.3f ? 2 : 1;
            var tex = textures.Get(pic.Key, pic.Width * quality, pic.Height * quality, out var missing);
            // The fill shortens the quad, and the same fraction is used as the right texture
            // coordinate, so the picture is cropped rather than squeezed. When there is no texture
            // and missing is false, nothing is drawn for the picture this frame.
            var right = px0 + (px1 - px0) * fill;
            if (tex is { } t)
                Draw2D.Rect(map, px0, py0, right, py1, t.Id, 0, 0, fill, 1, color, color);
            else if (missing)
                Draw2D.RoundedRect(map, px0, py0, right, py1, img.CornerRadius, color * new Color32(70, 74, 88), color * new Color32(50, 54, 66));
        }
        else if (color.A > 0)
        {
            var bottom = img.GradientBottom is { } gb ? Fade(gb * TintOf(img), alpha) : color;
            var right = x0 + (x1 - x0) * fill;
            if (img.CornerRadius > 0) Draw2D.RoundedRect(map, x0, y0, right, y1, img.CornerRadius, color, bottom);
            else Draw2D.Rect(map, x0, y0, right, y1, 0, 0, 0, 1, 1, color, bottom);
        }
        // The outline follows the full rectangle, even when the fill is partial or the picture was
        // narrowed to keep its aspect.
        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0)
            Draw2D.Outline(map, x0, y0, x1, y1, img.CornerRadius, img.OutlineWidth, Fade(img.OutlineColor, alpha));
    }

    // ---- text ----

    private sealed class CachedLayout
    {
        /// <summary>
        /// The inputs of the last layout, compared by LayoutFor. A new label property that affects
        /// layout has to be added here, in the comparison and in the copy.
        /// </summary>
        public string? Text;
        public float FontSize, MinFontSize, LineSpacing, Width, Height, PixelScale;
        public bool BestFit, Wrap, Bold;
        public TextAlign Align;
        public TextLayoutResult? Result;
    }

    /// <summary>Glyph advances from the font a size would be drawn with at the current pixel scale.</summary>
    private sealed class Metrics(FontSet fonts) : IGlyphMetrics
    {
        /// <summary>
        /// Shared by all layouts, so it has to be set before each one; it decides which atlas the
        /// measurements come from.
        /// </summary>
        public float PixelScale = 1f;

        public float Advance(int codePoint, bool bold, float size)
        {
            var f = fonts.Pick(size * PixelScale, bold, codePoint);
            // Converts from baked pixels to layout units: an advance of 18 in a 36 pixel atlas is
            // 10 at size 20.
            return f.Advance[f.Glyph(codePoint)] * size / f.BaseSize;
        }

        public float InkCentre(int codePoint, bool bold, float size)
        {
            var f = fonts.Pick(size * PixelScale, bold, codePoint);
            var gi = f.Glyph(codePoint);
            // Measured from the pen position to the middle of the glyph's drawn box, not of its
            // advance.
            return (f.OffsetX[gi] + f.Recs[gi].Width / 2) * size / f.BaseSize;
        }

        // A mark drawn above the small letters ("x" tall) rises by what the letter stands above them; marks inside
        // or under a letter stay where the font puts them. The atlases are baked from one file at one size, so
        // their heights compare.
        public float MarkLift(int letter, int mark, bool bold, float size)
        {
            var small = fonts.Pick(size * PixelScale, bold);
            var l = fonts.Pick(size * PixelScale, bold, letter);
            var m = fonts.Pick(size * PixelScale, bold, mark);
            // Without real glyphs for all three the heights would be those of the fallback glyph,
            // so no lift is given.
            if (!small.Has('x') || !l.Has(letter) || !m.Has(mark)) return 0;
            var smallTop = small.OffsetY[small.Glyph('x')];
            var mi = m.Glyph(mark);
            var markBottom = m.OffsetY[mi] + m.Recs[mi].Height;
            // Offsets count downwards from the top of the line. A mark whose bottom lies more than
            // 5% of the baked size below the top of the x is inside or under the letter.
            if (markBottom > smallTop + small.BaseSize * 0.05f) return 0;
            // With x starting at 16 and the letter at 8 in a 36 pixel atlas, the lift is 8 baked
            // pixels, or 4 at size 18. A letter no taller than x gives 0.
            return MathF.Max(0, smallTop - l.OffsetY[l.Glyph(letter)]) * size / small.BaseSize;
        }
    }

    /// <summary>
    /// Holds every input that varies between plain layouts; weight and alignment are fixed in
    /// PlainLayout and would have to join the key if they became variable.
    /// </summary>
    private readonly record struct PlainKey(string Text, float Size, float Width, float Height, float PixelScale);

    private readonly Dictionary<PlainKey, TextLayoutResult> plainLayouts = [];

    /// <summary>Plain one-style text (inputs, drop-downs) laid out once per text, size and box.</summary>
    private TextLayoutResult PlainLayout(string text, float fontSize, float w, float h, float pixelScale)
    {
        var key = new PlainKey(text, fontSize, w, h, pixelScale);
        if (plainLayouts.TryGetValue(key, out var layout)) return layout;
        if (plainLayouts.Count >= 512) plainLayouts.Clear(); // typing makes a new text every key: keep the cache small
        metrics.PixelScale = pixelScale;
        layout = TextLayout.LayoutPlain(text, fontSize, false, TextAlign.Left, w, h, metrics);
        plainLayouts[key] = layout;
        return layout;
    }

    private TextLayoutResult LayoutFor(Label label, float w, float h, float pixelScale)
    {
        var c = layouts.GetOrCreateValue(label);
        // Rounded to hundredths so that tiny changes of scale keep the layout: 1.231 and 1.234
        // both give 1.23.
        var scaleKey = MathF.Round(pixelScale * 100) / 100;
        // The text is compared by reference, which costs the same for any length. An equal text in
        // a new string is merely laid out again.
        if (c.Result == null || !ReferenceEquals(c.Text, label.Text) || c.FontSize != label.FontSize || c.MinFontSize != label.MinFontSize
            || c.LineSpacing != label.LineSpacing || c.Width != w || c.Height != h || c.PixelScale != scaleKey
            || c.BestFit != label.BestFit || c.Wrap != label.Wrap || c.Bold != label.Bold || c.Align != label.Align)
        {
            metrics.PixelScale = scaleKey;
            c.Text = label.Text; c.FontSize = label.FontSize; c.MinFontSize = label.MinFontSize; c.LineSpacing = label.LineSpacing;
            c.Width = w; c.Height = h; c.PixelScale = scaleKey; c.BestFit = label.BestFit; c.Wrap = label.Wrap; c.Bold = label.Bold; c.Align = label.Align;
            // the label's last layout is filled again, reading the tags as it goes: a text that changes every second
            // costs no new lists and no parsed copy
            c.Result = TextLayout.LayoutRich(label.Text, label.FontSize, label.MinFontSize, label.BestFit, label.Wrap, label.Bold,
                label.Align, label.LineSpacing, w, h, metrics, c.Result);
        }
        return c.Result;
    }

    /// <remarks>
    /// The text is laid out at the scale without the visual scales (<paramref name="layoutScale"/>), so a label
    /// that swells for a moment (the entry under the marker) keeps its layout and draws it larger.
    /// </remarks>
    private void DrawLabel(Label label, SceneObject o, in Affine map, float layoutScale, float x0, float y0, float x1, float y1, float alpha)
    {
        // A label that has become empty must drop its link areas, or the old links would stay in
        // the list.
        if (label.Text.Length == 0) { if (label.HasLinkAreas) label.LinkAreas.Clear(); return; }
        var baseColor = Fade(label.Color * TintOf(label), alpha);
        var pixelScale = map.ScaleY;
        var layout = LayoutFor(label, x1 - x0, y1 - y0, layoutScale);
        GraphicsDrawn++;
        if (RecordLabels) VisibleLabels.Add((o.Name, label.Rich.PlainText));
        if (label.ShadowColor.A > 0)
        {
            // 6% of the text size but at least one window pixel: size 20 gives 1.2 units, while at
            // a pixel scale of 0.5 the minimum of 2 units wins. The small constant guards against
            // dividing by zero.
            var off = MathF.Max(layout.Size * 0.06f, 1f / MathF.Max(pixelScale, 1e-3f));
            DrawGlyphs(layout, map, x0 + off, y1 - off, pixelScale, Fade(label.ShadowColor, alpha * baseColor.A / 255f), styled: false);
        }
        DrawGlyphs(layout, map, x0, y1, pixelScale, baseColor, styled: true);

        // Also entered when only old areas are left, so that they are cleared once the links are
        // gone.
        if (layout.Links.Count > 0 || label.HasLinkAreas)
        {
            label.LinkAreas.Clear();
            var m4 = o.WorldMatrix;
            foreach (var span in layout.Links)
            {
                var st = layout.Styles[span.Style];
                var thick = MathF.Max(layout.Size * 0.06f, 1f / MathF.Max(pixelScale, 1e-3f));
                var uy = y1 - span.LineTop - layout.Size * 0.88f;
                var col = StyleColor(st, baseColor);
                Draw2D.Rect(map, x0 + span.X0, uy - thick, x0 + span.X1, uy, 0, 0, 0, 1, 1, col, col);
                // the clickable area covers the whole line height, in world units
                var a = Vector3.Transform(new Vector3(x0 + span.X0, y1 - span.LineTop - layout.LineHeight, 0), m4);
                var b = Vector3.Transform(new Vector3(x0 + span.X1, y1 - span.LineTop, 0), m4);
                // Min and Abs keep the area's size positive when the object is mirrored.
                label.LinkAreas.Add((span.Link, new Engine.Scene.Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y))));
            }
        }
    }

    private static Color32 StyleColor(TextStyle st, Color32 baseColor)
    {
        if (st.Color is not { } c) return baseColor;
        // The style's alpha is scaled by the base alpha, so coloured passages fade with the label:
        // 200 over a base of 128 gives 100.
        return new Color32(c.R, c.G, c.B, (byte)(c.A * baseColor.A / 255));
    }

    /// <summary>
    /// Draws laid-out glyphs whose rectangle's top-left corner is (left, top) in local units: in the styles'
    /// own colours over <paramref name="color"/> when <paramref name="styled"/>, else all in <paramref name="color"/>.
    /// </summary>
    private void DrawGlyphs(TextLayoutResult layout, in Affine map, float left, float top, float pixelScale, Color32 baseColor, bool styled)
    {
        var size = layout.Size;
        BakedFont? current = null;
        var lastStyle = -1;
        var color = Color32.White;
        foreach (var g in layout.Glyphs)
        {
            var st = layout.Styles[g.Style];
            if (g.Style != lastStyle) { color = styled ? StyleColor(st, baseColor) : baseColor; lastStyle = g.Style; }
            if (color.A == 0) continue;
            // Chosen per glyph, since bold text and names in other scripts live in other atlases.
            // Visual scales count here, so the atlas may differ from the one measured with;
            // dividing by its own BaseSize below keeps the glyph size the same.
            var f = fonts.Pick(size * pixelScale, st.Bold, g.CodePoint);
            if (f != current)
            {
                // A batch has one texture, so it is closed and reopened only when the atlas
                // changes. Neighbouring glyphs from one atlas share a batch.
                if (current != null) Draw2D.End();
                Draw2D.Begin(f.TextureId);
                current = f;
            }
            var gi = f.Glyph(g.CodePoint);
            var r = f.Recs[gi];
            var k = size / f.BaseSize;
            var pad = f.Padding;
            // The quad is widened by the atlas padding on every side and the texture coordinates
            // match it, so the soft glyph edges are not cut off.
            var gx0 = left + g.X + (f.OffsetX[gi] - pad) * k;
            // Layout offsets run down from the top while local y points up, hence the subtraction.
            var gyTop = top - (g.LineTop + (f.OffsetY[gi] - pad) * k);
            var gx1 = gx0 + (r.Width + 2 * pad) * k;
            var gyBottom = gyTop - (r.Height + 2 * pad) * k;
            var u0 = (r.X - pad) / f.TextureWidth;
            var v0 = (r.Y - pad) / f.TextureHeight;
            var u1 = (r.X + r.Width + pad) / f.TextureWidth;
            var v1 = (r.Y + r.Height + pad) / f.TextureHeight;
            Draw2D.QuadRaw(map.Apply(gx0, gyTop), map.Apply(gx0, gyBottom), map.Apply(gx1, gyBottom), map.Apply(gx1, gyTop), u0, v0, u1, v1, color, color);
        }
        if (current != null) Draw2D.End();
    }

    // ---- controls ----

    private void DrawSlider(Slider s, in Affine map, float x0, float y0, float x1, float y1, float alpha)
    {
        GraphicsDrawn++;
        var tint = s.CurrentTint;
        var h = y1 - y0;
        var cy = (y0 + y1) / 2;
        var th = h * 0.36f;
        var handleR = h * 0.5f;
        // The track is inset by half the handle's radius. At a height of 40 the handle radius is
        // 20, the track 14.4 thick and the inset 10 at each end.
        var tx0 = x0 + handleR * 0.5f;
        var tx1 = x1 - handleR * 0.5f;
        Draw2D.RoundedRect(map, tx0, cy - th / 2, tx1, cy + th / 2, th / 2, Fade(s.TrackColor, alpha), Fade(s.TrackColor, alpha));
        var fx = tx0 + (tx1 - tx0) * s.Normalized;
        if (fx > tx0 + 0.5f)
            Draw2D.RoundedRect(map, tx0, cy - th / 2, fx, cy + th / 2, th / 2, Fade(s.FillColor, alpha), Fade(s.FillColor, alpha));
        // Circles are drawn in window pixels, so the centre is mapped and the radius scaled by
        // hand. The handle stays round even when x and y scales differ.
        var c = map.Apply(fx, cy);
        var rPx = handleR * map.ScaleY;
        Draw2D.Circle(c, rPx, Fade(new Color32(0, 0, 0, 90), alpha));
        Draw2D.Circle(c, rPx * 0.86f, Fade(s.HandleColor * tint, alpha));
    }

    private void DrawInputText(TextInput ti, SceneObject o, in Affine map, float x0, float y0, float x1, float y1, float fontSize,
        Color32 labelColor, float alpha, Clip clip)
    {
        GraphicsDrawn++;
        var empty = ti.Text.Length == 0;
        var text = empty ? ti.Placeholder : ti.Text;
        var color = Fade((empty ? ti.PlaceholderColor : ti.TextColor) * labelColor, alpha);
        // Records what was typed, so an input showing its placeholder is listed with an empty
        // text.
        if (RecordLabels) VisibleLabels.Add((o.Name, ti.Text));
        var pixelScale = map.ScaleY;
        metrics.PixelScale = pixelScale;
        var w = x1 - x0;
        var layout = PlainLayout(text, fontSize, w, y1 - y0, pixelScale);
        var textW = layout.LineWidths.Count > 0 ? layout.LineWidths[0] : 0;
        // In a box 200 wide, a text of 250 is shifted by -54 and ends at 196, leaving 4 units for
        // the caret. A placeholder is not shifted and shows its beginning.
        var shift = !empty && textW > w - 4 ? w - 4 - textW : 0; // keep the end (and the caret) in view
        Bounds(map, x0, y0, x1, y1, out var bx0, out var by0, out var bx1, out var by1);
        var inner = clip.Intersect(bx0, by0, bx1, by1);
        if (inner.IsEmpty) return;
        // The shifted text hangs out on the left and is cut by this scissor. The empty case
        // returned above, so each push here meets the pop at the end.
        PushScissor(inner);
        DrawGlyphs(layout, map, x0 + shift, y1, pixelScale, color, styled: false);
        // The caret blinks once a second by world time, shown for the first 0.55 of it.
        if (ti.IsFocused && time % 1.0 < 0.55)
        {
            var cx = x0 + shift + (empty ? 0 : textW) + 1;
            // At least two window pixels wide, so the caret stays visible in a small window.
            var cw = MathF.Max(2f / MathF.Max(pixelScale, 1e-3f), fontSize * 0.07f);
            var cy = (y0 + y1) / 2;
            var caret = Fade(ti.TextColor, alpha);
            Draw2D.Rect(map, cx, cy - fontSize * 0.55f, cx + cw, cy + fontSize * 0.55f, 0, 0, 0, 1, 1, caret, caret);
        }
        PopScissor();
    }

    private static readonly Color32 DropText = new(236, 238, 244);
    private static readonly Color32 DropArrow = new(190, 196, 210);
    private static readonly Color32 DropBack = new(38, 42, 56);
    private static readonly Color32 ListBack = new(28, 31, 42);
    private static readonly Color32 ListHover = new(64, 74, 104);
    private static readonly Color32 ListSelected = new(86, 239, 243);
    private static readonly Color32 ListBorder = new(90, 98, 124);

    private void DrawDropdown(Dropdown d, SceneObject o, in Affine map, float x0, float y0, float x1, float y1, float alpha)
    {
        GraphicsDrawn++;
        // An Image on the same object serves as the background; the built-in one is drawn only
        // without it.
        if (o.GetComponent<Image>() == null)
            Draw2D.RoundedRect(map, x0, y0, x1, y1, 8, Fade(DropBack * d.CurrentTint, alpha), Fade(DropBack * d.CurrentTint, alpha));
        var h = y1 - y0;
        var arrowW = MathF.Min(16, h * 0.4f);
        var ax = x1 - 14 - arrowW;
        var cy = (y0 + y1) / 2;
        var arrowColor = Fade(DropArrow, alpha);
        // Local y points up, so the tip at cy + arrowW / 4 makes the arrow of an open list point
        // up, and the other branch makes it point down.
        if (d.IsOpen) Draw2D.Triangle(map.Apply(ax, cy - arrowW / 4), map.Apply(ax + arrowW, cy - arrowW / 4), map.Apply(ax + arrowW / 2, cy + arrowW / 4), arrowColor);
        else Draw2D.Triangle(map.Apply(ax, cy + arrowW / 4), map.Apply(ax + arrowW / 2, cy - arrowW / 4), map.Apply(ax + arrowW, cy + arrowW / 4), arrowColor);
        var text = d.SelectedText ?? "";
        if (RecordLabels) VisibleLabels.Add((o.Name, text));
        DrawPlainText(text, d.FontSize, map, x0 + 12, y0, ax - 8, y1, Fade(DropText, alpha));
    }

    private void DrawPlainText(string text, float fontSize, in Affine map, float x0, float y0, float x1, float y1, Color32 color)
    {
        // An empty or reversed box is turned away here, which also keeps the shrinking below from
        // giving a negative size.
        if (text.Length == 0 || x1 <= x0) return;
        var pixelScale = map.ScaleY;
        metrics.PixelScale = pixelScale;
        var layout = PlainLayout(text, fontSize, x1 - x0, y1 - y0, pixelScale);
        var textW = layout.LineWidths.Count > 0 ? layout.LineWidths[0] : 0;
        if (textW > x1 - x0)
        {
            // shrink to fit rather than spill over the arrow
            var size = MathF.Max(8, fontSize * (x1 - x0) / textW);
            layout = PlainLayout(text, size, x1 - x0, y1 - y0, pixelScale);
        }
        DrawGlyphs(layout, map, x0, y1, pixelScale, color, styled: false);
    }

    private void DrawOpenList(Dropdown d, Affine map, float alpha)
    {
        var (x0, y0, w, h) = d.Owner.LocalRect;
        var x1 = x0 + w;
        var n = d.Options.Count;
        if (n == 0) return;
        var listTop = y0;
        // Rows are as high as the drop-down itself and hang from its lower edge: with y0 = -15, h
        // = 30 and three options the list reaches down to -105.
        var listBottom = y0 - n * h;
        Draw2D.RoundedRect(map, x0 - 2, listBottom - 2, x1 + 2, listTop + 2, 6, Fade(ListBorder, alpha), Fade(ListBorder, alpha));
        Draw2D.Rect(map, x0, listBottom, x1, listTop, 0, 0, 0, 1, 1, Fade(ListBack, alpha), Fade(ListBack, alpha));
        for (var i = 0; i < n; i++)
        {
            var ry1 = y0 - i * h;
            var ry0 = ry1 - h;
            if (i == d.HoveredOption) Draw2D.Rect(map, x0, ry0, x1, ry1, 0, 0, 0, 1, 1, Fade(ListHover, alpha), Fade(ListHover, alpha));
            // The chosen option gets a narrow bar at its left edge, drawn after the hover colour
            // so both can show on one row.
            if (i == d.Value) Draw2D.Rect(map, x0, ry0 + 4, x0 + 4, ry1 - 4, 0, 0, 0, 1, 1, Fade(ListSelected, alpha), Fade(ListSelected, alpha));
            DrawPlainText(d.Options[i], d.FontSize, map, x0 + 14, ry0, x1 - 10, ry1, Fade(DropText, alpha));
        }
    }

    // ---- lines ----

    private Vector2[] linePoints = new Vector2[16];

    private void DrawLine(LineDrawer line, float vk, Vector2 vt, float alpha, Clip clip)
    {
        var count = line.Points.Count;
        if (count < 2 || line.Color.A == 0) return;
        // The buffer only grows, to twice the need, and is reused by later lines. Its tail can
        // hold old points, so only the first n are passed on.
        if (linePoints.Length < count) linePoints = new Vector2[count * 2];
        var n = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            // The points are already in world space, so the object's own map is not used; the
            // visual scale inherited from the walk still has to be applied.
            var q = worldToWindow.Apply(line.WorldPoint(i)) * vk + vt;
            linePoints[n++] = q;
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X); minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
        }
        var width = line.Width * box.PixelsPerWorldUnit * vk;
        // The line's width is added on each side because the points mark only its middle; without
        // it a thick line just outside the clip would vanish too early.
        if (!clip.Overlaps(minX - width, minY - width, maxX + width, maxY + width)) return;
        GraphicsDrawn++;
        Draw2D.Polyline(linePoints.AsSpan(0, n), MathF.Max(1f, width), Fade(line.Color, alpha));
    }

    // ---- bars ----

    private void DrawBars(Letterbox b)
    {
        var (x, y, w, h) = b.Viewport;
        var c = BarColor;
        // window coordinates have y down; Draw2D.Rect takes (x0, y0) bottom and (x1, y1) top in its own frame, so flip
        var flip = new Affine(1, 0, 0, -1, 0, 0);
        void Bar(float bx0, float by0, float bx1, float by1)
        {
            // Bars thinner than half a pixel are left out, which also covers a viewport that fills
            // the window on that axis.
            if (bx1 - bx0 < 0.5f || by1 - by0 < 0.5f) return;
            // A top bar from 0 to 60 goes in as -60 to 0, and the flip turns it back into 0 to 60.
            Draw2D.Rect(flip, bx0, -by1, bx1, -by0, 0, 0, 0, 1, 1, c, c);
        }
        Bar(0, 0, b.WindowWidth, y);
        Bar(0, y + h, b.WindowWidth, b.WindowHeight);
        // The side bars span only the viewport's height, as the bars above and below already cover
        // the corners.
        Bar(0, y, x, y + h);
        Bar(x + w, y, b.WindowWidth, y + h);
    }

    /// <summary>
    /// Unloading fonts frees GPU textures, so this has to run while the raylib window is still
    /// open.
    /// </summary>
    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
