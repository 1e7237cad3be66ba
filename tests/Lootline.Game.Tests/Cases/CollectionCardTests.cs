using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Cases;

/// <summary>The drop-rate rule, the collection key, the timer line and what a card shows.</summary>
public sealed class CollectionCardTests
{
    private static CollectionScript Card(int[] rates, params bool[] listed)
    {
        // Each listed rarity gets a single id, 100 plus its index, so an id tells which rarity it
        // came from. Rarities beyond the end of either array count as unlisted or as rate 0, which
        // keeps the cases short.
        int[] Ids(int rarity) => rarity < listed.Length && listed[rarity] ? [100 + rarity] : [];
        int Rate(int rarity) => rarity < rates.Length ? rates[rarity] : 0;
        return new CollectionScript
        {
            weapons = new WeaponsData
            {
                gray = Ids(0), cyan = Ids(1), blue = Ids(2), purple = Ids(3), pink = Ids(4), red = Ids(5), knife = Ids(6),
                rate = new RarityData
                {
                    gray = Rate(0), cyan = Rate(1), blue = Rate(2), purple = Rate(3), pink = Rate(4), red = Rate(5), knife = Rate(6),
                },
            },
        };
    }

    /// <summary>How many of the 1000 draws give each rarity (index 7: no rarity).</summary>
    private static int[] Shares(CollectionScript card)
    {
        var shares = new int[8];
        for (var a = 0; a < 1000; a++)
        {
            var r = card.RarityForDraw(a);
            // RarityForDraw answers with a negative number when no rarity fits, and that goes to
            // slot 7, so the eight slots add up to 1000.
            shares[r < 0 ? 7 : r]++;
        }
        return shares;
    }

