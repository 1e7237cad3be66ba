/*
 * Checks the explanations on the upgrade page, their translations, the look of a disabled buy
 * button and the ways to close the gold panel. Each test opens its own main screen and reads
 * widgets by name. The language comes from the system language given to the host, and page texts
 * are compared after UpdateAll. Expected amounts are computed from the player's getTapEarned where
 * possible, so the card, the floating label and the earnings are held to one source.
 */
using System.Globalization;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Tests.Cases;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The upgrade page's own explanations, the gold help panel, and the player's texts in the player's language.</summary>
public sealed class UpgradePageAndGoldPanelTests
{
    /// <summary>
    /// The rank and requirement texts are matched by their beginning or by a part, since more text
    /// may follow, such as the cost after the required rank. Experience and name are compared
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Your rank: ", "Bronze I", "Requires Bronze IV", "EXP: ", "PLAYER")]
    [InlineData("pt-BR", "Seu rank: ", "Bronze I", "Requer Bronze IV", "XP: ", "JOGADOR")]
    [InlineData("ru-RU", "Ваш ранг: ", "Бронза I", "Нужен ранг Бронза IV", "ОПЫТ: ", "ИГРОК")]
    public void TheUpgradePageNamesTheRankAndEveryPlayerTextIsInTheLanguage(string culture, string rankLine, string rank,
        string requirement, string exp, string name)
    {
        using var host = ShellHost.Create(systemLanguage: culture);
        var ui = host.Interface();
        ui.SetPage(InterfaceScript.UpgradePage);
        ui.UpdateAll();
        Assert.StartsWith(rankLine, host.TextOf("UpgradeTapRank"));
        Assert.Contains(rank, host.TextOf("UpgradeTapRank"));
        Assert.StartsWith(requirement, host.TextOf("UpgradeTapRequirement"));
        Assert.Equal(exp + "0", host.TextOf("NavProfileExp"));
        Assert.Equal(name, host.TextOf("NavProfileName"));

        // a chosen name is the player's own in every language
        host.Player().playerName = "Zed";
        // The name is set on the player directly, so the page shows it only after this refresh. It
        // is printed in capitals, "Zed" as "ZED".
        ui.UpdateAll();
        Assert.Equal("ZED", host.TextOf("NavProfileName"));
    }

    /// <summary>
    /// The card must promise the sum of the normal and the critical earnings, not the bonus alone:
    /// for a new player 0.50 and 3.00 give "3.50 G". The same text with a "+" must then float up
    /// from a critical tap.
    /// </summary>
    [Fact]
    public void TheCriticalCardSaysWhatACriticalClickPaysTheAmountThatFloatsUp()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        var ui = host.Interface();
        ui.UpdateAll();
        var paid = (player.getTapEarned("n") + player.getTapEarned("c")).ToString("0.00", CultureInfo.CurrentCulture) + " G";
        Assert.Equal("A critical click pays " + paid, host.TextOf("UpgradeCriticalPays"));
        Assert.Equal("A click pays " + player.getTapEarned("n").ToString("0.00", CultureInfo.CurrentCulture) + " G", host.TextOf("UpgradeTapPays"));

        // the floating amount of a critical click (11 draws in 200 are critical)
        ui.SetPage(InterfaceScript.MinigamePage);
        var floated = new HashSet<string>();
        // Taps until a critical amount is seen, with 400 as the limit so that a wrong text ends in
        // a failed assertion and not in an endless loop. The set drops the repeats from labels
        // that are still floating.
        for (var i = 0; i < 400 && !floated.Contains("+" + paid); i++)
        {
            if (i % 10 == 0) host.Step(1, 1f);
            ui.taped();
            foreach (var o in host.World.FindObjectsOfType<Label>().Where(l => l.Owner.Name == "TapGold")) floated.Add(o.Text);
        }
        Assert.Contains("+" + paid, floated);
    }

    [Fact]
    public void ABuyButtonThatCannotBeUsedStaysReadable()
    {
        using var host = ShellHost.Create();
        var ui = host.Interface();
        ui.SetPage(InterfaceScript.UpgradePage);
        ui.UpdateAll();
        host.Step();
        var buy = host.Get("UpgradeTapButton").GetComponent<Button>()!;
        // This guards the setup: measured on a usable button, the contrast would say nothing about
        // the disabled look.
        Assert.False(buy.Interactable, "a new player cannot buy the first step");
        // The background is the button as drawn over the page surface, so the ratio is taken
        // between the colours the player sees and not from the theme's plain button colour.
        var ratio = CasePageLookTests.Contrast(host.Get("UpgradeTapButtonText").GetComponent<Label>()!.Color,
            CasePageLookTests.DrawnBackground(buy, Theme.Surface));
        Assert.True(ratio >= 4.5, $"contrast {ratio:0.00}");
    }

    /// <summary>
    /// Walks through the ways to close the panel, reopening it from the gold display each time. A
    /// click on the panel's own text must leave it open, which separates "outside" from "anywhere".
    /// </summary>
    [Fact]
    public void TheGoldPanelClosesFromItsCloseControlAndFromAClickOutsideIt()
    {
        using var host = ShellHost.Create();
        var panel = host.Get("GoldPanel");
        host.Click("GoldDisplay");
        Assert.True(panel.ActiveSelf);
        host.Click("GoldPanelCloseButton");
        Assert.False(panel.ActiveSelf);

        host.Click("GoldDisplay");
        Assert.True(panel.ActiveSelf);
        host.ClickWorld(host.Get("GoldPanelText").WorldBounds.Center); // inside: stays
        Assert.True(panel.ActiveSelf);
        host.ClickScreen(new System.Numerics.Vector2(640, 400)); // anywhere else
        Assert.False(panel.ActiveSelf);

        // the gold display itself toggles it, with no close and reopen in one click
        host.Click("GoldDisplay");
        host.Click("GoldDisplay");
        Assert.False(panel.ActiveSelf);
    }
}
