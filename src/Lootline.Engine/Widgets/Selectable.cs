using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// A control the pointer can press and select. Pressing a control selects it; it stays the world's
/// selected control until the pointer goes down on something else (on nothing, the selection clears).
/// Hover and press state is kept here so the front end can draw feedback.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;

    /// <summary>The graphic tinted for hover/press feedback; the object's own <see cref="Image"/> when unset.</summary>
    public Graphic? TargetGraphic;

    public Color32 HoverTint = new(230, 230, 230);
    public Color32 PressedTint = new(190, 190, 190);
    public Color32 DisabledTint = new(140, 140, 140, 200);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable here and in every <see cref="CanvasGroup"/> above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The tint the front end multiplies into the target graphic for the current state.</summary>
    public Color32 CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Color32.White;

    public bool IsSelected => WorldOrNull?.Selection.Current == Owner;

    internal Graphic? ResolveTarget() => TargetGraphic ?? Owner.GetComponent<Image>() ?? (Graphic?)Owner.GetComponent<Label>();

    protected internal virtual void OnPointerDown(Vector2 world) { }
    protected internal virtual void OnDrag(Vector2 world) { }
    protected internal virtual void OnPointerUp(Vector2 world, bool inside) { }
    protected internal virtual void OnClick() { }
    protected internal virtual void OnDeselect() { }
    protected internal virtual void OnText(string typed) { }
    protected internal virtual void OnKey(Key key) { }

    protected internal override void OnCopied()
    {
        IsHovered = IsPressed = false;
    }
}

/// <summary>A push button: fires <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public ClickEvent onClick = new();

    /// <summary>A key that clicks the button while it is shown and interactable (Enter for a dialog's OK, say).</summary>
    public Key Shortcut = Key.None;

    /// <summary>Runs the click actions as a press would (used by keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (!IsInteractable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnClick() => Click();
}

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class Slider : Selectable
{
    private float value;
    public float Min;
    public float Max = 1f;
    public ValueEvent<float> onValueChanged = new();
    public Color32 TrackColor = new(60, 64, 78);
    public Color32 FillColor = new(86, 239, 243);
    public Color32 HandleColor = Color32.White;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, Min, Max);
            if (v == this.value) return;
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without running the change actions.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);

    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;

    protected internal override void OnPointerDown(Vector2 world) => Follow(world);
    protected internal override void OnDrag(Vector2 world) => Follow(world);

    protected internal override void OnKey(Key key)
    {
        var step = (Max - Min) / 20f;
        if (key == Key.Left) Value -= step;
        if (key == Key.Right) Value += step;
    }

    private void Follow(Vector2 world)
    {
        var b = Owner.WorldBounds;
        if (b.Width <= 0) return;
        Value = Min + Math.Clamp((world.X - b.X) / b.Width, 0f, 1f) * (Max - Min);
    }
}

/// <summary>A single-line text input. While it is the selected control it takes typed text.</summary>
public sealed class TextInput : Selectable
{
    private string text = "";
    public string Placeholder = "";
    /// <summary>The most UTF-16 characters the text may hold (0: no limit); a cut never splits a surrogate pair.</summary>
    public int CharacterLimit;
    public ValueEvent<string> onValueChanged = new();
    /// <summary>Runs when editing ends: Enter, or the pointer going down elsewhere.</summary>
    public ValueEvent<string> onEndEdit = new();
    public Label? TextLabel;
    public float FontSize = 24f;
    public Color32 TextColor = Color32.White;
    public Color32 PlaceholderColor = new(150, 150, 160);

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                var cut = CharacterLimit;
                if (char.IsHighSurrogate(v[cut - 1]) && char.IsLowSurrogate(v[cut])) cut--;
                v = v[..cut];
            }
            if (v == text) return;
            text = v;
            onValueChanged.Invoke(v);
        }
    }

    public bool IsFocused => IsSelected;

    protected internal override void OnText(string typed)
    {
        // whole code points at a time, so a pair never arrives (or is cut) in halves
        foreach (var rune in typed.EnumerateRunes())
            if (!System.Text.Rune.IsControl(rune)) Text += rune.ToString();
    }

    protected internal override void OnKey(Key key)
    {
        if (key == Key.Backspace && text.Length > 0)
        {
            // remove a whole surrogate pair at the end, never half of one
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            Text = text[..^cut];
        }
        if (key == Key.Enter) World.Selection.Set(null);
    }

    protected internal override void OnDeselect() => onEndEdit.Invoke(text);
}

/// <summary>
/// A drop-down list. A click opens it; the open list is drawn over everything, one row per option below
/// the control, and a click on a row chooses it.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;
    public List<string> Options = [];
    public ValueEvent<int> onValueChanged = new();
    private bool isOpen;

    public bool IsOpen
    {
        get => isOpen;
        set
        {
            isOpen = value;
            if (value && WorldOrNull is { } w) w.OpenDropdown = this;
        }
    }
    public float FontSize = 22f;
    /// <summary>The row under the pointer while open, or -1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    public int Value
    {
        get => value;
        set
        {
            if (value == this.value) return;
            this.value = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetValueWithoutNotify(int v) => value = v;

    public string? SelectedText => value >= 0 && value < Options.Count ? Options[value] : null;

    /// <summary>The world rectangle of option row <paramref name="index"/> of the open list.</summary>
    public Rect OptionRect(int index)
    {
        var b = Owner.WorldBounds;
        return new Rect(b.X, b.Y - (index + 1) * b.Height, b.Width, b.Height);
    }

    public int OptionAt(Vector2 world)
    {
        for (var i = 0; i < Options.Count; i++)
            if (OptionRect(i).Contains(world)) return i;
        return -1;
    }

    protected internal override void OnClick() => IsOpen = !IsOpen && IsInteractable;

    protected internal override void OnDeselect() => IsOpen = false;

    protected internal override void OnKey(Key key)
    {
        if (key == Key.Escape) IsOpen = false;
        if (key == Key.Down && value + 1 < Options.Count) Value = value + 1;
        if (key == Key.Up && value > 0) Value = value - 1;
        if (key == Key.Enter) IsOpen = false;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        Options = [.. Options];
        IsOpen = false;
    }
}
