/*
 * Tests that a page added to the page list works like a shipped one and that a faulty list is
 * refused. Open builds a headless main screen, with or without an extra page, and the tests then
 * click, press keys and look objects up by name. The start page is chosen through the host options
 * that the same helper passes on. The last test needs no screen: it creates registries directly
 * and expects the constructor to throw.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Composition;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>Pages that register themselves: the menu, titles, Escape, the language refresh and --page walk the list.</summary>
public sealed class PageRegistryTests
{
    /// <summary>A page as a later feature adds one: this class, one registration line, its language keys.</summary>
    private sealed class TrophyPage : IPage
    {
        /// <summary>
        /// Page numbers run from 0 without gaps, so the count of shipped pages is the next free
        /// number: eleven pages hold 0 to 10 and this one gets 11.
        /// </summary>
        public int Number { get; } = GamePages.Create().Count;
        public string Name => "trophies";
        public string ObjectName => "TrophyPage";
        public MenuEntry Menu { get; } = new(9, "trophies_menu", "star", "MenuTrophies");
        public int Refreshes { get; private set; }

        public void Build(MainScreenContext ctx) =>
            ctx.Ui.Label(ctx.Page(Number), "TrophyCount", "", new(300, 40), new(0, 0), Theme.BodySize, Theme.Text);

        public void RefreshLanguage(InterfaceScript ui) => Refreshes++;
    }

    private static HeadlessHost Open(IReadOnlyDictionary<string, string>? options = null, TrophyPage? extra = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Options = options ?? new Dictionary<string, string>() });
        ShellHost.WriteBuiltInLanguages(host);
        host.Register("Main", w =>
        {
            // Null leaves the choice of pages to the builder; an extra page goes after the shipped
            // ones, where its number belongs.
            var pages = extra == null ? null : new PageRegistry([.. GamePages.Create().All, extra]);
            MainScreenBuilder.Build(w, GameSettings.Load(w.Services), ContentCatalog.Load(), pages);
        });
        host.Open("Main");
        host.Step(2);
        // A terms panel open at the start is confirmed first, so that later clicks and Escape meet
        // the page and not the panel.
        if (host.Find("TermsPanel") is { ActiveSelf: true }) host.Press("TermsConfirmButton");
        return host;
    }

    [Fact]
    public void An_added_page_gets_its_panel_menu_entry_title_escape_and_language_refresh()
    {
        var trophies = new TrophyPage();
        using var host = Open(extra: trophies);
        Assert.NotNull(host.Find("TrophyPage")?.Find("TrophyCount"));
        Assert.Equal(["MenuHome", "MenuInventory", "MenuUpgrade", "MenuMinigame", "MenuUpgrader", "MenuBattles", "MenuStatistics", "MenuTrophies"],
            host.Get("BottomMenu").Children.Where(c => c.Name.StartsWith("Menu", StringComparison.Ordinal)).Select(c => c.Name));

        host.Click("MenuTrophies");
        Assert.Equal(trophies.Number, host.Interface().actualyPage);
        Assert.True(host.Get("TrophyPage").ActiveSelf);
        Assert.False(host.Get("CollectionsPage").ActiveSelf);
        // Opening the page may already have refreshed it, so the count is taken here and the check
        // is on the difference of one.
        var refreshed = trophies.Refreshes;
        host.Interface().UpdateAll();
        Assert.Equal(refreshed + 1, trophies.Refreshes);

        host.PressKey(Key.Escape);
        Assert.Equal(0, host.Interface().actualyPage);
        Assert.False(host.Get("TrophyPage").ActiveSelf);
    }

    [Theory]
    [InlineData("inventory", InterfaceScript.InventoryPage)]
    [InlineData("upgrade", InterfaceScript.UpgradePage)]
    [InlineData("upgrader", 7)]
    [InlineData("battles", 8)]
    [InlineData("no_such_page", InterfaceScript.CollectionsPage)]
    public void The_page_option_opens_a_registered_page_at_the_start(string name, int shown)
    {
        using var host = Open(new Dictionary<string, string> { [GamePages.StartPageOption] = name });
        Assert.Equal(shown, host.Interface().actualyPage);
        Assert.True(host.Interface().page[shown]!.ActiveSelf);
        // The unknown name lands on page 0, and it must also leave a log line that quotes it.
        if (shown == 0) Assert.Contains(host.Log.Lines, l => l.Contains("--page names no page: \"no_such_page\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_seven_pages_keep_their_numbers_and_a_list_with_a_gap_or_a_repeated_name_is_refused()
    {
        Assert.Equal(["collections", "opening_case", "inventory", "settings", "sell_items", "minigame", "upgrade", "upgrader", "battles", "statistics", "collection_book"], GamePages.Names);
        var seven = GamePages.Create().All;
        // Taking out number 3 leaves 2 followed by 4, which the constructor refuses.
        Assert.Throws<InvalidOperationException>(() => new PageRegistry([.. seven.Where(p => p.Number != 3)]));
        // The two added pages continue the numbering with 11 and 12, so their shared name is what
        // causes the exception.
        Assert.Throws<InvalidOperationException>(() => new PageRegistry([.. seven, new TrophyPage(), new SecondTrophyPage()]));
    }

    private sealed class SecondTrophyPage : IPage
    {
        public int Number { get; } = GamePages.Create().Count + 1;
        public string Name => "trophies";
        public string ObjectName => "SecondTrophyPage";
        /// <summary>
        /// Stays empty because the registry throws before a screen is built.
        /// </summary>
        public void Build(MainScreenContext ctx) { }
    }
}
