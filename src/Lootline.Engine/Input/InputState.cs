using System.Numerics;

namespace Lootline.Engine.Input;

/// <summary>
/// What the player did this frame. Positions are in pixels of the reference view (origin top-left,
/// y down); the front end converts window pixels before feeding them in, so logic sees the same
/// numbers at every window size.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> up = [];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly List<Touch> touches = [];
    private string typed = "";

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel notches this frame; positive scrolls up (content moves down).</summary>
    public float Wheel { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText => typed;

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);
    public bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => mouseUp[(int)b];
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Set to true by a handler that used a key press this frame (so a second handler leaves it alone).</summary>
    public bool KeyConsumed(Key k) => consumed.Contains(k);

    /// <summary>Marks a key press as handled; <see cref="KeyConsumed"/> tells later handlers.</summary>
    public void ConsumeKey(Key k) => consumed.Add(k);

    private readonly HashSet<Key> consumed = [];

    /// <summary>Replaces this frame's input with <paramref name="frame"/>.</summary>
    internal void Apply(InputFrame frame)
    {
        down.Clear(); up.Clear(); consumed.Clear();
        foreach (var k in frame.KeysDown) { if (held.Add(k)) down.Add(k); }
        foreach (var k in frame.KeysUp) { if (held.Remove(k)) up.Add(k); }
        MouseDelta = frame.MousePosition - MousePosition;
        MousePosition = frame.MousePosition;
        for (var i = 0; i < 3; i++)
        {
            var now = frame.MouseButtons[i];
            mouseDown[i] = now && !mouseHeld[i];
            mouseUp[i] = !now && mouseHeld[i];
            mouseHeld[i] = now;
        }
        Wheel = frame.Wheel;
        touches.Clear();
        touches.AddRange(frame.Touches);
        typed = frame.TypedText;
    }
}

/// <summary>The raw input of one frame as a host reports it: held buttons, key transitions, touches and typed text.</summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public float Wheel;
    public readonly List<Key> KeysDown = [];
    public readonly List<Key> KeysUp = [];
    public readonly List<Touch> Touches = [];
    public string TypedText = "";

    /// <summary>Clears the one-frame parts (transitions, wheel, text) and keeps what is held.</summary>
    public void EndFrame()
    {
        KeysDown.Clear(); KeysUp.Clear(); Wheel = 0; TypedText = "";
        Touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < Touches.Count; i++)
            if (Touches[i].Phase is TouchPhase.Began or TouchPhase.Moved)
                Touches[i] = Touches[i] with { Phase = TouchPhase.Stationary };
    }
}
