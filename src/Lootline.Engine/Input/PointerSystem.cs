using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Engine.Input;

/// <summary>
/// Routes the pointer to the interface: the front-most graphic under the pointer that catches it decides
/// which control (the nearest <see cref="Selectable"/> at or above it) is hovered and pressed. A press selects
/// that control, or clears the selection when there is none. Release over the pressed control clicks it.
/// Dragging on a scroll view beyond a few pixels scrolls it and cancels the press. The wheel scrolls the
/// scroll view under the pointer. An open drop-down list is above everything. Keys go to the selected control,
/// then to button shortcuts.
/// </summary>
internal sealed class PointerSystem(World world)
{
    private const float DragThresholdPixels = 8f;

    private Selectable? hovered;
    private Selectable? pressed;
    private ScrollView? dragScroll;
    private bool dragging;
    private Vector2 pressScreen;
    private Vector2 lastWorld;
    private Vector2 lastScreen = new(float.NaN);
    private SceneObject? lastTarget;

    public void Process()
    {
        var input = world.Input;
        var screen = input.MousePosition;
        var point = world.View.ScreenToWorld(screen);

        var openDropdown = world.OpenDropdown is { IsOpen: true, IsActiveAndEnabled: true, IsDestroyed: false } d ? d : null;
        if (openDropdown != null)
        {
            openDropdown.HoveredOption = openDropdown.OptionAt(point);
            if (input.GetMouseButtonDown(MouseButton.Left))
            {
                var option = openDropdown.HoveredOption;
                if (option >= 0) { openDropdown.IsOpen = false; openDropdown.Value = option; return; }
                if (!openDropdown.Owner.ContainsWorldPoint(point)) { openDropdown.IsOpen = false; }
            }
        }

        // The hit test walks the whole interface: do it only when the pointer did something, or when the
        // object under it went away.
        var acted = input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left)
            || input.GetMouseButton(MouseButton.Left) || input.Wheel != 0;
        if (acted || screen != lastScreen || (lastTarget != null && (lastTarget.IsDestroyed || !lastTarget.ActiveInHierarchy)))
        {
            lastTarget = HitTest(point);
            lastScreen = screen;
        }
        var target = lastTarget;
        var control = target == null ? null : ControlFor(target);
        SetHovered(control);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            pressScreen = screen;
            lastWorld = point;
            dragging = false;
            dragScroll = target?.GetComponentInParent<ScrollView>();
            world.Selection.Set(control?.Owner);
            if (control != null && control.IsInteractable)
            {
                pressed = control;
                control.IsPressed = true;
                control.OnPointerDown(point);
            }
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            if (dragScroll != null && !dragging && Vector2.Distance(screen, pressScreen) > DragThresholdPixels && pressed is not Slider)
            {
                dragging = true;
                if (pressed != null) { pressed.IsPressed = false; pressed = null; }
            }
            if (dragging && dragScroll is { IsDestroyed: false })
            {
                var scale = dragScroll.Owner.LossyScale.Y;
                if (scale > 0) dragScroll.ScrollBy((point.Y - lastWorld.Y) / scale);
            }
            else pressed?.OnDrag(point);
            lastWorld = point;
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var p = pressed;
            pressed = null;
            dragging = false;
            dragScroll = null;
            if (p != null)
            {
                p.IsPressed = false;
                var inside = control == p;
                p.OnPointerUp(point, inside);
                if (inside && !p.IsDestroyed && p.IsInteractable && p.IsActiveAndEnabled) p.OnClick();
            }
            // A link word in a label under the pointer
            if (target?.GetComponent<Label>() is { } label && label.FindLinkAt(point) is { } link)
                foreach (var h in target.GetComponents<ILinkHandler>()) h.OnLinkClicked(link);
        }

        if (input.Wheel != 0 && target?.GetComponentInParent<ScrollView>() is { } sv)
            sv.ScrollBy(-input.Wheel * sv.WheelStep);

        DispatchKeys(input);
    }

    private void DispatchKeys(InputState input)
    {
        var selected = world.Selection.Current?.GetComponent<Selectable>();
        if (selected != null && selected.IsActiveAndEnabled)
        {
            if (input.TypedText.Length > 0) selected.OnText(input.TypedText);
            foreach (var k in KeysOfInterest)
            {
                if (!input.GetKeyDown(k)) continue;
                // An open list, or a text input being edited, keeps the key; a closed list lets Escape
                // and Enter through to the panel around it.
                var keeps = selected is Dropdown { IsOpen: true } || (selected is TextInput && k != Key.Escape);
                selected.OnKey(k);
                if (keeps) input.ConsumeKey(k);
            }
        }
        var typing = selected is TextInput && selected.IsActiveAndEnabled;
        foreach (var k in ShortcutKeys)
        {
            if (!input.GetKeyDown(k) || input.KeyConsumed(k)) continue;
            // a letter or digit typed into a text field is text, never a shortcut
            if (typing && k is >= Key.A and <= Key.Digit9) continue;
            // the front-most shown button with that shortcut
            Button? best = null;
            foreach (var b in world.FindObjectsOfType<Button>())
                if (b.Shortcut == k && b.IsActiveAndEnabled && b.IsInteractable && (best == null || HierarchyOrder.IsInFront(b.Owner, best.Owner)))
                    best = b;
            if (best != null) { input.ConsumeKey(k); best.Click(); }
        }
    }

    // every key a button can have as its shortcut
    private static readonly Key[] ShortcutKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private static readonly Key[] KeysOfInterest =
        [Key.Enter, Key.Escape, Key.Space, Key.Backspace, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Delete];

    private void SetHovered(Selectable? control)
    {
        if (hovered == control) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = control;
        if (control != null) control.IsHovered = true;
    }

    /// <summary>The front-most object under the world point whose graphic catches the pointer.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? hit = null;
        foreach (var root in world.Roots)
            Walk(root, point, ref hit);
        return hit;
    }

    private static void Walk(SceneObject o, Vector2 point, ref SceneObject? hit)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        var mask = o.GetComponent<Mask>();
        if (mask != null && mask.Enabled && !o.ContainsWorldPoint(point)) return; // nothing below shows here
        foreach (var c in o.Components)
        {
            if (c is Graphic { RaycastTarget: true, Enabled: true } && o.ContainsWorldPoint(point)) { hit = o; break; }
        }
        foreach (var child in o.Children) Walk(child, point, ref hit);
    }

    private static Selectable? ControlFor(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is Selectable s && s.Enabled) return s;
        return null;
    }
}

/// <summary>A component that wants to know when a link word of the label on its object is clicked.</summary>
public interface ILinkHandler
{
    void OnLinkClicked(string linkId);
}
