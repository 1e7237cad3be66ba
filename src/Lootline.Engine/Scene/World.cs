using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Physics;
using Lootline.Engine.Platform;
using Lootline.Engine.Time;
using Lootline.Engine.Widgets;

namespace Lootline.Engine.Scene;

/// <summary>
/// The running game: the objects of the open screen, the frame clock, input, hit tests, routines,
/// timed calls, sound requests and the platform services.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step"/>) does, in this order:
/// <list type="number">
/// <item>advance the game clock by the frame time;</item>
/// <item>run work posted from other threads (finished web requests);</item>
/// <item>take the frame's input, then dispatch the pointer to controls (press, selection, drag, click, wheel,
/// typed text) and keyboard shortcuts: click actions run here;</item>
/// <item>start hooks of components that are due (created since the last start phase and active);</item>
/// <item>per-frame hooks, in the order the components came onto the screen;</item>
/// <item>routines, in the order they started;</item>
/// <item>timed calls and repeats that fell due;</item>
/// <item>delayed removals that fell due;</item>
/// <item>layouts whose input changed (deepest first) and scroll views;</item>
/// <item>changed preferences written (at most once a second);</item>
/// <item>a pending screen change.</item>
/// </list>
/// The front end draws after the step. A hook that throws is logged and the frame goes on, unless
/// <see cref="RethrowErrors"/> is set (the headless host sets it so tests see failures).
/// </remarks>
public sealed class World
{
    private readonly ObjectList roots = new(ObjectSlot.Sibling);
    private readonly Dictionary<string, ObjectList> byName = new(StringComparer.Ordinal);
    private readonly List<Component> live = [];
    private readonly List<Component> updaters = [];
    private List<Component> startQueue = [];
    private readonly List<(SceneObject Obj, double Due)> delayedRemovals = [];
    private readonly List<LayoutGroup> layouts = [];
    private List<LayoutGroup> layoutQueue = [];
    private List<LayoutGroup> layoutPass = [];
    private long layoutSerial;
    private List<Component> startPass = [];
    private readonly List<SceneObject> dueRemovals = [];
    private readonly List<ScrollView> scrolls = [];
    private readonly PointerSystem pointer;
    private long serial;
    private string? pendingScreen;
    private int deadCount;

    public World(Services services, ScreenRegistry? screens = null)
    {
        Services = services;
        Screens = screens ?? new ScreenRegistry();
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        pointer = new PointerSystem(this);
        processPointer = pointer.Process;
        stepRoutines = Routines.Step;
        stepScheduler = Scheduler.Step;
        Debug.Current = services.Log;
    }

    public Services Services { get; }
    public ILog Log => Services.Log;
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public View View { get; } = new();
    public Physics2D Physics { get; } = new();
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public AudioQueue Audio { get; } = new();
    public Selection Selection { get; } = new();
    public ScreenRegistry Screens { get; }

    /// <summary>The drop-down list opened last (its list is drawn over everything while open).</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    /// <summary>The name of the open screen, or null before the first one opens.</summary>
    public string? CurrentScreen { get; private set; }

    /// <summary>Rethrow exceptions from hooks and actions instead of logging them.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Raised after the application quit hooks ran.</summary>
    public event Action? QuitRequested;

    /// <summary>The top-level objects of the open screen, in drawing order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    // ---- objects ----

