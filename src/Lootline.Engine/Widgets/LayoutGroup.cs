using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// Arranges the active children of its object. The world runs a layout after the per-frame hooks and before
/// drawing, in a frame where something it reads changed: a child added, removed, shown, hidden, moved, scaled or
/// resized, its object's size or pivot, or its own settings. <see cref="Apply"/> runs one at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    /// <summary>Grow or shrink the object's own size to hold its children (along the layout's axis).</summary>
    public bool FitContent;

    private List<SceneObject>? arranged;
    private bool applying;
    private (float L, float R, float T, float B, bool Fit) lastSettings;

    /// <summary>True until the layout has run since something it reads last changed.</summary>
    public bool IsDirty { get; private set; } = true;

    /// <summary>How many times the layout has arranged its children (for tests and tools).</summary>
    public int ApplyCount { get; private set; }

    // kept by the world: its place in the queue of layouts to run
    internal bool Queued;
    internal long RegistrationOrder;
    internal int QueueDepth;

    protected internal override void Awake() => World.RegisterLayout(this);

    protected internal override void OnDestroy() => World.UnregisterLayout(this);

    protected internal override void OnCopied()
    {
        arranged = null;
        Queued = false;
        IsDirty = true;
    }

    /// <summary>Asks for the layout to run in this frame's layout phase.</summary>
    public void MarkDirty()
    {
        if (applying) return;
        IsDirty = true;
        if (!Queued && Owner?.World is { } w && !IsDestroyed && Awoken) w.QueueLayout(this);
    }

    /// <summary>Positions the children now.</summary>
    public void Apply()
    {
        var active = arranged ??= [];
        active.Clear();
        foreach (var c in Owner.Children)
            if (c.ActiveSelf && c.GetComponent<LayoutIgnore>() == null) active.Add(c);
        applying = true;
        try
        {
            var size = Owner.Size;
            Arrange(active);
            // grown or shrunk to its content: the children are placed again from the new edges
            if (FitContent && Owner.Size != size) Arrange(active);
        }
        finally
        {
            applying = false;
            active.Clear();
        }
        IsDirty = false;
        ApplyCount++;
        SettingsChanged(); // the settings it ran with are the ones to compare against
    }

    /// <summary>True (once) when a setting changed since the last look; the world asks every frame.</summary>
    internal bool SettingsChanged()
    {
        var now = (PaddingLeft, PaddingRight, PaddingTop, PaddingBottom, FitContent);
        var changed = now != lastSettings;
        lastSettings = now;
        return OwnSettingsChanged() | changed;
    }

    /// <summary>Compares the layout's own settings with those of the last look, and keeps the new ones.</summary>
    protected abstract bool OwnSettingsChanged();

    protected abstract void Arrange(List<SceneObject> children);

    /// <summary>The parent's local top-left corner.</summary>
    protected Vector2 TopLeft
    {
        get
        {
            var (x, y, _, h) = Owner.LocalRect;
            return new Vector2(x, y + h);
        }
    }

    /// <summary>Places a child so that its scaled rectangle's top-left corner sits at <paramref name="topLeft"/>.</summary>
    protected static void PlaceTopLeft(SceneObject child, Vector2 topLeft)
    {
        var s = new Vector2(MathF.Abs(child.LocalScale.X), MathF.Abs(child.LocalScale.Y));
        var w = child.Size.X * s.X;
        var h = child.Size.Y * s.Y;
        var pos = new Vector2(topLeft.X + child.Pivot.X * w, topLeft.Y - (1 - child.Pivot.Y) * h);
        child.LocalPosition = new Vector3(pos, child.LocalPosition.Z);
    }

    protected static Vector2 ScaledSize(SceneObject c) =>
        new(c.Size.X * MathF.Abs(c.LocalScale.X), c.Size.Y * MathF.Abs(c.LocalScale.Y));
}

/// <summary>Marks a child that its parent's layout leaves where it is.</summary>
public sealed class LayoutIgnore : Component
{
}

