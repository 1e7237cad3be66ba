using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// The actions a control runs when it fires. Actions bound with a target component follow that
/// target into copies: a copy of a template whose button calls a component of the same template
/// calls the copy's component.
/// </summary>
public sealed class ClickEvent : IRemappable
{
    private List<(Component? Target, Action<Component>? Bound, Action? Plain)> listeners = [];

    public int Count => listeners.Count;

    public void Add(Action action) => listeners.Add((null, null, action));

    /// <summary>Binds an action to a target component; copies call their own copy of the target.</summary>
    public void Add<T>(T target, Action<T> action) where T : Component => listeners.Add((target, c => action((T)c), null));

    public void RemoveAll() => listeners.Clear();

    public void Invoke()
    {
        foreach (var (target, bound, plain) in listeners.ToArray())
        {
            if (bound == null) plain!();
            else if (target is { IsDestroyed: false }) bound(target);
        }
    }

    object IRemappable.CopyWith(Func<object?, object?> remap)
    {
        var copy = new ClickEvent();
        foreach (var (t, b, a) in listeners) copy.listeners.Add(((Component?)remap(t), b, a));
        return copy;
    }
}

/// <summary>The actions a value control runs when its value changes.</summary>
public sealed class ValueEvent<T> : IRemappable
{
    private List<Action<T>> listeners = [];

    public void Add(Action<T> action) => listeners.Add(action);

    public void RemoveAll() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }

    object IRemappable.CopyWith(Func<object?, object?> remap) => new ValueEvent<T> { listeners = [.. listeners] };
}
