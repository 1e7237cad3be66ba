/*
 * Drives the collection browser apart from the rest of the game: the nested Browser fixture builds
 * a small screen around a CollectionManager with numbered collections, and the tests page it by
 * method calls and read back the cards and the indicator. A call that is accepted moves the page
 * number at once, but the cards are read only after the host has stepped a frame. The test of the
 * shipped collections uses the main screen from CaseHost instead and presses the arrow buttons
 * there.
 */
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Cases;

/// <summary>The paged collection browser: pages, arrows, the indicator, disabled collections and card timing.</summary>
public sealed class BrowserPagingTests
{
    /// <summary>
    /// Ids run from 1 up to the requested count, so an expected page can be worked out by hand:
    /// with nine collections at four per page, page 2 holds 5 to 8.
    /// </summary>
    private sealed class Browser : IDisposable
    {
        public Browser(int collections, bool load = true, bool skipAnimation = true, params int[] disabled)
        {
            Host = new HeadlessHost();
            // The builder is what fills Manager, so the screen has to be opened before Manager is
            // read; until then it is null.
            Host.Register("T", w =>
            {
                var page = w.Create("Page");
                var cards = w.Create("Cards", page);
                cards.Size = new Vector2(1200, 400);
                var info = w.Create("PageInfo", page).AddComponent(new Label());
                Manager = page.AddComponent(new CollectionManager
                {
                    parent = cards,
                    collectionPrefab = CasePages.CardTemplate(),
                    collections = [.. Enumerable.Range(1, collections).Select(i => new CollectionData { id = i, name = "Case " + i })],
                    disabledCollections = [.. disabled],
                    skipAnimation = skipAnimation,
                    pageInfo = info,
                });
            });
            Host.Open("T");
            // Load is what filters out the disabled collections, so a test that wants the state
            // before it passes load: false.
            if (load) Manager.Load();
        }

        public HeadlessHost Host { get; }
        public CollectionManager Manager { get; private set; } = null!;
        public string Indicator => Manager.pageInfo!.Text;
        /// <summary>
        /// Reads the live children in their order, so a comparison also catches wrong order and
        /// cards left over from the page before.
        /// </summary>
        public int[] Shown => [.. Manager.parent!.Children.Select(c => c.GetComponent<CollectionScript>()!.collectionId)];

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void NineCollectionsAtFourPerPageMakeThreePagesAndTheLastShowsOne()
    {
        using var b = new Browser(9);
        // 9 / 4 is rounded up: two full pages and a third with the one card that remains.
        Assert.Equal(3, b.Manager.getMaxPage());
        Assert.Equal("1 - 3", b.Indicator);
        Assert.Equal([1, 2, 3, 4], b.Shown);

        b.Manager.nextPage();
        b.Host.Step();
        Assert.Equal([5, 6, 7, 8], b.Shown);
        Assert.Equal("2 - 3", b.Indicator);
        b.Manager.nextPage();
        b.Host.Step();
        Assert.Equal([9], b.Shown);
        Assert.Equal("3 - 3", b.Indicator);

        // the last page has no next
        b.Manager.nextPage();
        b.Host.Step();
        Assert.Equal(3, b.Manager.page);
        Assert.Equal([9], b.Shown);
    }

    [Fact]
    public void NoCollectionsShowNoCardsAndPageOneOfZero()
    {
        using var b = new Browser(0);
        Assert.Equal("1 - 0", b.Indicator);
        Assert.Empty(b.Shown);
        // With a maximum of 0 neither arrow may move the number, so the page stays at 1 and does
        // not fall to the maximum.
        b.Manager.nextPage();
        b.Manager.previousPage();
        b.Host.Step();
        Assert.Equal(1, b.Manager.page);
    }

    [Fact]
    public void ForwardToTheThirdPageAndTwoStepsBackReachTheFirst()
    {
        using var b = new Browser(9);
        b.Manager.previousPage(); // page 1: nothing
        Assert.False(b.Manager.changed);
        b.Manager.nextPage();
        b.Host.Step();
        b.Manager.nextPage();
        b.Host.Step();
        // previous is the page one below the current one, not the page last visited: after
        // stepping back from 3 to 2 it reads 1, and on page 1 it stays at 1.
        Assert.Equal((3, 2), (b.Manager.page, b.Manager.previous));

        b.Manager.previousPage();
        b.Host.Step();
        Assert.Equal((2, 1), (b.Manager.page, b.Manager.previous));
        Assert.Equal([5, 6, 7, 8], b.Shown);
        b.Manager.previousPage();
        b.Host.Step();
        Assert.Equal((1, 1), (b.Manager.page, b.Manager.previous));
        Assert.Equal([1, 2, 3, 4], b.Shown);
        b.Manager.previousPage();
        Assert.False(b.Manager.changed);
    }

