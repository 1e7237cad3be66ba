/*
 * Builds the real main screen in a headless host and checks the wiring of its shared context. The
 * builder runs inside the scene callback, which keeps its result for the test. The checks compare
 * references, because two parts holding separate copies of a player or dialog would drift apart
 * unnoticed. The first group compares the context with the scene's components, the second with
 * fields of parts that were built before the objects they need.
 */
using Lootline.Engine.Hosting;
using Lootline.Game.Composition;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The main screen's shared context: built once, and what the parts are handed instead of looking it up.</summary>
public sealed class GameContextTests
{
    [Fact]
    public void The_context_holds_the_screens_own_parts_and_hands_them_to_those_built_before_them()
    {
        using var host = new HeadlessHost();
        ShellHost.WriteBuiltInLanguages(host);
        MainScreenContext? built = null;
        // The callback does not run at registration but when the scene is opened, so built is null
        // until Open and Step have been called.
        host.Register("Main", w => built = MainScreenBuilder.Build(w, GameSettings.Load(w.Services), ContentCatalog.Load()));
        host.Open("Main");
        host.Step();
        var game = built!.Game;
        var gm = host.Get("GameManager");

        Assert.Same(gm.GetComponent<Game.Player.Player>(), game.Player);
        Assert.Same(game.Player.State, game.State);
        Assert.Same(gm.GetComponent<Game.Items.WeaponManager>(), game.Catalogue);
        // The game state and the screen must share one catalogue, or a weapon could be looked up
        // in two different lists.
        Assert.Same(game.Catalogue, game.State.Catalogue);
        Assert.Same(gm.GetComponent<Game.Cases.CollectionTimers>(), game.Timers);
        Assert.Same(gm.GetComponent<Game.Services.GPGSAuthentication>(), game.CloudSync);
        Assert.Same(gm.GetComponent<Game.Services.AdManager>(), game.Adverts);
        Assert.Same(host.Get("Interface").GetComponent<InterfaceScript>(), game.Interface);
        Assert.Same(host.Get("LanguageManager").GetComponent<Game.Localization.LanguageManager>(), game.Languages);
        Assert.Same(host.Get("Dialog").GetComponent<DialogView>(), game.Dialog);
        Assert.NotNull(game.Leaderboards);
        Assert.NotNull(game.Calendar);
        Assert.Equal(GamePages.Names, game.Pages.Names);

        // what the parts built before the dialog, the calendar and the browser got handed afterwards
        var ui = game.Interface;
        // These fields cannot be filled while their owners are being built; a missed hand-over
        // would leave them null and fail here.
        Assert.Same(game.Dialog, game.Player.dialogView);
        Assert.Same(game.Dialog, Assert.IsType<Game.Cases.CaseScript>(game.Cases).dialogView);
        Assert.Same(game.Calendar, ui.calendar);
        Assert.Same(game.Calendar, game.Player.rView);
        Assert.Same(game.HouseAdverts, ui.houseAdverts);
        Assert.Same(game.Browser, Assert.IsType<Game.Crafting.CraftingManager>(game.Crafting).collectionManager);
        Assert.Same(host.Get("TermsPanel"), ui.termsPanel);
        Assert.Same(host.Get("PatchNotesPanel"), ui.patchNotesPanel);
        Assert.NotNull(ui.weaponInfoManager);
        Assert.Same(game.SettingsPanel, ui.settings);
    }
}
