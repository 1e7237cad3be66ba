/*
 * Checks the rules of earning medals by rebirth, from the moment the button appears to the
 * celebration that follows. Fixture builds a GameScene and adds a medal corner wired to the real
 * player, with one made-up medal for each gold amount given. Tests set the player's fields, call
 * Load so that the button and picture follow them, then click the button or call Rebirth and
 * compare the player and the widgets. Medals are numbered from 0, and -1 means that none is held.
 */
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

/// <summary>Medals and the rebirth: when it is offered, what it changes, and the last medal of the list.</summary>
public class MedalTests
{
    /// <summary>The medal corner with a rebirth button, a celebration with its picture inside, and <paramref name="golds"/> as the medals' rewards.</summary>
    private sealed class Fixture : IDisposable
    {
        public GameScene Scene { get; }
        public PlayerMedalScript Medals { get; private set; } = null!;
        public SceneObject Container { get; private set; } = null!;

        public Fixture(params int[] golds)
        {
            // The callback runs after the game manager has been built in the same world, which is
            // why the lookup of "GameManager" below finds its player.
            Scene = new GameScene(after: w =>
            {
                var corner = w.Create("MedalCorner");
                var image = w.Create("MedalImage", corner).AddComponent(new Image());
                var button = w.Create("RebirthButton", corner).AddComponent(new Button());
                Container = w.Create("Container");
                // The celebration is created on its own, neither through the world nor under
                // Container, so whatever a test finds in Container was put there by a rebirth.
                var celebration = new SceneObject("Celebration");
                celebration.CreateChild("Banner").CreateChild("RebirthImg").AddComponent(new Image());
                // Each medal has its own picture key and size, so a test can tell which one is
                // shown: medal 1 is "medal?index=1" at 101 by 91.
                Medals = corner.AddComponent(new PlayerMedalScript
                {
                    player = w.Find("GameManager")!.GetComponent<Game.Player.Player>(),
                    medalImg = image,
                    rebirthBtn = button,
                    celebration = celebration,
                    container = Container,
                    medals = [.. golds.Select((g, i) => new Medal { name = $"M{i}", image = new Picture($"medal?index={i}", 100 + i, 90 + i), gold = g })],
                });
            });
        }

        public Game.Player.Player Player => Scene.Player;
        public bool Offered => Medals.rebirthBtn!.Owner.ActiveSelf;

