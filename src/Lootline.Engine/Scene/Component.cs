using System.Collections;
using Lootline.Engine.Platform;
using Lootline.Engine.Time;

namespace Lootline.Engine.Scene;

/// <summary>
/// A piece of behaviour or state attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Hooks, in the order the host calls them:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is live and its object is active in the hierarchy
/// (at once for a component added to an active live object or for a copy placed under an active parent).</item>
/// <item><see cref="OnEnable"/>: right after awake, and every time the component or its object becomes active again.</item>
/// <item><see cref="Start"/>: once, at the start phase of the first frame in which the component is active and enabled,
/// so always after the code that created it has returned.</item>
/// <item><see cref="Update"/>: once per frame while active, enabled and started, with the frame time in seconds.</item>
/// <item><see cref="OnDisable"/>: when it or its object stops being active, and before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: once, when it or its object is removed (only if it had awoken).</item>
/// </list>
/// The application hooks (<see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/>,
/// <see cref="OnApplicationQuit"/>) reach every awoken component of the running screen, active or not.
/// Copies: every field is copied from the original; see <see cref="World.Instantiate"/>.
/// </remarks>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The running world; throws on a component of a template.</summary>
    public World World => Owner?.World ?? throw new InvalidOperationException($"{GetType().Name} is not on a running screen.");

    /// <summary>The world if the component is live, else null.</summary>
    public World? WorldOrNull => Owner?.World;

    public string Name => Owner.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (AffectsDrawnBounds) Owner?.BoundsChanged();
            if (Owner != null && Owner.IsLive && Awoken && Owner.ActiveInHierarchy)
            {
                if (value) { CallEnable(); Owner.World!.QueueStart(this); }
                else CallDisable();
            }
        }
    }

    /// <summary>True when enabled and its object is active in a running screen.</summary>
    public bool IsActiveAndEnabled => enabled && Owner != null && Owner.IsLive && Owner.ActiveInHierarchy;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool StartQueued { get; set; }
    public bool IsDestroyed { get; internal set; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>True for components that change how far their object's drawing reaches (masks, lines).</summary>
    internal virtual bool AffectsDrawnBounds => false;

    /// <summary>Called on a template or live component when it is attached to an object, before any hook.</summary>
    internal virtual void Attached() { }

    /// <summary>Called on a fresh copy, after its fields were copied and remapped, to clear transient state.</summary>
    protected internal virtual void OnCopied() { }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.Awoken = c.Started = c.EnabledCalled = c.StartQueued = c.IsDestroyed = false;
        return c;
    }

    internal void CallEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        OnEnable();
    }

    internal void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        OnDisable();
    }

    // ---- shortcuts to the world ----

    protected GameTime Time => World.Time;
    protected Input.InputState Input => World.Input;
    protected Services Services => World.Services;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, then every <paramref name="interval"/> seconds.</summary>
    public ScheduledCall Repeat(Action action, float delay, float interval) => World.Scheduler.Add(this, action, delay, interval);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall Invoke(Action action, float delay) => World.Scheduler.Add(this, action, delay, -1);

    /// <summary>Cancels every timed call and repeat this component scheduled.</summary>
    public void CancelScheduled() => World.Scheduler.CancelAll(this);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
