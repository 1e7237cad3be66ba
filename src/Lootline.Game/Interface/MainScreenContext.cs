using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// What a page builder of the main screen gets: the canvas, the seven page panels, the interface, the
/// player and the other shared components, and the <see cref="Ui"/> factory. Inside a page panel,
/// numbers are reference pixels with the origin at the panel's centre (y up); a panel is
/// <see cref="PageSize"/> big and sits between the title bar and the bottom menu.
/// </summary>
public sealed class MainScreenContext
{
    public MainScreenContext(World world, Ui ui, SceneObject canvas, InterfaceScript interfaceScript, LanguageManager languages,
        GameSettings settings, ContentCatalog content)
    {
        World = world;
        Ui = ui;
        Canvas = canvas;
        Interface = interfaceScript;
        LanguageManager = languages;
        GameSettings = settings;
        Content = content;
    }

    /// <summary>What the pages and panels share while the screen runs (built once, handed to each of them).</summary>
    public GameContext Game { get; internal set; } = null!;

    /// <summary>The heights of the title bar and of the bottom menu, in reference pixels.</summary>
    public const float NavBarHeight = 72;
    public const float MenuHeight = 88;

    /// <summary>The size of every page panel.</summary>
    public static readonly Vector2 PageSize = new(1280, 560);

    public World World { get; }
    public Ui Ui { get; }
    /// <summary>The interface canvas (the "Interface" object, scaled so its numbers are reference pixels).</summary>
    public SceneObject Canvas { get; }
    public InterfaceScript Interface { get; }
    public LanguageManager LanguageManager { get; }
    public GameSettings GameSettings { get; }
    public ContentCatalog Content { get; }

    /// <summary>The page panels by index (0 collections ... 6 upgrades); the same array as <see cref="InterfaceScript.page"/>.</summary>
    public SceneObject[] Pages { get; internal set; } = [];
    /// <summary>The "GameManager" object (player, timers, catalogue and the other game components).</summary>
    public SceneObject GameManager { get; internal set; } = null!;
    public Player.Player Player { get; internal set; } = null!;
    public DialogView Dialog { get; internal set; } = null!;
    public SettingsScript Settings { get; internal set; } = null!;
    /// <summary>The sound-effects source (its volume follows the effects slider).</summary>
    public AudioSource Effects { get; internal set; } = null!;

    /// <summary>Controls one builder makes and another wires: the gold display and the settings button of the bar.</summary>
    public SceneObject? GoldDisplay { get; internal set; }
    public Button? SettingsButton { get; internal set; }
    public SceneObject? NavBar { get; internal set; }

    /// <summary>The settings page's card and controls, which the settings component and the account row take.</summary>
    public SceneObject? SettingsCard { get; internal set; }
    public Slider? EffectsSlider { get; internal set; }
    public Slider? MusicSlider { get; internal set; }
    public Dropdown? LanguageList { get; internal set; }
    public Button? TermsButton { get; internal set; }
    public Button? AboutButton { get; internal set; }
    public Button? SaveButton { get; internal set; }

    /// <summary>The current language.</summary>
    public Language Language => LanguageManager.Actual();

    public SceneObject Page(int index) => Pages[index];
}
