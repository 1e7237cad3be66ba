/*
 * Builds a static showcase screen in a World, mostly from fixed coordinates. Register hands Build
 * to the screen registry under Name. Build creates a root canvas scaled so that its children can
 * be laid out in pixels, then fills it with four panels: images, text, controls and lists. Box
 * creates a sized and placed child object, Text puts a Label on such a box, and Item supplies
 * pictures; the panel builders combine these with widget components. Positions are relative to the
 * parent, so moving a panel moves all its contents.
 */
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;

namespace Lootline.Desktop.Gallery;

/// <summary>
/// A screen with every widget kind the renderer draws, for looking at it (<c>--gallery</c>): images in each style,
/// rich text in English, Portuguese and Russian, the nine alignments, best fit, buttons, a slider, text inputs,
/// an open drop-down, a grid, a masked strip, a canvas group, a line and a scroll view of 10,000 entries.
/// </summary>
public static class GalleryScreen
{
    public const string Name = "Gallery";
    /// <summary>
    /// Sets both the row count and the number in the caption. BuildLists scrolls to a row fixed
    /// separately at 4999, so keep this above that.
    /// </summary>
    public const int ScrollEntries = 10_000;

    public static void Register(ScreenRegistry screens) => screens.Register(Name, Build);

    private static readonly Color32 Panel = new(30, 34, 46);
    private static readonly Color32 Accent = new(86, 239, 243);
    private static readonly Color32 Violet = new(160, 0, 255);

    /// <summary>
    /// Shape and pattern step together and wrap by remainder, so large indexes are fine. A negative
    /// i is not: the C# remainder keeps its sign and would index below zero. Only the last shape in
    /// the list is given "star"; the others pass null.
    /// </summary>
    public static Picture Item(int i) => ItemArt.ItemPictures(
        ItemArt.Shapes[i % ItemArt.Shapes.Count], ItemArt.Patterns[i % ItemArt.Patterns.Count],
        "2E7DFF", "FFD23F", "101018", i % 6, 7 + i, i % ItemArt.Shapes.Count == ItemArt.Shapes.Count - 1 ? "star" : null).Small;

