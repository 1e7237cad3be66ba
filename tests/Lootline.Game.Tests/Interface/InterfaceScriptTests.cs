/*
 * Drives the real main screen through page changes, refreshes, language switches and the Escape
 * key, and reads the results from scene objects and label texts. Pages are known by index: SetPage
 * switches panels and title, actualyPage holds the current index, and page 4, selling, lies over
 * page 2, the inventory. UpdateAll rewrites the labels from the player's state, so tests that
 * change the player directly call it or wait for the timed refresh. Each test has its own host.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>Pages, titles and the interface refresh on the real main screen.</summary>
public class InterfaceScriptTests
{
    /// <summary>Stands in for the case page's controller.</summary>
    private sealed class FakeCaseScreen : Component, ICaseScreen
    {
        public int currentBtn { get; set; }
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Stores the value as the real controller would be expected to expose it, besides noting
        /// the call, so a later read of currentBtn sees the reset.
        /// </summary>
        public void ShowConfirm(int value) { Calls.Add($"ShowConfirm({value})"); currentBtn = value; }
        public void ClearCollection() => Calls.Add("ClearCollection");
        public SceneObject? PageObject => null;
        public bool Rolling => false;
        public bool Verifying => false;
    }

    /// <summary>
    /// Reads the panel's own active flag, which does not take its parents into account.
    /// </summary>
    private static bool Shown(InterfaceScript s, int page) => s.page[page]!.ActiveSelf;

    [Fact]
    public void StartsOnTheCollectionsPageWithOnlyItsPanelShown()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        Assert.Equal(0, s.actualyPage);
        Assert.Equal([true, false, false, false, false, false, false], Enumerable.Range(0, 7).Select(i => Shown(s, i)));
        Assert.Equal("COLLECTIONS", host.TextOf("Title"));
        Assert.Same(s.page[0], s.GetPage());
    }

    [Fact]
    public void TheSellPageOpensOverTheInventoryAndGoingBackRebuildsTheGrid()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        s.SetPage(2);
        Assert.True(s.invLoaded);
        // Cleared by hand so that finding it true again after the return to page 2 proves the grid
        // was rebuilt.
        s.invLoaded = false;

        s.SetPage(4);
        Assert.True(Shown(s, 2));
        Assert.True(Shown(s, 4));
        Assert.Equal("SELL ITEMS", host.TextOf("Title"));

        s.SetPage(2);
        Assert.False(Shown(s, 4));
        Assert.True(Shown(s, 2));
        Assert.True(s.invLoaded); // rebuilt

        // leaving the sell page for another page does not leave the inventory showing underneath
        s.SetPage(4);
        s.SetPage(5);
        Assert.Equal([false, false, false, false, false, true, false], Enumerable.Range(0, 7).Select(i => Shown(s, i)));
    }

    [Fact]
    public void ChangingPageScrollsTheInventoryBackToItsTop()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        s.SetPage(2);
        // Both coordinates start away from zero to show that only the vertical one is reset: (5,
        // 120) becomes (5, 0).
        s.inventoryParent!.LocalPosition = new Vector3(5, 120, 0);
        s.SetPage(3);
        Assert.Equal(new Vector3(5, 0, 0), s.inventoryParent.LocalPosition);
        Assert.True(Shown(s, 3));
        Assert.False(Shown(s, 2));
    }

    [Fact]
    public void PageChangesAreRefusedDuringAnOpeningAndOutsideTheSevenPages()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        s.SetPage(5);
        // While a case is being opened, SetPage returns without changing anything, so page 5
        // stays.
        host.Player().openingCase = true;
        s.SetPage(0);
        Assert.Equal(5, s.actualyPage);
        host.Player().openingCase = false;
        // The two nearest indexes outside the range, 7 and -1, are ignored rather than thrown on.
        s.SetPage(s.page.Length);
        s.SetPage(-1);
        Assert.Equal(5, s.actualyPage);
        Assert.True(Shown(s, 5));
    }

    [Fact]
    public void LeavingTheCasePageResetsItsButtonsAndForgetsTheCollection()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        // Starts with button 2 chosen, so the reset to 0 on leaving the page is a real change.
        var cases = host.Get("GameManager").AddComponent(new FakeCaseScreen { currentBtn = 2 });
        s.cs = cases; // in place of the real case page's controller
        s.SetPage(1);
        Assert.Empty(cases.Calls);
        s.SetTitle("CASE: NIGHT");
        s.UpdateAll();
        Assert.Equal("CASE: NIGHT", host.TextOf("Title")); // the refresh keeps the case title on page 1
        s.SetPage(0);
        Assert.Equal(["ShowConfirm(0)", "ClearCollection"], cases.Calls);
        s.SetPage(6);
        // Going from page 0 to page 6 clears the collection again but does not reset the buttons a
        // second time.
        Assert.Equal(["ShowConfirm(0)", "ClearCollection", "ClearCollection"], cases.Calls);
    }

    [Fact]
    public void AFullLevelIsLevelledUpByTheRefreshWhoseNestedRefreshShowsTheNewRank()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        var p = host.Player();
        // The refresh itself levels the player up: 250 experience becomes level 2 with 0
        // experience.
        p.exp = 250;
        s.UpdateAll();
        Assert.Equal(2, p.level);
        Assert.Equal(0, p.exp);
        // the nested refresh ran to its end inside the outer one: the bar shows the new level, not the old
        Assert.Equal("EXP: 0", host.TextOf("NavProfileExp"));
        // Rank pictures are indexed from 0 and levels from 1, so level 2 has picture 1.
        Assert.Equal(s.ranks[1], s.navProfileIcon!.Picture);

        // Level 18 is the last, so a large amount of experience neither raises the level nor is
        // used up.
        p.level = 18;
        p.exp = 27500;
        s.UpdateAll();
        Assert.Equal(18, p.level);
        Assert.Equal(27500, p.exp);
    }

    [Fact]
    public void TheNavigationBarShowsTheRankNameAndWholeExperience()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        var p = host.Player();
        // The fraction is cut off, not rounded: 99.9 is shown as 99, so the bar never promises a
        // point not yet earned.
        p.exp = 99.9f;
        p.playerName = "Nova";
        p.level = 3;
        s.UpdateAll();
        Assert.Equal("EXP: 99", host.TextOf("NavProfileExp"));
        Assert.Equal("NOVA", host.TextOf("NavProfileName"));
        Assert.Equal("rank?level=3", s.navProfileIcon!.Picture!.Key);
        Assert.Equal(18, s.ranks.Length);
    }

    [Fact]
    public void ALevelAboveTheRankPicturesIsLoweredToTheLast()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        host.Player().level = 19;
        // Asking for the picture also corrects the player: level 19 is written back as 18, whose
        // picture is at index 17.
        Assert.Same(s.ranks[17], s.GetRankImage());
        Assert.Equal(18, host.Player().level);
    }

    [Fact]
    public void GoldIsShownWithOneDecimalAndTheCurrencyAndRefreshedEveryTenSeconds()
    {
        var culture = CultureInfo.CurrentCulture;
        // The amount is formatted with the current culture, so the decimal point is fixed here and
        // the old culture is put back in the finally block, even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = ShellHost.Create();
            Assert.Equal("250.0 G", host.Interface().goldTxt[0]!.Text);
            host.Player().gold = 1234.56f; // changed without a refresh
            // 9.5 seconds stay short of the ten-second refresh; 0.6 more make 10.1 and pass it.
            // The new amount is then rounded to one decimal, 1234.56 to 1234.6.
            host.RunFor(9.5f);
            Assert.Equal("250.0 G", host.Interface().goldTxt[0]!.Text);
            host.RunFor(0.6f);
            Assert.Equal("1234.6 G", host.Interface().goldTxt[0]!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheMenuOpensItsPagesAndPicksTheLanguageOfItsLabels()
    {
        using var host = ShellHost.Create("pt-BR");
        Assert.Equal(["Início", "Inventário", "Melhorias", "Minigame", "Aprimorar", "Batalhas", "Estatísticas"], host.Interface().menuMgr!.texts.Select(t => t!.Text));
        host.Click("MenuUpgrade");
        Assert.Equal(6, host.Interface().actualyPage);
        host.Click("MenuMinigame");
        Assert.Equal(5, host.Interface().actualyPage);
        host.Click("MenuInventory");
        Assert.Equal(2, host.Interface().actualyPage);
        host.Click("MenuHome");
        Assert.Equal(0, host.Interface().actualyPage);
        host.Click("SettingsButton");
        Assert.Equal(3, host.Interface().actualyPage);
    }

    [Fact]
    public void SwitchingTheLanguageRelabelsEverythingAtOnce()
    {
        using var host = ShellHost.Create();
        host.Interface().SetPage(3);
        host.Get("GameManager").GetComponent<SettingsScript>()!.OpenAbout();
        host.Step();
        Assert.Equal("About Lootline", host.TextOf("AboutTitle"));
        var list = host.Languages();
        // Set takes a position in the language list, so the prefix is looked up first instead of
        // relying on the order.
        list.Set(list.languagesPrefix!.IndexOf("ru_RU"));
        Assert.Equal("ru_RU", host.Prefs.GetString("language"));
        Assert.Equal("НАСТРОЙКИ", host.TextOf("Title"));
        Assert.Equal("Главная", host.TextOf("MenuHomeText"));
        Assert.Equal("Музыка", host.TextOf("MusicLabel"));
        Assert.Equal("Язык", host.TextOf("LanguageLabel"));
        Assert.Equal("Об игре Lootline", host.TextOf("AboutTitle")); // a panel outside the refresh's own list
        Assert.Equal("Улучшить", host.TextOf("UpgradeTapButtonText"));
    }

    [Fact]
    public void EscapeClosesTheFrontPanelFirstThenGoesBack()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        s.SetPage(6);
        host.Get("GameManager").GetComponent<SettingsScript>()!.OpenTerms();
        // Now the message lies over the terms panel, which lies over page 6; three presses of
        // Escape must take them off in that order.
        host.Get("Dialog").GetComponent<DialogView>()!.Report("Something failed.");

        host.PressKey(Key.Escape);
        Assert.False(host.Get("Dialog").ActiveSelf);
        Assert.True(host.Get("TermsPanel").ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(host.Get("TermsPanel").ActiveSelf);
        Assert.Equal(6, s.actualyPage);
        host.PressKey(Key.Escape);
        Assert.Equal(0, s.actualyPage);

        // From the sell page Escape returns to the inventory beneath it, not to page 0 as it does
        // from page 6.
        s.SetPage(2);
        s.SetPage(4);
        host.PressKey(Key.Escape);
        Assert.Equal(2, s.actualyPage);
    }

    [Fact]
    public void AfterPickingALanguageEscapeStillLeavesTheSettings()
    {
        using var host = ShellHost.Create();
        var s = host.Interface();
        s.SetPage(3);
        var list = host.Get("LanguageDropdown").GetComponent<Dropdown>()!;

        host.Click("LanguageDropdown");
        Assert.True(list.IsOpen);
        host.PressKey(Key.Escape); // an open list closes first
        Assert.False(list.IsOpen);
        Assert.Equal(3, s.actualyPage);

        host.Click("LanguageDropdown");
        // Clicks the middle of the third entry, index 2, where the open list draws it; picking an
        // entry also closes the list.
        host.ClickWorld(list.OptionRect(2).Center);
        Assert.Equal("ru_RU", host.Languages().actual);
        Assert.False(list.IsOpen);
        host.PressKey(Key.Escape); // the list is still the selected control, but closed
        Assert.Equal(0, s.actualyPage);
    }
}
