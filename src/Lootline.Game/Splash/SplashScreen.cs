/*
 * Assembles the splash objects under one canvas and hands the two images to SplashFade, which runs
 * the sequence from there and opens the main screen.
 */
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Splash;

/// <summary>Builds the splash screen: a dark backdrop, the background that fades in and out, the logo, and <see cref="SplashFade"/>.</summary>
public static class SplashScreen
{
    public static readonly Picture Logo = new("logo", 512, 256);

    public static void Build(World world)
    {
        var settings = GameSettings.Load(world.Services);
        var canvas = world.Create("SplashCanvas");
        // Lets sizes below be given in reference pixels: a width of PixelsPerUnit comes out as one
        // world unit.
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        // This backdrop is not handed to SplashFade, so it keeps its opacity while the background
        // above it only reaches 0.5.
        canvas.AddComponent(new Image { Color = new Color32(6, 7, 11) });

        var bg = world.Create("SplashBackground", canvas);
        bg.Size = canvas.Size;
        var bgImage = bg.AddComponent(new Image { Color = Theme.Purple, GradientBottom = Theme.Blue });

        var logo = world.Create("SplashLogo", canvas);
        logo.Size = new Vector2(Logo.Width, Logo.Height);
        var logoImage = logo.AddComponent(new Image { Picture = Logo, PreserveAspect = true });

        // Added last, with its fields already filled: its Awake starts the routine, which writes
        // the language files and sets both images to opacity 0.
        canvas.AddComponent(new SplashFade
        {
            splashLogo = [logoImage],
            bg = bgImage,
            loadLevel = GameApp.MainScreen,
            files = BuiltInLanguages.ReadAll(),
            repositoryBaseUrl = settings.LanguageRepositoryBaseUrl,
        });
    }
}