    /// <summary>
    /// The position is an offset from the parent. The layouts here count from the centre: boxes 90
    /// wide at x -55 and 55 span -100 to 100 inside a 220-wide panel.
    /// </summary>
    private static SceneObject Box(World w, string name, SceneObject parent, float x, float y, float width, float height)
    {
        var o = w.Create(name, parent);
        o.Size = new Vector2(width, height);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// Returns the Label so that callers can set what has no parameter here, such as ShadowColor,
    /// MinFontSize or BestFit. The colour is nullable because a Color32 value cannot be a constant
    /// default; null means white.
    /// </summary>
    private static Label Text(World w, string name, SceneObject parent, float x, float y, float width, float height, string text,
        float size = 18, TextAlign align = TextAlign.Left, Color32? color = null)
    {
        var o = Box(w, name, parent, x, y, width, height);
        return o.AddComponent(new Label { Text = text, FontSize = size, Align = align, Color = color ?? Color32.White });
    }

    public static void Build(World w)
    {
        var canvas = w.Create("Canvas");
        // Dividing by PixelsPerUnit lets everything under the canvas use pixel numbers. Anything
        // given in world units below must make the same conversion itself, as the line width in
        // BuildLists does.
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        canvas.AddComponent(new Image { Color = new Color32(22, 25, 36), GradientBottom = new Color32(10, 11, 16) });

        Text(w, "Title", canvas, 0, 334, 1240, 40, "<b>Widget gallery</b>  <color=#8890A8>— every widget the renderer draws</color>", 26, TextAlign.Center, Accent);

        // The panels are placed by hand to leave gaps. Images covers x -630 to -410 and Text -400
        // to 100, both down to y -140. Controls lies below from y -160, x -630 to 190, and Lists
        // takes x 220 to 620. Widening one means checking its neighbours.
        BuildImages(w, canvas);
        BuildText(w, canvas);
        BuildControls(w, canvas);
        BuildLists(w, canvas);
    }

    private static void BuildImages(World w, SceneObject canvas)
    {
        var col = Box(w, "Images", canvas, -520, 90, 220, 460);
        col.AddComponent(new Image { Color = Panel, CornerRadius = 12 });
        Text(w, "ImagesCaption", col, 0, 210, 200, 26, "Images", 18, TextAlign.Center, Accent);
        Box(w, "Plain", col, -55, 160, 90, 50).AddComponent(new Image { Color = new Color32(220, 60, 60) });
        Box(w, "Rounded", col, 55, 160, 90, 50).AddComponent(new Image { Color = Violet, CornerRadius = 16 });
        Box(w, "Outlined", col, -55, 100, 90, 50).AddComponent(new Image { Color = new Color32(20, 22, 30), CornerRadius = 10, OutlineWidth = 3, OutlineColor = Accent });
        Box(w, "Gradient", col, 55, 100, 90, 50).AddComponent(new Image { Color = new Color32(255, 210, 63), GradientBottom = new Color32(200, 60, 0), CornerRadius = 10 });
        Box(w, "Picture", col, 0, 20, 200, 100).AddComponent(new Image { Picture = Item(0) });
        // Two images share this object: the picture, which keeps its proportions, and a clear one
        // with only an outline. The outline shows the full 100 by 90 rectangle, so any space the
        // picture leaves is visible.
        var aspect = Box(w, "PreserveAspect", col, -50, -80, 100, 90);
        aspect.AddComponent(new Image { Picture = Item(5), PreserveAspect = true });
        aspect.AddComponent(new Image { Color = Color32.Clear, OutlineWidth = 1, OutlineColor = new Color32(90, 98, 124) });
        var rotated = Box(w, "Rotated", col, 55, -80, 90, 68);
        rotated.LocalEulerAngles = new Vector3(0, 0, 20);
        rotated.AddComponent(new Image { Picture = Item(9) });
        Text(w, "FillCaption", col, 0, -145, 200, 22, "Fill 65%", 16, TextAlign.Left, new Color32(180, 186, 200));
        Box(w, "FillBack", col, 0, -172, 196, 18).AddComponent(new Image { Color = new Color32(50, 54, 68), CornerRadius = 9 });
        // Has the same place and size as FillBack, so the unfilled part shows the track beneath;
        // 0.65 of 196 is about 127 pixels.
        Box(w, "Fill", col, 0, -172, 196, 18).AddComponent(new Image { Color = Accent, CornerRadius = 9, Fill = ImageFill.Horizontal, FillAmount = 0.65f });
        var tinted = Box(w, "Tinted", col, 0, -208, 200, 36);
        tinted.AddComponent(new Image { Color = new Color32(255, 140, 140, 160), CornerRadius = 6 });
        Text(w, "TintedText", tinted, 0, 0, 200, 36, "tint + alpha 60%", 16, TextAlign.Center);
    }

    private static void BuildText(World w, SceneObject canvas)
    {
        var col = Box(w, "Text", canvas, -150, 90, 500, 460);
        col.AddComponent(new Image { Color = Panel, CornerRadius = 12 });
        Text(w, "TextCaption", col, 0, 210, 480, 26, "Labels", 18, TextAlign.Center, Accent);
        // The last colour tag is left open on purpose, to show that an unclosed colour runs to the
        // end of the text. Closing it would remove that case.
        Text(w, "English", col, 0, 160, 470, 56,
            "Tap for <color=#FFD23F>gold</color>, open <b>cases</b> and read the <link=\"terms\">terms of play</link>.<br><color=#FF6E6E>Unclosed colour runs to the end", 18);
        Text(w, "Portuguese", col, 0, 105, 470, 50,
            "Abra caixas e ganhe <color=#56EFF3>prêmios raros</color>: ação, coração, pão, <b>três</b> estrelas à vista.", 18);
        Text(w, "Russian", col, 0, 55, 470, 50,
            "<b>Открой кейс</b> и получи <color=#FF5A5A>редкий нож</color> — удача любит смелых!", 18);
        Text(w, "Shadow", col, 0, 12, 470, 34, "<b>LOOTLINE</b> with a shadow", 26, TextAlign.Center, Accent).ShadowColor = new Color32(0, 0, 0, 200);
        var fit = Box(w, "BestFitBox", col, 0, -28, 470, 40);
        fit.AddComponent(new Image { Color = new Color32(44, 48, 64), CornerRadius = 6 });
        // At size 24 the sentence is too long for 460 by 38, so the label has to shrink it; 8 is
        // the smallest size allowed.
        Text(w, "BestFit", fit, 0, 0, 460, 38, "Best fit shrinks this long sentence until it fits the rectangle it was given, down to the minimum size.", 24, TextAlign.Center).MinFontSize = 8;
        var wrap = Box(w, "WrapBox", col, -120, -115, 220, 120);
        wrap.AddComponent(new Image { Color = new Color32(44, 48, 64), CornerRadius = 6 });
        var wrapped = Text(w, "Wrapped", wrap, 0, 0, 210, 112, "Wrapping breaks lines at word boundaries within the width of the rectangle.", 16, TextAlign.TopLeft);
        // With best fit off the text stays at size 16 and has to wrap instead of shrinking.
        wrapped.BestFit = false;
        // the nine alignments
        var grid = Box(w, "Alignments", col, 125, -115, 230, 120);
        grid.AddComponent(new Image { Color = new Color32(44, 48, 64), CornerRadius = 6 });
        // The cast of i to TextAlign below relies on the enum's values 0 to 8 running in this
        // order, row by row from top left; i = 5, for example, must be the right alignment for "R"
        // to sit correctly.
        var names = new[] { "TL", "T", "TR", "L", "C", "R", "BL", "B", "BR" };
        for (var i = 0; i < 9; i++)
        {
            // All nine labels fill the same 220 by 110 rectangle, so alignment alone keeps them
            // apart. A wrong alignment shows up as overlapping letters.
            var l = Text(w, "Align" + names[i], grid, 0, 0, 220, 110, names[i], 16, (TextAlign)i, new Color32(255, 210, 63));
            l.BestFit = false;
        }
        // The eight-digit colour carries alpha in its last two digits: hex 80 is 128 of 255, about
        // half.
        Text(w, "Bold", col, 0, -200, 470, 30, "Regular, <b>bold</b>, <color=#A000FF>violet</color>, <color=#56EFF380>half-clear cyan</color>.", 18, TextAlign.Center);
    }

    private static void BuildControls(World w, SceneObject canvas)
    {
        var col = Box(w, "Controls", canvas, -220, -250, 820, 180);
        col.AddComponent(new Image { Color = Panel, CornerRadius = 12 });
        Text(w, "ControlsCaption", col, -300, 70, 180, 24, "Controls", 18, TextAlign.Left, Accent);

        var play = Box(w, "PlayButton", col, -320, 25, 150, 46);
        play.AddComponent(new Image { Color = Violet, CornerRadius = 10 });
        var playButton = play.AddComponent(new Button());
        var playText = Text(w, "PlayText", play, 0, 0, 150, 46, "<b>PLAY</b>", 20, TextAlign.Center);
        // The handler captures playText, so the label must be created before it. The caption then
        // stays changed, which shows that the click arrived.
        playButton.onClick.Add(() => playText.Text = "<b>CLICKED</b>");
        var off = Box(w, "DisabledButton", col, -160, 25, 150, 46);
        off.AddComponent(new Image { Color = Violet, CornerRadius = 10 });
        off.AddComponent(new Button { Interactable = false });
        Text(w, "DisabledText", off, 0, 0, 150, 46, "Disabled", 18, TextAlign.Center);
        var big = Box(w, "ScaledButton", col, 0, 25, 150, 46);
        // Size stays 150 by 46; the scale alone enlarges the button, to about 168 by 51.5, and its
        // label is a child of the same object.
        big.VisualScale = 1.12f;
        big.AddComponent(new Image { Color = new Color32(40, 160, 90), CornerRadius = 10, OutlineWidth = 2, OutlineColor = Color32.White });
        big.AddComponent(new Button());
        Text(w, "ScaledText", big, 0, 0, 150, 46, "Scaled ×1.12", 18, TextAlign.Center);

        var slider = Box(w, "Volume", col, 170, 25, 150, 22);
        slider.AddComponent(new Slider { Value = 0.6f });

        var input = Box(w, "NameInput", col, -280, -40, 240, 42);
        input.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = 8, OutlineWidth = 2, OutlineColor = Accent });
        // Mixes Cyrillic with an accented Latin name, so the font has to cover both in one field.
        input.AddComponent(new TextInput { Text = "Игрок João", FontSize = 20 });
        w.Selection.Set(input); // shows the caret