        /// <summary>
        /// Brings the player to the point where a rebirth is due while holding the given medal. The
        /// level is set before GetMaxExp is asked, so that the limit is the last rank's, and Load
        /// comes last because it works from these values.
        /// </summary>
        public void FillLastRank(int medal)
        {
            Player.level = Game.Player.Player.MaxLevel;
            Player.exp = Player.GetMaxExp();
            Player.medal = medal;
            Medals.Load();
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The last rank, 18, is full at 27500: one point less is not enough, and neither is a lower
    /// rank.
    /// </summary>
    [Theory]
    [InlineData(18, 27499f, false)]
    [InlineData(18, 27500f, true)]
    [InlineData(17, 20000f, false)]
    public void The_rebirth_is_offered_only_on_a_filled_last_rank(int level, float exp, bool offered)
    {
        using var f = new Fixture(500, 1000, 2000);
        f.Player.level = level;
        f.Player.exp = exp;
        f.Medals.Load();
        Assert.Equal(offered, f.Offered);
    }

    [Fact]
    public void A_rebirth_resets_the_rank_grants_the_medal_and_its_gold_and_keeps_the_rest()
    {
        using var f = new Fixture(500, 1000, 2000);
        f.Player.gold = 1000;
        f.Player.maxGold = 1000;
        f.Player.casesCount = 7;
        f.Player.inventory.Add("1:3:2.5:1");
        f.FillLastRank(-1);
        // Clicking, rather than calling Rebirth, also proves that the button is connected to it.
        f.Medals.rebirthBtn!.Click();

        // Medal 0 pays 500 on top of 1000. The new total passes the old maxGold, which therefore
        // rises to 1500 too.
        Assert.Equal((1, 0f, 0, 1500f), (f.Player.level, f.Player.exp, f.Player.medal, f.Player.gold));
        Assert.Equal(1500f, f.Player.maxGold);
        Assert.Equal(7, f.Player.casesCount);
        Assert.Single(f.Player.inventory);
        Assert.False(f.Offered);
        Assert.Equal("medal?index=0", f.Medals.medalImg!.Picture!.Key);
    }

    [Fact]
    public void A_medal_without_gold_adds_none()
    {
        using var f = new Fixture(0, 1000);
        f.Player.gold = 40;
        f.FillLastRank(-1);
        f.Medals.Rebirth();
        Assert.Equal((0, 40f), (f.Player.medal, f.Player.gold));
    }

    [Fact]
    public void The_celebration_shows_the_new_medal_at_its_size_and_goes_after_a_second_and_a_half()
    {
        using var f = new Fixture(500, 1000);
        // GameScene switches this off; it is turned on here so that the clock advances with the
        // frames run below.
        f.Scene.Host.ClockFollowsFrames = true;
        // Medal 0 is already held, so the rebirth grants medal 1 and its picture is the one
        // expected.
        f.FillLastRank(0);
        f.Medals.Rebirth();
        var copy = Assert.Single(f.Container.Children);
        Assert.True(copy.ActiveSelf);
        var image = copy.Find("Banner/RebirthImg")!;
        Assert.Equal("medal?index=1", image.GetComponent<Image>()!.Picture!.Key);
        Assert.Equal(new System.Numerics.Vector2(101, 91), image.Size);
        // The checks fall at about 1.3 s and 1.7 s, leaving two frames of 0.1 s on either side of
        // the 1.5 s limit.
        f.Scene.Host.RunFor(1.3f, 0.1f);
        Assert.Single(f.Container.Children);
        f.Scene.Host.RunFor(0.4f, 0.1f);
        Assert.Empty(f.Container.Children);
    }

    [Fact]
    public void A_saved_medal_beyond_the_list_is_corrected_to_the_last_one()
    {
        using var f = new Fixture(1, 2, 3, 4, 5);
        f.Player.medal = 9;
        f.Medals.Load();
        // Five medals end at index 4. The corrected number is written back to the player, not just
        // used for the picture.
        Assert.Equal(4, f.Player.medal);
        Assert.Equal("medal?index=4", f.Medals.medalImg!.Picture!.Key);
        Assert.True(f.Medals.medalImg.Owner.ActiveSelf);
    }

    [Fact]
    public void Every_medal_up_to_the_last_can_be_earned_and_the_button_shows_only_when_a_click_rebirths()
    {
        using var f = new Fixture(10, 20, 30);
        // Starting with none held, the three rounds earn medals 0, 1 and 2; the loop stops before
        // 2 because no medal follows it.
        for (var held = -1; held < 2; held++)
        {
            f.FillLastRank(held);
            Assert.True(f.Offered, $"holding medal {held}");
            f.Medals.rebirthBtn!.Click();
            Assert.Equal(held + 1, f.Player.medal);
        }
        // holding the last medal
        f.FillLastRank(2);
        Assert.False(f.Offered);
        // Called directly, without the hidden button, Rebirth must refuse by itself: the medal
        // stays 2 and the level stays 18 instead of returning to 1.
        f.Medals.Rebirth();
        Assert.Equal((2, 18), (f.Player.medal, f.Player.level));
    }

    [Fact]
    public void No_medal_hides_the_picture()
    {
        using var f = new Fixture(10);
        // The medal field is left as a new player has it, which must count as holding none.
        f.Medals.Load();
        Assert.False(f.Medals.medalImg!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_shipped_medals_rise_in_gold_and_a_broken_list_is_refused()
    {
        var medals = Medal.Shipped;
        Assert.True(medals.Length >= 6);
        // Pairs each medal with the next one; the comparison is strict, so two equal rewards in a
        // row fail.
        Assert.All(medals.Zip(medals.Skip(1)), p => Assert.True(p.First.gold < p.Second.gold));
        Assert.Equal(medals.Length, medals.Select(m => m.name).Distinct().Count());
        // An empty list, a blank name and a negative image number are each refused with a
        // ContentException.
        Assert.Throws<Lootline.Game.Content.ContentException>(() => Medal.Parse("""{"medals": []}"""));
        Assert.Throws<Lootline.Game.Content.ContentException>(() => Medal.Parse("""{"medals": [{"name": " ", "image": 0, "gold": 1}]}"""));
        Assert.Throws<Lootline.Game.Content.ContentException>(() => Medal.Parse("""{"medals": [{"name": "A", "image": -1, "gold": 1}]}"""));
    }
}
