/*
 * Polls raylib once per call to Read and adds the result to an InputFrame: key edges first, then
 * typed text, then the mouse. The key table is built once and shared, while the text buffer
 * belongs to the instance and is reused between calls. Mouse positions pass through the Letterbox,
 * so the engine sees reference-view pixels whatever the window size.
 */
using System.Text;
using Lootline.Engine.Input;
using Raylib_cs;
using EngineMouse = Lootline.Engine.Input.MouseButton;
using RayMouse = Raylib_cs.MouseButton;

namespace Lootline.Desktop.Hosting;

/// <summary>Reads raylib's keyboard and mouse into the engine's frame input, in reference-view pixels.</summary>
public sealed class WindowInput
{
    private static readonly (Key Key, KeyboardKey Ray)[] Keys = BuildKeys();
    private readonly StringBuilder typed = new();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // These loops rely on F1 to F12, A to Z and the ten digits being consecutive in both
        // enums; Digit0 + 3 pairs with Zero + 3.
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return [.. list];
    }

    /// <summary>Fills <paramref name="frame"/> from the window. With <paramref name="pointer"/> false the mouse is left alone (a script drives it).</summary>
    public void Read(InputFrame frame, Letterbox box, bool pointer)
    {
        foreach (var (key, ray) in Keys)
        {
            // Only the change is recorded, so a held key is not added again each frame.
            if (Raylib.IsKeyPressed(ray)) frame.KeysDown.Add(key);
            if (Raylib.IsKeyReleased(ray)) frame.KeysUp.Add(key);
        }
        typed.Clear();
        // GetCharPressed takes one code point from a queue and gives 0 when it is empty, hence the
        // loop. Control characters are dropped, and surrogates and values above 0x10FFFF must be,
        // since ConvertFromUtf32 throws on them.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp <= 0x10FFFF && cp is not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        // Appends, so text already in the frame is kept.
        if (typed.Length > 0) frame.TypedText += typed.ToString();

        if (!pointer) return;
        // A pointer over the bars maps outside the view: in a 1280x960 window the scale is 1 and
        // the top bar 120 pixels, so window y 0 becomes -120.
        frame.MousePosition = box.WindowToReference(Raylib.GetMousePosition());
        frame.MouseButtons[(int)EngineMouse.Left] = Raylib.IsMouseButtonDown(RayMouse.Left);
        frame.MouseButtons[(int)EngineMouse.Right] = Raylib.IsMouseButtonDown(RayMouse.Right);
        frame.MouseButtons[(int)EngineMouse.Middle] = Raylib.IsMouseButtonDown(RayMouse.Middle);
        frame.Wheel += Raylib.GetMouseWheelMove();
    }
}
