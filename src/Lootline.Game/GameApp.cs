/*
 * Registers the splash and main screens under constant names, each with the method that builds it,
 * and starts on the splash.
 */
using Lootline.Engine.Scene;
using Lootline.Game.Composition;
using Lootline.Game.Localization;
using Lootline.Game.Splash;

namespace Lootline.Game;

/// <summary>The game's screens and the one it starts on.</summary>
public static class GameApp
{
    public const string SplashScreen = "Splash";
    public const string MainScreen = "Main";

    public static string FirstScreen => SplashScreen;

    public static void RegisterScreens(ScreenRegistry screens)
    {
        // Qualified because SplashScreen alone means the string constant here.
        screens.Register(SplashScreen, Splash.SplashScreen.Build);
        screens.Register(MainScreen, MainScreenBuilder.Build);
    }
}
