using System.Numerics;
using Lootline.Engine.Widgets;

namespace Lootline.Engine.Scene;

/// <summary>
/// One object of a screen: a name, a tag, an active flag, a place in the hierarchy, a rectangle
/// transform and a list of components. An object that is not under a live screen is a template:
/// its components get no lifecycle calls until a copy of it is placed in a screen.
/// </summary>
/// <remarks>
/// Coordinates: <see cref="LocalPosition"/> is the pivot's position in the parent's space, relative
/// to the parent's pivot. <see cref="Size"/> is the rectangle in local units; <see cref="Pivot"/> is the
/// point of the rectangle (0..1 on each axis, from the bottom-left) that sits at the position.
/// y grows upward.
/// </remarks>
public sealed class SceneObject
{
    // made with the first child: most objects of a copied card or strip entry have none
    private ObjectList? childList;
    private ObjectList children => childList ?? ObjectList.Empty;
    private ObjectList OwnChildren => childList ??= new ObjectList(ObjectSlot.Sibling);
    // exactly the object's components, in order (a copy fills a list of the right length, see AddComponentRaw):
    // an array serves as the read-only list with no list object around it
    private Component[] components;
    private int componentsFilled;
    private Vector3 localPosition;
    private Vector2 size;
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector3 localScale = Vector3.One;
    private Vector3 localEuler;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool activeSelf = true;

    public SceneObject(string name = "Object") : this(name, 0, 0) { }

    /// <summary>A new object with room for its components and children (copies know how many they get).</summary>
    internal SceneObject(string name, int componentCapacity, int childCapacity)
    {
        this.name = name;
        components = componentCapacity == 0 ? [] : new Component[componentCapacity];
        componentsFilled = 0;
        if (childCapacity > 0) childList = new ObjectList(ObjectSlot.Sibling, childCapacity);
    }

    private string name;

    public string Name
    {
        get => name;
        set
        {
            var old = name;
            name = value;
            if (World != null && !IsDestroyed && old != null && old != value) World.Renamed(this, old);
        }
    }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The world this object lives in, or null while it is a template.</summary>
    public World? World { get; internal set; }

    /// <summary>True while the object belongs to a running screen.</summary>
    public bool IsLive => World != null && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order within the world; the front end and look-ups use it for stable ordering.</summary>
    internal long Serial { get; set; }