    /// <summary>
    /// Each row holds rates, listed flags and expected shares. In the first, the thresholds are
    /// 700, 900 and 1000: draws 0 to 700 make 701, 701 to 900 make 200, and 901 to 999 make 99.
    /// </summary>
    public static TheoryData<int[], bool[], int[]> RuleCases => new()
    {
        // the first listed rarity takes its threshold plus one draws; the last loses the draw that never comes
        { [700, 200, 100], [true, true, true], [701, 200, 99, 0, 0, 0, 0, 0] },
        // an empty list passes its share on to the next listed rarity
        { [500, 300, 200], [true, false, true], [501, 0, 499, 0, 0, 0, 0, 0] },
        // a rate of 0 with a listed rarity still takes the draw 0
        { [0, 1000], [true, true], [1, 999, 0, 0, 0, 0, 0, 0] },
        // rates summing to 900: the draws above choose nothing
        { [300, 300, 100, 100, 50, 30, 20], [true, true, true, true, true, true, true], [301, 300, 100, 100, 50, 30, 20, 99] },
        // nothing listed: nothing is ever chosen
        { [1000], [], [0, 0, 0, 0, 0, 0, 0, 1000] },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void EachRarityTakesTheDrawsUpToItsCumulativeThreshold(int[] rates, bool[] listed, int[] expected)
    {
        Assert.Equal(expected, Shares(Card(rates, listed)));
    }

    [Fact]
    public void ThresholdsAccumulateAndOutOfRangeRaritiesHaveNone()
    {
        var card = Card([10, 20, 30, 40, 50, 60, 70], true);
        // Only gray is listed here, yet the sums run through all seven rates: a threshold depends
        // on the rates and not on which lists have items.
        Assert.Equal([10, 30, 60, 100, 150, 210, 280], Enumerable.Range(0, 7).Select(card.GetTotalRate));
        Assert.Equal(0, card.GetTotalRate(7));
        Assert.Equal(0, card.GetTotalRate(-1));
        Assert.Equal(0, card.GetDropRate(-1));
        Assert.Equal(70, card.GetDropRate(WeaponRarity.KNIFE));
    }

    [Fact]
    public void DrawsAboveEveryThresholdChooseNoItem()
    {
        var card = Card([100], true);
        // Draw 999 lies above the only threshold, 100, so no item is picked.
        var random = new ScriptedRandom(999);
        Assert.Null(card.DrawItemId(random));
        // The first answer, 100, equals the threshold and still belongs to gray; the second, 0,
        // picks the first entry of its list, which happens to be id 100.
        random = new ScriptedRandom(100, 0);
        Assert.Equal(100, card.DrawItemId(random));
    }

    [Theory]
    [InlineData(7, "CID#7")]
    [InlineData(-3, "CID#-3")]
    [InlineData(12, "CID#12")]
    public void TheCollectionKeyIsTheIdAfterCid(int id, string key) =>
        Assert.Equal(key, new CollectionScript { collectionId = id }.GetCollectionKey());

    /// <summary>
    /// Hours appear only from 3600 seconds on, and they are not turned into days: 360000 seconds
    /// stay 100 hours. 3723 is 3600 + 2 * 60 + 3.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(309, "05:09")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3723, "01:02:03")]
    [InlineData(360000, "100:00:00")]
    public void TimerFormat(int seconds, string text) => Assert.Equal(text, CollectionScript.ToSeconds(seconds));

    [Fact]
    public void TheTimerLineShowsTheCountdownInTheCollectionColourWithoutClosingIt()
    {
        using var host = CaseHost.Create();
        var card = host.Card(0);
        var timers = host.Timers();
        Assert.Equal("Free case ready!", card.timer!.Text);

        timers.insert(card.GetCollectionKey(), 3599);
        host.Step();
        // The colour tag is left open on purpose of the format: the time is the last thing on the
        // line, so an added closing tag would fail this comparison.
        Assert.Equal("Free in: <color=#" + card.color.ToHexRgba() + ">59:59", card.timer.Text);

        // The line is rebuilt from the current type on the next frame, without loading the card
        // again.
        card.type = 1;
        host.Step();
        Assert.StartsWith("Ad case in: <color=#", card.timer.Text);
        timers.remove(card.GetCollectionKey());
        host.Step();
        Assert.Equal("Free with an ad", card.timer.Text);
    }

    [Fact]
    public void LoadCollectionFillsNamePriceBadgeAndColours()
    {
        using var host = CaseHost.Create();
        var card = host.Card(2); // "Neon Circuit Case", new, 40 gold
        Assert.Equal("NEON CIRCUIT CASE", card.nameTxt!.Text);
        Assert.Equal("<color=#D3D42D>33 G", card.priceTxt!.Text);
        var badge = card.Owner.FindChild("badge")!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("NEW!", card.newTxt!.Text);
        Assert.False(host.Card(0).Owner.FindChild("badge")!.ActiveSelf);
        Assert.Equal(card.color, card.Owner.FindChild("accent")!.GetComponent<Image>()!.Color);
        Assert.Equal(card.color, card.Owner.FindChild("name")!.GetComponent<Label>()!.Color);
        var icon = card.iconParent!;
        Assert.Same(card.icon, icon.GetComponent<Image>()!.Picture);
        Assert.Equal(new System.Numerics.Vector2(card.icon!.Width, card.icon.Height), icon.Size);

        // an advert case shows the "free" message in its price child
        card.type = 1;
        card.LoadCollection();
        Assert.Equal("Free", card.priceTxt.Text);
    }

    [Fact]
    public void AnAdvertCycleStartsTheCooldownAfterItsLastAdvert()
    {
        using var host = CaseHost.Create();
        var card = host.Card(0);
        card.type = 1;
        card.adsCount = 3;
        // The fraction shows that the cooldown is cut to whole seconds and not rounded: 90.9 is
        // stored as 90.
        card.time = 90.9f;
        card.IncrementCount();
        card.IncrementCount();
        Assert.Equal(2, card.count);
        Assert.False(card.HasReceived());
        card.IncrementCount();
        // The third advert completes the cycle: the count goes back to 0 and the timer starts in
        // the same call.
        Assert.Equal(0, card.count);
        Assert.Equal(90, host.Timers().get(card.GetCollectionKey()));

        // while the cooldown runs a tap does nothing: no advert is asked for
        var lines = host.Log.Lines.Count;
        card.Inspect();
        // The log serves as the witness here, as an unchanged number of lines means that the tap
        // caused no message.
        Assert.Equal(lines, host.Log.Lines.Count);
    }

    [Fact]
    public void AnAdvertCaseTapShowsItsPageFirstAndItsOpenButtonPlaysTheAdvert()
    {
        using var host = CaseHost.Create();
        var card = host.Card(0);
        var ads = host.Get("GameManager").GetComponent<Game.Services.AdManager>()!;
        var house = host.Get("GameManager").GetComponent<Game.Services.HouseAdvertService>()!;
        card.type = 1;
        card.adsCount = 2;
        card.Inspect();
        host.Step(2);
        // the page first, with what the case holds; no advert yet
        Assert.False(house.IsShowing);
        Assert.Equal(1, host.Interface().actualyPage);
        Assert.NotEmpty(host.Case().prizesParent!.Children);

        host.Case().OpenCase();
        host.Step(2);
        Assert.True(house.IsShowing);
        Assert.Same(card, ads._cs);

        // closed early: nothing opens and nothing stays pending
        house.Close();
        Assert.Null(ads._cs);
        Assert.False(host.Player().openingCase);
        Assert.Equal(1, host.Interface().actualyPage);
        Assert.Equal(0, card.count);

        // with no advert per cycle, a tap never asks
        card.adsCount = 0;
        card.Inspect();
        host.Step(2);
        Assert.False(house.IsShowing);
    }

    [Fact]
    public void CardsOfOtherTypesOpenNothing()
    {
        using var host = CaseHost.Create();
        var card = host.Card(0);
        // Type 2 is neither an ordinary nor an advert case, so Inspect has to leave both the page
        // and its collection untouched.
        card.type = 2;
        card.Inspect();
        host.Step();
        Assert.Equal(0, host.Interface().actualyPage);
        Assert.Null(host.Case().collection);
    }
}

/// <summary>A random source that answers integer draws from a script, then repeats its last answer.</summary>
internal sealed class ScriptedRandom(params int[] ints) : IRandom
{
    /// <summary>
    /// Counts the integer draws made so far and keeps rising after the script has run out.
    /// </summary>
    private int next;

    /// <summary>
    /// The bounds are ignored, so the script has to hold values that suit the caller. With 100, 0
    /// the answers are 100, 0, 0 and so on; an empty script would throw at the first draw.
    /// </summary>
    public int Range(int min, int max) => ints[Math.Min(next++, ints.Length - 1)];

    /// <summary>
    /// Float draws give the lower bound and use up nothing of the script.
    /// </summary>
    public float Range(float min, float max) => min;
}
