using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game;

/// <summary>The game's screens and the one it starts on.</summary>
public static class GameApp
{
    public const string SplashScreen = "Splash";
    public const string MainScreen = "Main";

    public static string FirstScreen => SplashScreen;

    public static void RegisterScreens(ScreenRegistry screens)
    {
        screens.Register(SplashScreen, BuildPlaceholder);
        screens.Register(MainScreen, BuildPlaceholder);
    }

    // Stands in until the real screens are built.
    private static void BuildPlaceholder(World world)
    {
        var canvas = world.Create("Canvas");
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        canvas.AddComponent(new Image { Color = new Color32(18, 20, 28) });
        var title = world.Create("Title", canvas);
        title.Size = new Vector2(800, 120);
        title.LocalPosition = new Vector3(0, 80, 0);
        title.AddComponent(new Label { Text = "<b>LOOTLINE</b>", FontSize = 72, Color = new Color32(86, 239, 243) });
        var button = world.Create("StartButton", canvas);
        button.Size = new Vector2(280, 70);
        button.LocalPosition = new Vector3(0, -80, 0);
        button.AddComponent(new Image { Color = new Color32(160, 0, 255), CornerRadius = 14 });
        var b = button.AddComponent(new Button { Shortcut = Engine.Input.Key.Enter });
        var text = world.Create("Text", button);
        text.Size = button.Size;
        var label = text.AddComponent(new Label { Text = "PLAY", FontSize = 32 });
        b.onClick.Add(() => label.Text = "CLICKED");
    }
}
