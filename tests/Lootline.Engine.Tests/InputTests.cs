/*
 * Sends clicks, touches, keys and typed text through the scene's test host and checks which
 * control reacts. Build lays out the shared canvas, and tests add a cover, a text input or a
 * dropdown where they need one; the bound-action test uses a lone button instead. Each test makes
 * its own TestScene, so selection and listeners do not carry over. Results are read from
 * World.Selection, World.Input, the controls themselves or counters filled by listeners.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

public class InputTests
{
    // A canvas of reference pixels with two buttons and a plain picture.
    private static void Build(World w)
    {
        var canvas = w.Create("Canvas");
        // Dividing the scale by PixelsPerUnit lets the sizes and positions below be given in
        // pixels.
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(1280, 720);
        // The order matters: "inspect" is created after "vender" and therefore counts as the front
        // one in the shortcut test. Their 200 pixel widths at x = -300 and 300 do not overlap.
        foreach (var (name, x) in new[] { ("vender", -300f), ("inspect", 300f) })
        {
            var b = w.Create(name, canvas);
            b.Size = new Vector2(200, 80);
            b.LocalPosition = new Vector3(x, 0, 0);
            b.AddComponent(new Image());
            b.AddComponent(new Button());
        }
        var pic = w.Create("Picture", canvas);
        pic.Size = new Vector2(100, 100);
        pic.LocalPosition = new Vector3(0, 200, 0);
        // An image without a button can be hit by the pointer but is not a control, so clicking it
        // clears the selection.
        pic.AddComponent(new Image());
    }

    [Fact]
    public void A_pressed_control_stays_selected_until_the_pointer_goes_down_elsewhere()
    {
        using var scene = new TestScene(Build);
        var clicks = 0;
        scene.World.Find("vender")!.GetComponent<Button>()!.onClick.Add(() => clicks++);

        scene.Host.Click("vender");
        Assert.Equal(1, clicks);
        Assert.Equal("vender", scene.World.Selection.CurrentName);
        // Idle frames after the release must leave the selection alone.
        scene.Host.Step(5);
        Assert.Equal("vender", scene.World.Selection.CurrentName);

        scene.Host.Click("inspect");
        Assert.Equal("inspect", scene.World.Selection.CurrentName);

        scene.Host.Click("Picture"); // not a control
        Assert.Null(scene.World.Selection.Current);
        scene.Host.ClickScreen(new Vector2(5, 5)); // nothing at all
        Assert.Null(scene.World.Selection.Current);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_control_and_a_covered_control_cannot_be_clicked()
    {
        using var scene = new TestScene(Build);
        var clicks = 0;
        scene.World.Find("vender")!.GetComponent<Button>()!.onClick.Add(() => clicks++);
        // Created last and as large as the canvas, the cover lies over both buttons. Click then
        // throws instead of quietly hitting the wrong object.
        var cover = scene.World.Create("Cover", scene.World.Find("Canvas"));
        cover.Size = new Vector2(1280, 720);
        cover.AddComponent(new Image());
        Assert.Throws<InvalidOperationException>(() => scene.Host.Click("vender"));
        // The cover has to go before the presses below, or it would take them instead of the
        // buttons.
        scene.World.Destroy(cover);

        // MouseDown and MouseUp take screen points, unlike Click, which takes a name, so the
        // button centres are converted first.
        var vender = scene.World.View.WorldToScreen(scene.World.Find("vender")!.WorldBounds.Center);
        var inspect = scene.World.View.WorldToScreen(scene.World.Find("inspect")!.WorldBounds.Center);
        scene.Host.MouseDown(vender);
        scene.Host.MouseUp(inspect); // released over another control: no click
        Assert.Equal(0, clicks);
        scene.Host.MouseDown(vender);
        scene.Host.MouseUp(vender);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_shortcuts_fire_for_the_front_most_shown_button()
    {
        using var scene = new TestScene(Build);
        var hits = new List<string>();
        foreach (var n in new[] { "vender", "inspect" })
        {
            var b = scene.World.Find(n)!.GetComponent<Button>()!;
            b.Shortcut = Key.Enter;
            // Each pass of the loop has its own n, so each listener records the name of its own
            // button.
            b.onClick.Add(() => hits.Add(n));
        }
        scene.Host.PressKey(Key.Enter);
        // Both buttons listen for Enter, but one press reaches just the front one. Hiding it below
        // hands the key to the other.
        Assert.Equal(["inspect"], hits);
        scene.World.Find("inspect")!.SetActive(false);
        scene.Host.PressKey(Key.Enter);
        Assert.Equal(["inspect", "vender"], hits);
    }

    [Fact]
    public void Touches_keep_their_phases_and_typed_text_reaches_the_selected_input()
    {
        using var scene = new TestScene(w =>
        {
            Build(w);
            var field = w.Create("Name", w.Find("Canvas"));
            field.Size = new Vector2(300, 60);
            field.LocalPosition = new Vector3(0, -200, 0);
            field.AddComponent(new Image());
            field.AddComponent(new TextInput { CharacterLimit = 5 });
        });
        scene.Host.Touch(new Vector2(100, 100), TouchPhase.Began);
        Assert.Equal(TouchPhase.Began, scene.World.Input.GetTouch(0).Phase);
        // A touch keeps the phase it was given until the next step. One that has not moved then
        // turns Stationary, and an ended one disappears.
        scene.Host.Step();
        Assert.Equal(TouchPhase.Stationary, scene.World.Input.GetTouch(0).Phase);
        scene.Host.Touch(new Vector2(100, 100), TouchPhase.Ended);
        Assert.Equal(TouchPhase.Ended, scene.World.Input.GetTouch(0).Phase);
        scene.Host.Step();
        Assert.Equal(0, scene.World.Input.TouchCount);

        scene.Host.Click("Name");
        scene.Host.Type("Zoë🙂xyz");
        var input = scene.World.Find("Name")!.GetComponent<TextInput>()!;
        // The limit counts UTF-16 units: "Zoë" is 3 and the emoji is a pair of 2, which fills all
        // 5, so "xyz" is dropped.
        Assert.Equal("Zoë🙂", input.Text);
        scene.Host.PressKey(Key.Backspace);
        // One backspace removes both halves of the pair; half a pair would be broken text.
        Assert.Equal("Zoë", input.Text);

        // a pair that no longer fits is left out whole, typed or set
        var seen = new List<string>();
        // Added only now, so the list holds no change from the typing and the backspace above.
        input.onValueChanged.Add(seen.Add);
        scene.Host.Type("a🙂");
        input.Text = "abcd🙂";
        // After "Zoëa" there is room for 1 unit and the pair needs 2; "abcd" leaves the same gap.
        // Just two entries also shows that leaving out a pair raises no change of its own.
        Assert.Equal(["Zoëa", "abcd"], seen);
    }

    [Fact]
    public void An_error_in_a_click_action_bound_to_a_component_surfaces_as_itself()
    {
        using var scene = new TestScene(w => w.Create("B").AddComponent<Button>());
        var button = scene.World.Find("B")!.GetComponent<Button>()!;
        button.onClick.Add(button, b => throw new InvalidOperationException("no gold for " + b.Name));
        // Assert.Throws accepts only this exact type, so an error wrapped in another exception on
        // its way out of Click would fail the test.
        Assert.Equal("no gold for B", Assert.Throws<InvalidOperationException>(button.Click).Message);
    }

    [Fact]
    public void A_closed_selected_list_lets_enter_reach_the_shortcut_and_an_open_one_keeps_it()
    {
        using var scene = new TestScene(w =>
        {
            Build(w);
            var list = w.Create("Languages", w.Find("Canvas"));
            list.Size = new Vector2(300, 60);
            list.LocalPosition = new Vector3(0, -200, 0);
            list.AddComponent(new Image());
            list.AddComponent(new Dropdown { Options = ["English", "Português", "Русский"] });
        });
        var confirms = 0;
        var ok = scene.World.Find("inspect")!.GetComponent<Button>()!;
        // Gives Enter two possible takers, this shortcut and the selected list. The list stays
        // selected after closing, so being open, not being selected, decides who gets the key.
        ok.Shortcut = Key.Enter;
        ok.onClick.Add(() => confirms++);
        var list = scene.World.Find("Languages")!.GetComponent<Dropdown>()!;

        scene.Host.Click("Languages"); // opens the list and selects it
        Assert.True(list.IsOpen);
        scene.Host.PressKey(Key.Enter); // closes the list only
        Assert.False(list.IsOpen);
        Assert.Equal(0, confirms);
        scene.Host.PressKey(Key.Enter); // closed: the shortcut gets it
        Assert.Equal(1, confirms);
    }
}
