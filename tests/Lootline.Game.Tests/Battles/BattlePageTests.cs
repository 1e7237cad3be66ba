/*
 * Plays case battles through the main screen's keys, buttons and texts, and checks them against
 * the live battle, the player and the decrypted save. OpenBattles brings up the battles page, View
 * gives its component and Save reads what is on disk. The draws are random, so the tests keep the
 * Battle taken from view.Live and work out their expectations from its PlayerWon and Drops. Live
 * has to be read after the start key, and the reference is kept because the checks come after the
 * battle has been settled.
 */
using System.Text.Json.Nodes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Battles;
using Lootline.Game.Player;
using Lootline.Game.Tests.Interface;
using Lootline.Rules.Battles;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Battles;

/// <summary>Case battles on the main screen: the setup, the price, the show, the settling and a battle left running.</summary>
public class BattlePageTests
{
    /// <summary>
    /// Opens with an empty inventory, which the tests need because they compare the whole inventory
    /// with the drops won.
    /// </summary>
    private static HeadlessHost OpenBattles(float gold, string? dataPath = null, string language = "en-US")
    {
        var host = Open([], gold, dataPath, language);
        host.Click("MenuBattles");
        host.Step(2);
        return host;
    }

    // the first case a battle can be fought with (the page's first choice)
    private static readonly float CasePrice = Game.Content.ContentCatalog.Load().Collections.First(c => CaseBattles.CanBattle(c.ToCaseCollection())).price;

    /// <summary>
    /// Formats in a named culture instead of the current one: 12.5 is "12.50 G" in en-US and "12,50
    /// G" in ru-RU.
    /// </summary>
    private static string Gold(float amount, string culture = "en-US") => amount.ToString("0.00", System.Globalization.CultureInfo.GetCultureInfo(culture)) + " G";

    private static BattleView View(HeadlessHost host) => host.Get("BattlesPage").GetComponent<BattleView>()!;

