namespace Lootline.Engine.Scene;

/// <summary>
/// The currently selected control. Pressing a control selects it; it stays selected until the pointer
/// goes down on something else; pressing on nothing clears it.
/// </summary>
public sealed class Selection
{
    public SceneObject? Current { get; private set; }

    /// <summary>The selected object's name, or null.</summary>
    public string? CurrentName => Current?.Name;

    public void Set(SceneObject? obj)
    {
        if (Current == obj) return;
        var old = Current;
        Current = obj;
        if (old != null)
            foreach (var s in old.GetComponents<Widgets.Selectable>()) s.OnDeselect();
    }

    internal void Forget(SceneObject obj)
    {
        if (Current == obj) Current = null;
    }
}