        var empty = Box(w, "EmptyInput", col, -20, -40, 240, 42);
        empty.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = 8, OutlineWidth = 1, OutlineColor = new Color32(90, 98, 124) });
        empty.AddComponent(new TextInput { Placeholder = "Your name…", FontSize = 20 });

        var drop = Box(w, "Language", col, 330, 25, 140, 34);
        var dd = drop.AddComponent(new Dropdown { Options = ["English", "Português", "Русский"], FontSize = 16 });
        // Indexes count from zero, so 1 selects "Português"; the options are set first so that the
        // index has an entry. Opening the list here shows it without a click.
        dd.SetValueWithoutNotify(1);
        dd.IsOpen = true;
    }

    private static void BuildLists(World w, SceneObject canvas)
    {
        var col = Box(w, "Lists", canvas, 420, 0, 400, 640);
        col.AddComponent(new Image { Color = Panel, CornerRadius = 12 });
        Text(w, "ListsCaption", col, 0, 296, 380, 26, $"Scroll view: {ScrollEntries:N0} entries", 18, TextAlign.Center, Accent);

        var viewport = Box(w, "ScrollViewport", col, 0, 130, 370, 268);
        // With the pivot on the top edge, the position set next replaces the one given to Box: the
        // top sits at 280 and the 268 height ends at 12, just above the grid.
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.LocalPosition = new Vector3(0, 280, 0);
        viewport.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = 8 });
        var content = w.Create("ScrollContent", viewport);
        content.Pivot = new Vector2(0.5f, 1f);
        // The height starts at 0 because FitContent derives it from the rows: 10,000 of 40, 9,999
        // gaps of 4 and 8 of padding come to 440,004.
        content.Size = new Vector2(360, 0);
        var layout = content.AddComponent(new VerticalLayout { Spacing = 4, FitContent = true, PaddingTop = 4, PaddingBottom = 4 });
        // Each entry is three objects, a row, a picture and a label, so this loop creates 30,000.
        // That load is the point of the list, and it makes any work added here costly.
        for (var i = 0; i < ScrollEntries; i++)
        {
            var row = Box(w, "Entry" + i, content, 0, 0, 352, 40);
            row.AddComponent(new Image { Color = i % 2 == 0 ? new Color32(36, 40, 54) : new Color32(30, 34, 46), CornerRadius = 6 });
            Box(w, "EntryPicture", row, -150, 0, 48, 36).AddComponent(new Image { Picture = Item(i), PreserveAspect = true });
            var l = Text(w, "EntryText", row, 30, 0, 250, 36, $"Entry <b>#{i + 1}</b>  <color=#8890A8>item {i % 17}</color>", 16);
            l.BestFit = false;
        }
        // The layout has to run before the scroll below; until then the content is 0 high and
        // there is nothing to scroll through.
        layout.Apply();
        var sv = viewport.AddComponent(new ScrollView { Content = content });
        content.LocalPosition = new Vector3(0, 0, 0);
        // 44 is the row height of 40 plus the spacing of 4, so the offset is 4999 rows, which
        // brings entry #5000 to the top. Change it together with either value.
        sv.ScrollTo(44 * 4999);

        // grid of pictures
        var grid = Box(w, "Grid", col, 0, -68, 370, 130);
        grid.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = 8 });
        // Four cells of 84 and three gaps of 6 take 354 of the 370 width. Eight cells make two
        // rows: 4 + 60 + 6 + 60 fills the 130 height exactly, so a third row would not fit.
        grid.AddComponent(new GridLayout { CellSize = new Vector2(84, 60), Spacing = new Vector2(6, 6), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, CenterHorizontally = true, PaddingTop = 4 });
        for (var i = 0; i < 8; i++) Box(w, "Cell" + i, grid, 0, 0, 84, 60).AddComponent(new Image { Picture = Item(i + 20), PreserveAspect = true });

        // a horizontal strip inside a mask, wider than the mask
        var mask = Box(w, "StripMask", col, 0, -180, 370, 80);
        mask.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = 8 });
        mask.AddComponent(new Mask());
        // The width comes from FitContent: 61 items of 90 and 60 gaps of 6 make 5850, far beyond
        // the 370-wide mask, so clipping is plain to see.
        var strip = Box(w, "Strip", mask, -60, 0, 10, 70);
        strip.AddComponent(new HorizontalLayout { Spacing = 6, FitContent = true });
        for (var i = 0; i < 61; i++)
        {
            var cell = Box(w, "StripItem" + i, strip, 0, 0, 90, 66);
            cell.AddComponent(new Image { Color = new Color32(44, 48, 64), CornerRadius = 6, OutlineWidth = 2, OutlineColor = i % 5 == 0 ? new Color32(255, 80, 80) : new Color32(70, 110, 255) });
            Box(w, "StripPicture", cell, 0, 0, 84, 60).AddComponent(new Image { Picture = Item(i), PreserveAspect = true });
        }
        // A child of the mask and not of the strip, so it marks the mask's centre wherever the
        // strip is moved.
        var marker = Box(w, "Marker", mask, 0, 0, 4, 80);
        marker.AddComponent(new Image { Color = new Color32(255, 210, 63) });

        // a half-faded group and a line
        var group = Box(w, "FadedGroup", col, -95, -258, 180, 60);
        // The image and the label below set no transparency of their own, so the fading seen on
        // both comes from the group.
        group.AddComponent(new CanvasGroup { Alpha = 0.45f });
        group.AddComponent(new Image { Color = Violet, CornerRadius = 10 });
        Text(w, "FadedText", group, 0, 0, 170, 56, "Canvas group 45%", 16, TextAlign.Center);
        // The points are local, in the same pixels as the boxes, and stay within the 180 by 60
        // area. The width is divided by PixelsPerUnit because the canvas scale is not applied to
        // it.
        var line = Box(w, "Line", col, 95, -258, 180, 60).AddComponent(new LineDrawer { UseWorldSpace = false, Width = 5 / View.PixelsPerUnit, Color = new Color32(255, 210, 63) });
        line.Points = [new(-80, -20, 0), new(-40, 20, 0), new(0, -20, 0), new(40, 20, 0), new(80, -20, 0)];
    }
}
