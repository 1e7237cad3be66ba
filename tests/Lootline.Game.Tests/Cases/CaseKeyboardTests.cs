using Lootline.Engine.Input;
using Lootline.Game.Cases;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>The case page and the collections page from the keyboard.</summary>
public sealed class CaseKeyboardTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void OnePressShowsTheConfirmationAndOnlyASecondOneBuys(Key key)
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms, which take Enter and the pointer
        var player = host.Player();
        var cs = host.Inspect(0);
        host.PressKey(key);
        Assert.Equal(1, cs.currentBtn);
        Assert.False(player.openingCase);
        Assert.Equal(0, player.casesCount);
        host.PressKey(key);
        Assert.True(player.openingCase);
        Assert.Equal(1, player.casesCount);
    }

    [Fact]
    public void APressInTheFrameOfAKeepOpensNothing()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms, which take Enter and the pointer
        var player = host.Player();
        player.gold = 1000;
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.RollToDrop();
        // the keep button is clicked, and Space goes down in the same frame as its release
        var keep = host.Get("DropPanelKeepButton");
        var at = host.World.View.WorldToScreen(keep.WorldBounds.Center);
        var input = new InputFrame { MousePosition = at };
        input.MouseButtons[0] = true;
        host.World.Step(host.FrameTime, input);
        input.EndFrame();
        input.MouseButtons[0] = false;
        input.KeysDown.Add(Key.Space);
        host.World.Step(host.FrameTime, input);
        input.EndFrame();
        host.Step();
        Assert.False(player.openingCase);
        Assert.Equal(0, cs.currentBtn);
        Assert.Equal(1, player.casesCount);
    }

    [Fact]
    public void TheArrowKeysPageTheCollectionsAndTheArrowsGreyWhereTheyLeadNowhere()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton");
        var browser = host.Browser();
        var previous = host.Get("PreviousPageButton").GetComponent<Engine.Widgets.Button>()!;
        var next = host.Get("NextPageButton").GetComponent<Engine.Widgets.Button>()!;
        var pages = browser.getMaxPage();
        Assert.True(pages >= 2, "the shipped collections fill more than one page");
        host.Step();
        Assert.False(previous.Interactable);
        Assert.True(next.Interactable);

        for (var p = 2; p <= pages; p++)
        {
            host.PressKey(Key.Right);
            host.Step();
            Assert.Equal(p, browser.page);
        }
        Assert.False(next.Interactable);
        Assert.True(previous.Interactable);
        host.PressKey(Key.Right);
        Assert.Equal(pages, browser.page);

        host.PressKey(Key.Left);
        host.Step();
        Assert.Equal(pages - 1, browser.page);

        // not under a panel that lies over the page, nor on another page
        host.Get("AboutPanel").SetActive(true);
        host.Step();
        host.PressKey(Key.Left);
        Assert.Equal(pages - 1, browser.page);
        host.Get("AboutPanel").SetActive(false);
        host.Interface().SetPage(Game.Interface.InterfaceScript.UpgradePage);
        host.PressKey(Key.Left);
        Assert.Equal(pages - 1, browser.page);
    }
}