    [Fact]
    public void ChangingTheCountPerPageOnTheLastPageStepsBackAPage()
    {
        using var b = new Browser(9);
        b.Manager.nextPage();
        b.Host.Step();
        b.Manager.nextPage();
        b.Host.Step();
        b.Manager.countPerPage = 3; // page 3 would still hold 7 to 9
        b.Host.Step(2);
        // Nine at three per page still makes three pages, so page 3 did not vanish; the step back
        // to page 2, which holds 4 to 6, comes from the change of count itself.
        Assert.Equal(2, b.Manager.page);
        Assert.Equal([4, 5, 6], b.Shown);
        Assert.Equal("2 - 3", b.Indicator);
    }

    [Fact]
    public void DisabledCollectionsShowBeforeTheFirstLoadAndNeverAfter()
    {
        using var b = new Browser(6, load: false, disabled: [2]);
        b.Host.Step();
        Assert.Equal([1, 2, 3, 4], b.Shown);

        b.Manager.Load();
        // Without id 2 the fifth collection moves up into the first page, and the five that remain
        // need two pages.
        Assert.Equal([1, 3, 4, 5], b.Shown);
        Assert.DoesNotContain(b.Manager.collections, c => c.id == 2);
        Assert.Equal("1 - 2", b.Indicator);
    }

    [Fact]
    public void CardsAppearAtOnceInTheirRestingState()
    {
        using var b = new Browser(4);
        Assert.Equal(4, b.Shown.Length);
        Assert.False(b.Manager.updating);
        Assert.All(b.Manager.parent!.Children, c => Assert.Equal(Animator.NormalState, c.GetComponent<Animator>()!.State));
    }

    [Fact]
    public void OneByOneCardsComeSixTenthsOfASecondApartAndTheArrowsWaitForTheLast()
    {
        // The first card is there at once and the others follow at 0.6, 1.2 and 1.8 seconds. The
        // checks fall at 0.55 (one card), 0.65 (two), 1.85 (four, still updating) and 2.47
        // seconds, when the wait after the last card is over too.
        using var b = new Browser(9, skipAnimation: false);
        Assert.Single(b.Shown);
        Assert.Equal(Animator.EntryState, b.Manager.parent!.Children[0].GetComponent<Animator>()!.State);
        b.Host.RunFor(0.55f);
        Assert.Single(b.Shown);
        b.Manager.nextPage(); // still appearing: the arrow does nothing
        Assert.False(b.Manager.changed);
        b.Host.RunFor(0.1f);
        Assert.Equal(2, b.Shown.Length);
        b.Host.RunFor(1.2f);
        Assert.Equal(4, b.Shown.Length);
        Assert.True(b.Manager.updating);
        b.Host.RunFor(0.62f);
        Assert.False(b.Manager.updating);
        b.Manager.nextPage();
        Assert.Equal(2, b.Manager.page);
    }

    [Fact]
    public void TheShippedCollectionsPageThroughTheArrows()
    {
        using var host = CaseHost.Create();
        var browser = host.Browser();
        var pages = browser.getMaxPage();
        Assert.Equal($"1 - {pages}", host.TextOf("PageInfo"));
        host.Press("NextPageButton");
        host.Step();
        Assert.Equal($"2 - {pages}", host.TextOf("PageInfo"));
        // Four cards fill a page, so index 4 is the first collection of page 2.
        Assert.Equal(browser.collections[4].id, host.Card(0).collectionId);
        host.Press("PreviousPageButton");
        host.Step();
        Assert.Equal($"1 - {pages}", host.TextOf("PageInfo"));
    }

    /// <summary>
    /// 3725 seconds are 62 × 60 + 5, and the minutes run past 59 instead of turning into hours.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3725, "62:05")]
    public void TheBrowsersOwnTimeFormatDoesNotWrapTheMinutes(int seconds, string text) =>
        Assert.Equal(text, CollectionManager.ToSeconds(seconds));
}
