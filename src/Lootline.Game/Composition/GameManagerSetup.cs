using Lootline.Engine.Scene;
using Lootline.Game.Bots;
using Lootline.Game.Cases;
using Lootline.Game.Player;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Services;

namespace Lootline.Game.Composition;

/// <summary>Builds the main screen's "GameManager" object with the player and the components beside it.</summary>
public static class GameManagerSetup
{
    public const string ObjectName = Player.Player.ScreenObjectName;

    /// <summary>
    /// Creates the live "GameManager" with, in this order, <see cref="DataMaster"/>, <see cref="Player.Player"/>,
    /// <see cref="WeaponManager"/>, <see cref="WeaponInfoManager"/>, <see cref="CollectionTimers"/>, <see cref="OfflineBot"/>,
    /// <see cref="OnlineBot"/> (both bots configured from "bots.json"), <see cref="SettingsScript"/>,
    /// <see cref="GPGSAuthentication"/>, the house adverts and <see cref="AdManager"/>, and wires them together. The clock
    /// wakes first, so it has its dates before the player loads the save (at the next frame's start).
    /// Components of other objects (interface, patch notes, reward calendar, collection browser, dialog) are handed
    /// to the player and the timers by the main screen's builder once it has made them.
    /// </summary>
    public static SceneObject Build(World world, ContentCatalog content, GameSettings settings) =>
        Build(world, content, settings, new GameContext(world, settings, content, new Localization.LanguageManager()));

    /// <summary>As <see cref="Build(World, ContentCatalog, GameSettings)"/>, filling <paramref name="game"/>'s entries for what it makes.</summary>
    public static SceneObject Build(World world, ContentCatalog content, GameSettings settings, GameContext game)
    {
        var manager = world.Create(ObjectName);
        var clock = manager.AddComponent(new DataMaster());
        var player = manager.AddComponent(new Player.Player { Settings = settings });
        var catalogue = manager.AddComponent(new WeaponManager { weapons = [.. content.Weapons] });
        player.State.Catalogue = catalogue;
        manager.AddComponent(new WeaponInfoManager { weapons = [.. content.WeaponInfos] });
        var timers = manager.AddComponent(new CollectionTimers());
        var bots = BotSettings.Shipped;
        var offline = manager.AddComponent(IdleBot.Configure(new OfflineBot(), bots.Offline));
        var online = manager.AddComponent(IdleBot.Configure(new OnlineBot(), bots.Online));
        manager.AddComponent(new SettingsScript());
        var cloud = manager.AddComponent(new GPGSAuthentication { player = player, timers = timers });
        game.Fairness = manager.AddComponent(new VerifiedOpenings { services = cloud });
        var adverts = manager.AddComponent(new HouseAdvertService
        {
            collections = [.. content.Collections],
            weapons = catalogue,
            rewardedSeconds = settings.AdvertRewardedSeconds,
            skipAfterSeconds = settings.AdvertSkipAfterSeconds,
            videoSeconds = settings.AdvertVideoSeconds,
        });
        var ads = manager.AddComponent(new AdManager { service = adverts, androidId = settings.AdvertGameIdDesktop, iosId = settings.AdvertGameIdDesktop });

        player.timers = timers;
        timers.player = player;
        timers.dataMgr = clock;
        offline.data = clock;

        game.GameManager = manager;
        game.Player = player;
        game.Catalogue = catalogue;
        game.Timers = timers;
        game.CloudSync = cloud;
        game.Adverts = ads;
        game.HouseAdverts = adverts;
        // the leaderboards and the cloud copy hear of openings, drops and trade-ups from the rules
        game.Reports = new GameServiceReports(player.State, () => cloud.IsDestroyed ? null : cloud,
            () => game.Dialog ?? player.dialogView, () => game.Languages.IsDestroyed ? null : game.Language);
        // the player's history of openings, trade-ups, sales and rewards, in its own database beside the save
        History.HistoryKeeper.Attach(manager, game);
        return manager;
    }
}