/// <summary>Children side by side from the left edge, in creation order, centred vertically.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public float Spacing;
    private float lastSpacing;

    protected override bool OwnSettingsChanged()
    {
        var changed = Spacing != lastSpacing;
        lastSpacing = Spacing;
        return changed;
    }

    protected override void Arrange(List<SceneObject> children)
    {
        var tl = TopLeft;
        var x = tl.X + PaddingLeft;
        var innerH = Owner.Size.Y - PaddingTop - PaddingBottom;
        foreach (var c in children)
        {
            var s = ScaledSize(c);
            PlaceTopLeft(c, new Vector2(x, tl.Y - PaddingTop - (innerH - s.Y) / 2));
            x += s.X + Spacing;
        }
        if (FitContent)
        {
            var width = x - Spacing - tl.X + PaddingRight;
            Owner.Size = new Vector2(MathF.Max(0, children.Count == 0 ? PaddingLeft + PaddingRight : width), Owner.Size.Y);
        }
    }
}

/// <summary>Children stacked from the top edge, in creation order, centred horizontally.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>Stretch every child to the inner width.</summary>
    public bool StretchWidth;
    private (float, bool) last;

    protected override bool OwnSettingsChanged()
    {
        var now = (Spacing, StretchWidth);
        var changed = now != last;
        last = now;
        return changed;
    }

    protected override void Arrange(List<SceneObject> children)
    {
        var tl = TopLeft;
        var y = tl.Y - PaddingTop;
        var innerW = Owner.Size.X - PaddingLeft - PaddingRight;
        foreach (var c in children)
        {
            if (StretchWidth && c.LocalScale.X != 0) c.Size = new Vector2(innerW / MathF.Abs(c.LocalScale.X), c.Size.Y);
            var s = ScaledSize(c);
            PlaceTopLeft(c, new Vector2(tl.X + PaddingLeft + (innerW - s.X) / 2, y));
            y -= s.Y + Spacing;
        }
        if (FitContent)
        {
            var height = tl.Y - (y + Spacing) + PaddingBottom;
            ResizeKeepingTop(children.Count == 0 ? PaddingTop + PaddingBottom : height);
        }
    }

    private void ResizeKeepingTop(float height) => Owner.Size = new Vector2(Owner.Size.X, MathF.Max(0, height));
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of <see cref="CellSize"/>, row by row from the top-left; each child takes the cell's size.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 1;
    /// <summary>Centre the rows within the width instead of starting at the left edge.</summary>
    public bool CenterHorizontally;
    private (Vector2, Vector2, GridConstraint, int, bool) last;

    protected override bool OwnSettingsChanged()
    {
        var now = (CellSize, Spacing, Constraint, ConstraintCount, CenterHorizontally);
        var changed = now != last;
        last = now;
        return changed;
    }

    public int ColumnCount(int childCount)
    {
        var innerW = Owner.Size.X - PaddingLeft - PaddingRight;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (childCount + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X))),
        };
    }

    protected override void Arrange(List<SceneObject> children)
    {
        var cols = ColumnCount(children.Count);
        var tl = TopLeft;
        var rowWidth = cols * CellSize.X + (cols - 1) * Spacing.X;
        var innerW = Owner.Size.X - PaddingLeft - PaddingRight;
        var x0 = tl.X + PaddingLeft + (CenterHorizontally ? MathF.Max(0, (innerW - rowWidth) / 2) : 0);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Size = CellSize;
            var col = i % cols;
            var row = i / cols;
            var cellTl = new Vector2(x0 + col * (CellSize.X + Spacing.X), tl.Y - PaddingTop - row * (CellSize.Y + Spacing.Y));
            // centre the (possibly scaled) child in its cell
            var s = ScaledSize(c);
            PlaceTopLeft(c, cellTl + new Vector2((CellSize.X - s.X) / 2, -(CellSize.Y - s.Y) / 2));
        }
        if (FitContent)
        {
            var rows = (children.Count + cols - 1) / cols;
            var h = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Owner.Size = new Vector2(Owner.Size.X, h);
        }
    }
}