    /// <summary>
    /// The save file is encrypted, so it is decrypted before parsing; each call reads the disk
    /// afresh.
    /// </summary>
    private static JsonNode Save(string folder) => JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(Path.Combine(folder, "player.json"))))!;

    [Fact]
    public void A_battle_is_paid_and_saved_with_its_draws_when_it_starts_rolls_round_by_round_and_the_winner_takes_every_drop()
    {
        using var folder = new TempFolder();
        using var host = OpenBattles(500, folder.Path);
        var view = View(host);
        var player = host.Player();
        host.PressKey(Key.Up);  // 2 rounds
        host.PressKey(Key.B);   // 2 bots
        Assert.Equal((2, 2), (view.Rounds, view.Bots));
        Assert.Equal("Cost: " + Gold(2 * CasePrice), host.TextOf("BattleCost"));
        // Taken before the start so that the check below measures only this battle's two cases.
        var cases = player.casesCount;

        host.PressKey(Key.Enter);
        var battle = view.Live!;
        // The player pays for two rounds of one case; the bots' cases add nothing to the cost or
        // to the count of opened cases.
        Assert.Equal(500 - 2 * CasePrice, player.gold);
        Assert.Equal(cases + 2, player.casesCount);
        // the draws are in the save before any strip moves
        Assert.Equal(battle.ToJson(), (string)Save(folder.Path)["battle"]!);
        // Two bots and the player make three sides, and with two rounds that is 2 x 3 = 6 drops,
        // the number in the winning message.
        Assert.Equal(3, host.Get("BattleSides").Children.Count());
        Assert.Equal("Round 1/2", host.TextOf("BattleRound"));

        // the first round lands on its saved drops and the totals show them
        Assert.True(host.RunUntil(() => host.TextOf("BattleRound") == "Round 2/2", 20));
        // After one round a side's total is just the price of its single drop, so round 0 is
        // enough for the comparison.
        for (var s = 0; s < 3; s++)
            Assert.Equal(Game.Items.WeaponScript.PriceText(battle.DropOf(0, s).Price, host.Languages()), host.TextOf($"BattleSide{s}Total"));
        Assert.True(host.RunUntil(() => !view.Running, 30));

        // Either side may win, so both outcomes are accepted: all six drops, or an inventory that
        // is still empty.
        Assert.Equal(battle.PlayerWon ? battle.Drops.Select(d => d.Text) : [], player.inventory);
        // The battle must leave the save in the same state that holds the drops, or the next start
        // would find it and settle it again.
        Assert.Null(Save(folder.Path)["battle"]);
        Assert.Equal(player.inventory, Save(folder.Path)["inventory"]!.AsArray().Select(n => (string)n!));
        var message = host.TextOf("BattleMessage");
        Assert.Contains(battle.PlayerWon ? "You won every drop: 6 items" : "won and takes every drop.", message);
    }

    [Fact]
    public void Skip_and_leaving_the_page_end_the_show_with_the_battle_settled()
    {
        using var host = OpenBattles(500);
        var view = View(host);
        host.PressKey(Key.Enter);
        var battle = view.Live!;
        // Page 8 stays open below, which shows that Escape is ignored during the roll; Space is
        // the key that ends the show.
        host.PressKey(Key.Escape); // not while it rolls
        Assert.Equal(8, host.Interface().actualyPage);
        host.PressKey(Key.Space);
        Assert.False(view.Running);
        Assert.Equal(battle.PlayerWon ? battle.Drops.Count : 0, host.Player().inventory.Count);

        // A second battle on the same page checks the other way out, leaving through the menu, and
        // that the first one is not paid again.
        host.PressKey(Key.Enter);
        var second = view.Live!;
        host.Click("MenuHome");
        Assert.False(view.Running);
        Assert.Null(host.Player().State.Battle);
        // Both battles add up: two won one-round battles would give the sum of their drops, two
        // lost ones 0.
        Assert.Equal((battle.PlayerWon ? battle.Drops.Count : 0) + (second.PlayerWon ? second.Drops.Count : 0), host.Player().inventory.Count);
    }

    [Theory]
    [InlineData("en-US", "Not enough gold: this battle costs {cost}.")]
    [InlineData("ru-RU", "Не хватает золота: битва стоит {cost}.")]
    public void A_battle_without_the_gold_is_refused_in_the_player_language(string language, string refusal)
    {
        // One hundredth below the price, the closest amount that the two-decimal texts can tell
        // apart from it.
        var gold = CasePrice - 0.01f;
        using var host = OpenBattles(gold, language: language);
        // The price in the refusal is formatted by culture, so the click and the comparison both
        // run in the language's own.
        InCulture(language, () =>
        {
            host.Click("BattleStartButton");
            Assert.Equal(refusal.Replace("{cost}", Gold(CasePrice, language)), host.TextOf("BattleMessage"));
        });
        Assert.Null(View(host).Live);
        Assert.Equal(gold, host.Player().gold);
    }

    [Fact]
    public void A_battle_the_game_was_killed_in_is_settled_at_the_next_start_from_its_saved_draws()
    {
        using var folder = new TempFolder();
        using var aside = new TempFolder();
        // Declared outside the first host's block because the second start is checked against this
        // battle's draws and the gold left after paying.
        Battle battle;
        float goldAfterPaying;
        using (var host = OpenBattles(500, folder.Path))
        {
            host.PressKey(Key.Up);
            host.PressKey(Key.Enter);
            battle = View(host).Live!;
            goldAfterPaying = host.Player().gold;
            host.Step(30);
            // the game is killed here: only what is on disk now survives
            File.Copy(Path.Combine(folder.Path, "player.json"), Path.Combine(aside.Path, "player.json"));
        }
        // Starts from the copy, which was made before the first host was disposed, so nothing
        // written while closing can reach it.
        using var again = ShellHost.Create(dataPath: aside.Path);
        again.Step(2);
        var player = again.Player();
        // Two steps are enough for the settling: no page is opened and no key pressed, and the
        // drops come from the saved draws instead of a new roll.
        Assert.Null(player.State.Battle);
        Assert.Equal(battle.PlayerWon ? battle.Drops.Select(d => d.Text) : [], player.inventory);
        // quitting gave nothing back
        Assert.Equal(goldAfterPaying, player.gold);
        Assert.Contains("A case battle was still running when the game closed.", again.TextOf("DialogMessage"));
        Assert.Null(Save(aside.Path)["battle"]);
    }
}