    /// <summary>Creates a live object at the root of the screen, or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            if (parent.World != this) throw new InvalidOperationException($"\"{parent.Name}\" is not on this world's screen.");
            o.SetParent(parent, keepWorldPosition: false);
        }
        else Adopt(o);
        return o;
    }

    /// <summary>
    /// Makes a copy of <paramref name="original"/> (a template or a live object) with its whole subtree and
    /// places it under <paramref name="parent"/>, or at the root. Every field of every component is copied,
    /// so the copy holds whatever the original holds at this moment; references to objects and components
    /// inside the original's subtree point to their copies; references outside stay. Lists and arrays are
    /// copied. The copy is named after the original with "(Clone)" appended. With a world position, the copy
    /// is put there (keeping it when parented); otherwise it keeps the original's local placement.
    /// The copy's awake hooks run at once; its start hooks run at the next start phase.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, Vector3? worldPosition = null, bool resetRotation = false)
    {
        var copy = Cloner.Copy(original);
        copy.Name = CloneName(original.Name);
        if (resetRotation) copy.LocalEulerAngles = Vector3.Zero;
        if (parent != null && parent.World != this) throw new InvalidOperationException($"\"{parent.Name}\" is not on this world's screen.");
        if (worldPosition is { } wp)
        {
            copy.LocalPosition = wp; // world position at the root
            if (parent != null) { parent.AttachChildRaw(copy); copy.WorldPosition = wp; }
        }
        else if (parent != null) parent.AttachChildRaw(copy);
        if (parent == null) AddRoot(copy);
        Adopt(copy);
        parent?.RaiseChildrenChanged();
        return copy;
    }

    private readonly Dictionary<string, string> cloneNames = new(StringComparer.Ordinal);

    // a strip or a grid copies one template many times: its copies share one name text
    private string CloneName(string name)
    {
        if (!cloneNames.TryGetValue(name, out var n))
        {
            if (cloneNames.Count >= 1024) cloneNames.Clear();
            cloneNames[name] = n = name + "(Clone)";
        }
        return n;
    }

    /// <summary>Removes an object and its subtree now: it leaves every look-up at once; disable and destroy hooks run.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.World == null) { obj.IsDestroyed = true; return; }
        var all = RentObjects();
        var comps = RentComponents();
        try
        {
            obj.CollectSubtree(all);
            foreach (var o in all)
            {
                SnapshotComponents(o, comps);
                foreach (var c in comps)
                    if (c.EnabledCalled) DisableGuarded(c);
            }
            foreach (var o in all)
            {
                SnapshotComponents(o, comps);
                foreach (var c in comps) DestroyComponentCore(c);
                o.IsDestroyed = true;
                Unindex(o);
                Selection.Forget(o);
            }
            if (obj.Parent == null) RemoveRoot(obj);
            else obj.DetachForDestroy();
            deadCount += all.Count;
        }
        finally
        {
            Return(all);
            Return(comps);
        }
        // outside a frame, compacting only once the dead outnumber half the living keeps removals linear
        if (deadCount > 4096 && deadCount > live.Count / 2 && !stepping) Compact();
    }

    // Lists lent to the walks over a subtree (hooks inside a walk can start another, so there is a stack of them).
    private readonly Stack<List<SceneObject>> objectLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    private List<SceneObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : [];
    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : [];

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        if (list.Capacity <= 65_536) objectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        if (list.Capacity <= 65_536) componentLists.Push(list);
    }

    /// <summary>The object's components as they are now, so hooks may add or remove some while the caller walks them.</summary>
    private static void SnapshotComponents(SceneObject o, List<Component> into)
    {
        into.Clear();
        into.AddRange(o.ComponentList);
    }

    private void DisableGuarded(Component c)
    {
        if (RethrowErrors) { c.CallDisable(); return; }
        try { c.CallDisable(); }
        catch (Exception e) { Report(e, c); }
    }

    /// <summary>Removes an object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delay)
    {
        if (delay <= 0) Destroy(obj);
        else delayedRemovals.Add((obj, Time.Time + delay));
    }

    /// <summary>Removes one component from its object.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Guard(c.CallDisable, c);
        DestroyComponentCore(c);
        c.Owner.RemoveComponentEntry(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken)
        {
            if (RethrowErrors) c.OnDestroy();
            else
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Report(e, c); }
            }
        }
        c.IsDestroyed = true;
        if (c is BoxCollider2D) Physics.Unregister((BoxCollider2D)c);
        deadCount++;
    }

    /// <summary>The first live object with this name (inactive ones included), in creation order.</summary>
    public SceneObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list.Unclosed)
            if (!o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Every live object with this name (inactive ones included), in creation order.</summary>
    public IEnumerable<SceneObject> FindAll(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return [];
        var found = new List<SceneObject>();
        foreach (var o in list.Unclosed)
            if (!o.IsDestroyed) found.Add(o);
        return found.ToArray();
    }

    /// <summary>Every live object with this tag (inactive ones included), depth first in drawing order; a snapshot, so removing them while walking it is safe.</summary>
    public IEnumerable<SceneObject> FindWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToArray();

    /// <summary>Every live object, depth first in drawing order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
        {
            foreach (var o in r.SelfAndDescendants()) yield return o;
        }
    }

    /// <summary>The first live component of the type, in the order components came onto the screen (inactive objects included).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in live)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every live component of the type, in the order components came onto the screen (inactive objects included).</summary>
    public IEnumerable<T> FindObjectsOfType<T>() where T : class
    {
        foreach (var c in live.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    // ---- screens ----

    /// <summary>Opens a screen at the end of the current frame (at once when no frame is running), replacing the open one.</summary>
    public void OpenScreen(string name)
    {
        Screens.Get(name);
        if (stepping) pendingScreen = name;
        else SwitchScreen(name);
    }

    private void SwitchScreen(string name)
    {
        foreach (var r in roots.ToArray()) Destroy(r);
        roots.Clear();
        byName.Clear();
        live.Clear();
        updaters.Clear();
        startQueue.Clear();
        delayedRemovals.Clear();
        layouts.Clear();
        layoutQueue.Clear();
        scrolls.Clear();
        Routines.Clear();
        Scheduler.Clear();
        Physics.Clear();
        Selection.Set(null);
        CurrentScreen = name;
        Log.Info($"Screen \"{name}\" opened.");
        Screens.Get(name)(this);
    }

    // ---- the frame ----

    private bool stepping;

    // the frame's phases as delegates made once: a method group passed as an Action is a new object each time
    private readonly Action processPointer, stepRoutines, stepScheduler;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds with the given input.</summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        Debug.Current = Log;
        stepping = true;
        try
        {
            Time.Advance(deltaTime);
            Services.Dispatcher.RunPending();
            Input.Apply(input ?? emptyInput);
            Guard(processPointer, null);
            RunStarts();
            RunUpdates(deltaTime);
            Guard(stepRoutines, null);
            Guard(stepScheduler, null);
            RunDelayedRemovals();
            ApplyLayout();
            if (Services.Prefs is JsonPrefsStore jp) jp.Flush();
            if (deadCount > 256) Compact();
            Physics.Compact();
        }
        finally
        {
            stepping = false;
        }
        if (pendingScreen != null)
        {
            var s = pendingScreen;
            pendingScreen = null;
            SwitchScreen(s);
        }
    }

    private readonly InputFrame emptyInput = new();

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // components queued by these start hooks wait for the next frame
        (startPass, startQueue) = (startQueue, startPass);
        foreach (var c in startPass)
        {
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            // one hidden or disabled since it was queued is queued again when it is shown or enabled
            if (!c.IsActiveAndEnabled || !c.Awoken) continue;
            c.Started = true;
            Guard(c.Start, c);
        }
        startPass.Clear();
    }

    private void RunUpdates(float dt)
    {
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            if (RethrowErrors) c.Update(dt);
            else
            {
                try { c.Update(dt); }
                catch (Exception e) { Report(e, c); }
            }
        }
    }

    private void RunDelayedRemovals()
    {
        if (delayedRemovals.Count == 0) return;
        var now = Time.Time + 1e-9;
        var kept = 0;
        for (var i = 0; i < delayedRemovals.Count; i++)
        {
            var d = delayedRemovals[i];
            if (d.Due <= now) dueRemovals.Add(d.Obj);
            else delayedRemovals[kept++] = d;
        }
        if (dueRemovals.Count == 0) return;
        delayedRemovals.RemoveRange(kept, delayedRemovals.Count - kept);
        try
        {
            foreach (var o in dueRemovals) Destroy(o);
        }
        finally { dueRemovals.Clear(); }
    }

    /// <summary>
    /// Runs the shown layouts whose input changed, deepest first (so a child that fits its content is sized
    /// before its parent places it), then clamps the scroll views. The frame does this after the routines.
    /// A layout that moves what another reads makes that one run in a further pass of the same frame.
    /// </summary>
    public void ApplyLayout()
    {
        foreach (var l in layouts)
            if (!l.IsDestroyed && l.SettingsChanged()) l.MarkDirty();
        for (var pass = 0; pass < MaxLayoutPasses && layoutQueue.Count > 0; pass++)
        {
            (layoutPass, layoutQueue) = (layoutQueue, layoutPass);
            foreach (var l in layoutPass) l.QueueDepth = Depth(l.Owner);
            if (layoutPass.Count > 1) layoutPass.Sort(DeepestFirst);
            foreach (var l in layoutPass)
            {
                l.Queued = false;
                if (l.IsDestroyed || !l.IsDirty) continue;
                // a hidden layout keeps its place and runs when it is shown
                if (!l.Owner.ActiveInHierarchy) { KeepQueued(l); continue; }
                Guard(l.Apply, l);
                if (l.IsDirty && !l.IsDestroyed) KeepQueued(l); // it threw before it finished
            }
            layoutPass.Clear();
            if (!HasShownQueued()) break;
        }
        foreach (var s in scrolls)
            if (!s.IsDestroyed) s.Clamp();
    }

    private const int MaxLayoutPasses = 4;

    private static readonly Comparison<LayoutGroup> DeepestFirst = static (a, b) =>
        a.QueueDepth != b.QueueDepth ? b.QueueDepth.CompareTo(a.QueueDepth) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private void KeepQueued(LayoutGroup l)
    {
        if (l.Queued) return;
        l.Queued = true;
        layoutQueue.Add(l);
    }

    private bool HasShownQueued()
    {
        foreach (var l in layoutQueue)
            if (!l.IsDestroyed && l.IsDirty && l.Owner.ActiveInHierarchy) return true;
        return false;
    }

    internal void QueueLayout(LayoutGroup l)
    {
        if (l.IsDestroyed) return;
        KeepQueued(l);
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void Compact()
    {
        live.RemoveAll(c => c.IsDestroyed);
        updaters.RemoveAll(c => c.IsDestroyed);
        layouts.RemoveAll(c => c.IsDestroyed);
        scrolls.RemoveAll(c => c.IsDestroyed);
        startQueue.RemoveAll(c => c.IsDestroyed);
        deadCount = 0;
    }

    // ---- application lifecycle ----

    /// <summary>Tells every awoken component that the application paused (true) or resumed (false).</summary>
    public void Pause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    /// <summary>Tells every awoken component that the application gained (true) or lost (false) focus.</summary>
    public void Focus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    /// <summary>Runs every quit hook, then writes the preferences.</summary>
    public void Quit()
    {
        Broadcast(c => c.OnApplicationQuit());
        Services.Prefs.Save();
        QuitRequested?.Invoke();
    }

    private void Broadcast(Action<Component> hook)
    {
        Debug.Current = Log;
        foreach (var c in live.ToArray())
            if (c.Awoken && !c.IsDestroyed) Guard(() => hook(c), c);
    }

    // ---- internals used by objects and components ----

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }


    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(index, o);
    }

    /// <summary>Brings a template subtree (or a new object) onto the screen and runs its awake/enable hooks.</summary>
    internal void Adopt(SceneObject top)
    {
        var all = RentObjects();
        var comps = RentComponents();
        try
        {
            top.CollectSubtree(all);
            foreach (var o in all)
            {
                o.World = this;
                o.Serial = ++serial;
                Index(o);
            }
            if (top.Parent == null) AddRoot(top);
            foreach (var o in all)
                foreach (var c in o.ComponentList)
                    Register(c);
            foreach (var o in all)
            {
                if (!o.ActiveInHierarchy) continue;
                SnapshotComponents(o, comps);
                foreach (var c in comps) Wake(c);
            }
        }
        finally
        {
            Return(all);
            Return(comps);
        }
    }

    internal void ComponentAdded(Component c)
    {
        Register(c);
        if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    private void Register(Component c)
    {
        live.Add(c);
        if (OverridesUpdate(c.GetType())) updaters.Add(c);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (RethrowErrors) c.Awake();
            else
            {
                try { c.Awake(); }
                catch (Exception e) { Report(e, c); }
            }
        }
        if (c.Enabled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            if (RethrowErrors) c.CallEnable();
            else
            {
                try { c.CallEnable(); }
                catch (Exception e) { Report(e, c); }
            }
            QueueStart(c);
        }
    }

    internal void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        startQueue.Add(c);
    }

    internal void ActiveChanged(SceneObject obj, bool wasActive)
    {
        var now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        // Only the part of the subtree whose own flags are on changes state.
        var chain = RentObjects();
        var comps = RentComponents();
        try
        {
            obj.CollectActiveChain(chain);
            foreach (var o in chain)
            {
                // a hook earlier in the walk may have shown or hidden this one again
                if (o.ActiveInHierarchy != now) continue;
                SnapshotComponents(o, comps);
                foreach (var c in comps)
                {
                    if (now) Wake(c);
                    else if (c.EnabledCalled) DisableGuarded(c);
                }
            }
        }
        finally
        {
            Return(chain);
            Return(comps);
        }
    }

    internal void Renamed(SceneObject o, string oldName)
    {
        if (byName.TryGetValue(oldName, out var list)) list.Remove(o);
        Index(o);
    }

    private void Index(SceneObject o)
    {
        if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new ObjectList(ObjectSlot.Name);
        // keep creation order: an object renamed after newer ones of its new name were made goes among them
        if (list.Last is not { } last || last.Serial < o.Serial) list.Add(o);
        else list.Insert(FirstNewerThan(list, o.Serial), o);
    }

    private static int FirstNewerThan(ObjectList list, long serial)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Serial > serial) return i;
        return list.Count;
    }

    private void Unindex(SceneObject o)
    {
        if (byName.TryGetValue(o.Name, out var list)) list.Remove(o);
    }

    internal void RegisterLayout(LayoutGroup l)
    {
        l.RegistrationOrder = ++layoutSerial;
        layouts.Add(l);
        l.Queued = false;
        l.MarkDirty();
    }
    // a removed layout or scroll view leaves its list at the next compaction (it is skipped until then),
    // so removing many of them costs no scan each
    internal void UnregisterLayout(LayoutGroup l) => deadCount++;
    internal void RegisterScroll(ScrollView s) => scrolls.Add(s);
    internal void UnregisterScroll(ScrollView s) => deadCount++;

    internal IReadOnlyList<ScrollView> ScrollViews => scrolls;

    /// <summary>Runs an action the way hooks run: errors are logged (or rethrown when asked).</summary>
    public void Guard(Action action, Component? source)
    {
        if (RethrowErrors) { action(); return; }
        try { action(); }
        catch (Exception e) { Report(e, source); }
    }

    internal void Report(Exception e, Component? source) =>
        Log.Error($"{e.GetType().Name} in {(source == null ? "the frame loop" : source.ToString())}: {e.Message}\n{e.StackTrace}");

    // Asked for every component that joins a world, so look-ups take no lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> updateOverrides = new();

    private static bool OverridesUpdate(Type t) => updateOverrides.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(float)]);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
