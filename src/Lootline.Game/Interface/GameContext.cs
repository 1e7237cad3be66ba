using Lootline.Engine.Scene;
using Lootline.Game.Content;
using Lootline.Game.Foundation;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Lootline.Game.Services;
using Lootline.Game.UiKit;
using Lootline.Rules;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Interface;

/// <summary>
/// What the main screen's pages and panels share, built once when the screen starts and handed to each of them:
/// the rules' state, the catalogue and the timers, the language, the cloud sync, the adverts and the leaderboards,
/// the interface and its dialog. Parts of the screen that are built later fill their entry in as they are made.
/// </summary>
public sealed class GameContext
{
    public GameContext(World world, GameSettings settings, ContentCatalog content, LanguageManager languages)
    {
        World = world;
        Settings = settings;
        Content = content;
        Languages = languages;
    }

    public World World { get; }
    public GameSettings Settings { get; }
    public ContentCatalog Content { get; }
    public LanguageManager Languages { get; }

    /// <summary>The current language.</summary>
    public Language Language => Languages.Actual();

    /// <summary>The screen's random source as the rules take it.</summary>
    public IRandomSource Random => EngineRandom.For(World.Services.Random);

    /// <summary>The "GameManager" object and what it carries.</summary>
    public SceneObject GameManager { get; internal set; } = null!;
    public Player.Player Player { get; internal set; } = null!;
    public WeaponManager Catalogue { get; internal set; } = null!;
    public ISavedTimers Timers { get; internal set; } = null!;
    public GPGSAuthentication CloudSync { get; internal set; } = null!;

    /// <summary>Where single openings take their random numbers (verified by the game service when it answers).</summary>
    public VerifiedOpenings Fairness { get; internal set; } = null!;
    public AdManager Adverts { get; internal set; } = null!;
    public HouseAdvertService HouseAdverts { get; internal set; } = null!;

    /// <summary>The rules' state: wallet, progression, counters, tap upgrades, inventory.</summary>
    public GameState State => Player.State;

    /// <summary>The game services' side of the rules' events (leaderboards, cloud copy).</summary>
    public GameServiceReports Reports { get; internal set; } = null!;

    /// <summary>The interface and what it shows; set as the screen is built.</summary>
    public InterfaceScript Interface { get; internal set; } = null!;
    public DialogView? Dialog { get; internal set; }
    public SettingsScript? SettingsPanel { get; internal set; }
    public ICaseScreen? Cases { get; internal set; }
    public ICollectionBrowser? Browser { get; internal set; }
    public ITradeUps? Crafting { get; internal set; }
    public ICalendarPopUp? Calendar { get; internal set; }
    public LeaderboardView? Leaderboards { get; internal set; }

    /// <summary>The main screen's pages, in their registration order.</summary>
    public PageRegistry Pages { get; internal set; } = PageRegistry.Empty;
}