    /// <summary>This object's slot among its siblings (or the screen's roots), and among the objects of its name.</summary>
    internal int SiblingSlot = -1, NameSlot = -1;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; MarkDirty(); Parent?.LayoutInputChanged(); } }
    }

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            BoundsChanged();
            LayoutInputChanged();
            Parent?.LayoutInputChanged();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            BoundsChanged();
            LayoutInputChanged();
            Parent?.LayoutInputChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; MarkDirty(); Parent?.LayoutInputChanged(); } }
    }

    /// <summary>Local rotation as Euler angles in degrees (z turns in the screen plane).</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { if (localEuler != value) { localEuler = value; MarkDirty(); } }
    }

    /// <summary>
    /// A drawing-only scale about the rectangle's centre (animations use it); layout and hit tests ignore it.
    /// </summary>
    public float VisualScale
    {
        get => visualScale;
        set { if (visualScale != value) { visualScale = value; PlacementChanged(); } }
    }

    private float visualScale = 1f;


    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale)
        * Matrix4x4.CreateFromYawPitchRoll(Deg(localEuler.Y), Deg(localEuler.X), Deg(localEuler.Z))
        * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            LocalPosition = Transforms.WorldToParentLocal(Parent, value);
        }
    }

    /// <summary>The product of the scales from the root down to this object (x, y).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>The rectangle in local units: x, y of the bottom-left corner, then width and height.</summary>
    public (float X, float Y, float W, float H) LocalRect => (-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The four corners of the rectangle in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var (x, y, w, h) = LocalRect;
        var m = WorldMatrix;
        corners[0] = Project(new Vector3(x, y, 0), m);
        corners[1] = Project(new Vector3(x, y + h, 0), m);
        corners[2] = Project(new Vector3(x + w, y + h, 0), m);
        corners[3] = Project(new Vector3(x + w, y, 0), m);
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float minX = c[0].X, maxX = c[0].X, minY = c[0].Y, maxY = c[0].Y;
            for (var i = 1; i < 4; i++)
            {
                minX = MathF.Min(minX, c[i].X); maxX = MathF.Max(maxX, c[i].X);
                minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Moves the object by a world-unit offset along its own axes (its rotation, not its scale).</summary>
    public void TranslateSelf(Vector2 offset)
    {
        var rot = Matrix4x4.CreateFromYawPitchRoll(Deg(localEuler.Y), Deg(localEuler.X), Deg(localEuler.Z));
        var parentRot = Parent == null ? Matrix4x4.Identity : RotationOnly(Parent.WorldMatrix);
        var worldDir = Vector3.TransformNormal(new Vector3(offset, 0), rot * parentRot);
        WorldPosition += worldDir;
    }

    /// <summary>True when the world point lies inside this object's rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var p = Transforms.WorldToLocal(this, world);
        var (x, y, w, h) = LocalRect;
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    private static Vector2 Project(Vector3 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(p, m);
        return new Vector2(v.X, v.Y);
    }

    private static Matrix4x4 RotationOnly(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out var q, out _);
        return Matrix4x4.CreateFromQuaternion(q);
    }

    private static float Deg(float d) => d * MathF.PI / 180f;

    /// <summary>Changes whenever this object's world placement may have changed (its own or an ancestor's).</summary>
    internal int TransformVersion { get; private set; }

    /// <summary>This object moved, turned or was scaled in its parent: the cached placements below it and its parent's bounds are stale.</summary>
    private void MarkDirty()
    {
        PlacementChanged();
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        TransformVersion++;
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirty();
    }

    // ---- hierarchy ----

    /// <summary>Creates a child object under this one (live when this object is live).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>
    /// Places this object under <paramref name="newParent"/> (null: a root of the screen when live).
    /// With <paramref name="keepWorldPosition"/>, its world position stays where it is.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
            throw new InvalidOperationException($"\"{Name}\" cannot be placed under itself.");
        if (newParent != null && newParent.World == null && World != null)
            throw new InvalidOperationException($"A live object \"{Name}\" cannot be placed under the template \"{newParent.Name}\".");
        if (newParent != null && newParent.World != null && World != null && newParent.World != World)
            throw new InvalidOperationException($"\"{Name}\" belongs to another world.");
        var worldPos = WorldPosition;
        var wasActive = IsLive && ActiveInHierarchy;
        var oldParent = Parent;
        if (oldParent != null) oldParent.RemoveChildEntry(this);
        else World?.RemoveRoot(this);
        Parent = newParent;
        newParent?.OwnChildren.Add(this);
        oldParent?.ChildListChanged();
        newParent?.ChildListChanged();
        if (newParent == null && World != null) World.AddRoot(this);
        MarkDirtyForce();
        if (keepWorldPosition) WorldPosition = worldPos;
        var newWorld = newParent?.World;
        if (newWorld != null && World == null) newWorld.Adopt(this);
        else if (IsLive) World!.ActiveChanged(this, wasActive);
    }

    private void MarkDirtyForce()
    {
        PlacementChanged();
        MarkWorldDirtyForce();
    }

    private void MarkWorldDirtyForce()
    {
        TransformVersion++;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirtyForce();
    }

    internal void RaiseChildrenChanged() => ChildListChanged();

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { World?.MoveRoot(this, index); return; }
        Parent.RemoveChildEntry(this);
        Parent.OwnChildren.Insert(index, this);
        Parent.RaiseChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Shows or hides the object (and so its subtree).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        if (IsLive) World!.ActiveChanged(this, was);
        Parent?.RaiseChildrenChanged();
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names ("Panel/Title"), or by a plain name anywhere below.</summary>
    public SceneObject? Find(string path)
    {
        if (path.Contains('/'))
        {
            var o = this;
            foreach (var part in path.Split('/'))
            {
                o = o.FindChild(part);
                if (o == null) return null;
            }
            return o;
        }
        foreach (var d in Descendants())
            if (d.Name == path) return d;
        return null;
    }

    /// <summary>Every object below this one, depth first, in hierarchy order.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>Adds this object, then every object below it, depth first, to <paramref name="into"/>.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in children) c.CollectSubtree(into);
    }

    /// <summary>Like <see cref="CollectSubtree"/>, leaving out hidden children and everything below them.</summary>
    internal void CollectActiveChain(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in children)
            if (c.activeSelf) c.CollectActiveChain(into);
    }

    /// <summary>This object, then every object below it.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var d in Descendants()) yield return d;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; on a live object its awake hook runs at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        AddComponentRaw(component);
        component.Attached();
        if (IsLive) World!.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of the type on this object or below it (inactive objects included when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c)
    {
        var i = Array.IndexOf(components, c);
        if (i < 0) return;
        var fewer = components.Length == 1 ? [] : new Component[components.Length - 1];
        Array.Copy(components, 0, fewer, 0, i);
        Array.Copy(components, i + 1, fewer, i, components.Length - i - 1);
        components = fewer;
        componentsFilled = fewer.Length;
        if (c is LayoutGroup) layoutCount--;
        ComponentSetChanged(c);
    }

    /// <summary>Adds a component to the list (copies are built this way, without hooks).</summary>
    internal void AddComponentRaw(Component c)
    {
        if (componentsFilled == components.Length) Array.Resize(ref components, componentsFilled + 1);
        components[componentsFilled++] = c;
        if (c is LayoutGroup) layoutCount++;
        ComponentSetChanged(c);
    }

    private void ComponentSetChanged(Component c)
    {
        if (c.AffectsDrawnBounds) BoundsChanged();
        if (c is LayoutIgnore) Parent?.LayoutInputChanged();
    }

    internal void DetachForDestroy()
    {
        if (Parent == null) return;
        Parent.RemoveChildEntry(this);
        Parent.RaiseChildrenChanged();
    }

    /// <summary>Takes a child out of the list, in constant time wherever it stands.</summary>
    private void RemoveChildEntry(SceneObject child) => children.Remove(child);

    // ---- what layouts and the renderer cache ----

    private int layoutCount;

    /// <summary>Something this object's layouts read changed (its size, pivot or children): they run again.</summary>
    internal void LayoutInputChanged()
    {
        if (layoutCount == 0) return;
        foreach (var c in components)
            if (c is LayoutGroup l && !l.IsDestroyed) l.MarkDirty();
    }

    private void ChildListChanged()
    {
        BoundsChanged();
        LayoutInputChanged();
    }

    private bool boundsValid;
    private SubtreeBounds bounds;

    /// <summary>What is drawn of this object or below it changed place: its cached bounds and its ancestors' are stale.</summary>
    internal void BoundsChanged()
    {
        for (var o = this; o != null && o.boundsValid; o = o.Parent)
        {
            o.boundsValid = false;
            o.inParentValid = false;
        }
    }

    /// <summary>This object's place in its parent changed (not what it holds): its bounds seen from the parent are stale.</summary>
    private void PlacementChanged()
    {
        inParentValid = false;
        Parent?.BoundsChanged();
    }

    // the subtree bounds carried into the parent's space (with this object's visual scale), kept for the parent's union
    private bool inParentValid;
    private SubtreeBounds inParent;

    private SubtreeBounds BoundsInParent()
    {
        if (inParentValid && boundsValid) return inParent;
        var b = SubtreeLocalBounds;
        if (!b.IsEmpty && !b.IsUnbounded)
        {
            if (visualScale != 1f)
            {
                var (x, y, w, h) = LocalRect;
                b = b.ScaledAbout(x + w / 2, y + h / 2, visualScale);
            }
            b = b.Transformed(LocalMatrix);
        }
        inParent = b;
        inParentValid = true;
        return b;
    }

    /// <summary>
    /// The rectangle, in this object's local space, that holds everything drawn for this object and its shown
    /// descendants (their rectangles, visual scales included); a mask keeps it to its own rectangle, and a line
    /// makes it unbounded (its points can lie anywhere). Cached until something below changes.
    /// </summary>
    public SubtreeBounds SubtreeLocalBounds
    {
        get
        {
            if (!boundsValid)
            {
                bounds = ComputeSubtreeBounds();
                boundsValid = true;
            }
            return bounds;
        }
    }

    private SubtreeBounds ComputeSubtreeBounds()
    {
        var (x, y, w, h) = LocalRect;
        var self = w > 0 && h > 0 ? new SubtreeBounds(x, y, x + w, y + h) : SubtreeBounds.Empty;
        var masked = false;
        foreach (var c in components)
        {
            if (c.IsDestroyed || !c.Enabled || !c.AffectsDrawnBounds) continue;
            if (c is Mask) masked = true;
            else return SubtreeBounds.Unbounded;
        }
        // a mask draws nothing of its subtree outside its own rectangle
        if (masked) return self;
        var result = self;
        foreach (var child in children)
        {
            if (!child.activeSelf) continue;
            var b = child.BoundsInParent();
            if (b.IsUnbounded) return SubtreeBounds.Unbounded;
            result = result.Union(b);
        }
        return result;
    }


    internal ObjectList ChildList => children;

    internal Component[] ComponentList => components;

    /// <summary>Ends a copy's filling: a list made longer than what was copied into it is cut to length.</summary>
    internal void TrimComponents()
    {
        if (componentsFilled < components.Length) Array.Resize(ref components, componentsFilled);
    }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    internal void CopyTransformFrom(SceneObject o)
    {
        localPosition = o.localPosition;
        size = o.size;
        pivot = o.pivot;
        localScale = o.localScale;
        localEuler = o.localEuler;
        VisualScale = o.VisualScale;
        worldDirty = true;
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        OwnChildren.Add(child);
    }

    public override string ToString() => Name;
}
