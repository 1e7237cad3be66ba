/*
 * Plays whole case openings on the real main screen without a window. CaseHost starts the screen
 * and gives the steps in the order they depend on: Create, Inspect to reach a case page, OpenCase
 * on the page's script, RollToDrop until an item lands, and then back to keep it or SellDrop to
 * sell it. CaseOpeningTests follows that path and checks gold, cooldowns, experience, sounds,
 * panels and the save around it. While player.openingCase is set the page cannot be left, so a
 * test that goes on after a drop must keep or sell it first.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>The main screen with its case pages, and short ways to reach them.</summary>
internal static class CaseHost
{
    /// <summary>
    /// The fixed seed makes the random draws repeat from run to run. A test that starts the game
    /// twice passes the same dataPath to both hosts so that the second finds the save of the first.
    /// </summary>
    public static HeadlessHost Create(int seed = 12345, string? dataPath = null, string systemLanguage = "en-US")
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataPath = dataPath, SystemLanguage = systemLanguage });
        ShellHost.WriteBuiltInLanguages(host);
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.MainScreen);
        // the save loads at the first frame; the cards it makes take their first frame after it
        host.Step(3);
        return host;
    }

    public static CaseScript Case(this HeadlessHost host) => host.Get("CaseScreen").GetComponent<CaseScript>()!;
    public static CollectionManager Browser(this HeadlessHost host) => host.World.FindObjectOfType<CollectionManager>()!;
    public static CollectionTimers Timers(this HeadlessHost host) => host.Get("GameManager").GetComponent<CollectionTimers>()!;
    /// <summary>
    /// The index counts the cards on the page now shown, not the whole list of collections, so it
    /// means a different case once the browser has been paged.
    /// </summary>
    public static CollectionScript Card(this HeadlessHost host, int index) =>
        host.Browser().parent!.Children[index].GetComponent<CollectionScript>()!;

    /// <summary>Opens the case page of the card at <paramref name="index"/> on the current browser page.</summary>
    public static CaseScript Inspect(this HeadlessHost host, int index)
    {
        // The frame after the click lets the page change take effect before the test touches the
        // case page.
        host.Card(index).Inspect();
        host.Step();
        return host.Case();
    }

    /// <summary>Runs the roll until the drop is shown.</summary>
    public static WeaponScript RollToDrop(this HeadlessHost host)
    {
        var cs = host.Case();
        // Waits for weaponDroped instead of a fixed time, since the roll's starting velocity
        // varies. An opening has to be under way, and the limit of 60 turns a roll that hangs into
        // a failed assertion.
        Assert.True(host.RunUntil(() => cs.weaponDroped != null, 60), "the roll never stopped");
        return cs.weaponDroped!.GetComponent<WeaponScript>()!;
    }

    /// <summary>
    /// Counts over the whole audio history of the host, so a test with two openings sees the sounds
    /// of both.
    /// </summary>
    public static int Played(this HeadlessHost host, string clip) => host.World.Audio.History.Count(r => r.Clip.Key == clip);
}

/// <summary>A whole opening: buying, the roll, the drop, keeping and selling.</summary>
public sealed class CaseOpeningTests
{
    [Fact]
    public void TheOpenAndConfirmButtonsAreGreyedWhileACaseRolls()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        var confirm = host.Get("ConfirmOpenButton").GetComponent<Button>()!;
        host.PressKey(Key.Space); // the keyboard takes the same road as the buttons: confirmation first
        Assert.False(host.Player().openingCase);
        host.PressKey(Key.Space);
        Assert.True(host.Player().openingCase);
        // The group stays on confirm during the roll, so the button is still there and has to be
        // disabled to stop a second purchase.
        Assert.Equal(1, cs.currentBtn);
        Assert.False(confirm.Interactable);
        host.Step();
        // strip entries show their price with the language's currency
        var price = cs.sp!.Children[0].FindChild("priceContent")!.GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.EndsWith(host.World.Find("LanguageManager")!.GetComponent<LanguageManager>()!.Actual().GetMessage("currency")!, price.Text);
        host.RollToDrop();
        cs.back();
        // No frame is stepped after back, so keeping the drop must enable the button itself.
        Assert.True(confirm.Interactable);
    }

    [Fact]
    public void TheCasePageTitlesItselfAndListsEveryPrizeOnce()
    {
        using var host = CaseHost.Create();
        var card = host.Card(0);
        var cs = host.Inspect(0);
        Assert.Equal(1, host.Interface().actualyPage);
        // the case's name is the title, once: "ASHFALL CASE", not "CASE: ASHFALL CASE"
        Assert.Equal(card.collectionName.ToUpperInvariant(), host.TextOf("Title"));
        Assert.Equal(card.collectionId, cs.currentCase);
        var ids = cs.prizesParent!.Children.Select(c => c.GetComponent<WeaponScript>()!.weaponId);
        // Compares the sequences, so the prizes must also stand in the order getAll gives, with no
        // id added or missing.
        Assert.Equal(card.weapons.getAll(), ids);
        Assert.All(cs.prizesParent.Children, p =>
        {
            // Tiles in the prize list carry no collider and have prizeParent 1, while an item that
            // has dropped from the strip has 0.
            Assert.Null(p.GetComponent<Engine.Physics.BoxCollider2D>());
            Assert.Equal(1, p.GetComponent<WeaponScript>()!.prizeParent);
        });
        // The strip is filled by an opening, not by visiting the page.
        Assert.Empty(cs.sp!.Children);

        // leaving the page empties the list, so a second collection never shows the first one's prizes
        host.Interface().SetPage(0);
        host.Step();
        Assert.Empty(cs.prizesParent.Children);
        host.Inspect(1);
        Assert.Equal(host.Card(1).weapons.getAll(), cs.prizesParent.Children.Select(c => c.GetComponent<WeaponScript>()!.weaponId));
    }

    [Fact]
    public void AFreeOpeningStartsTheCooldownRollsAndKeepsTheDrop()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var gold = player.gold;
        var cs = host.Inspect(0);
        var card = cs.collection!;

        cs.OpenCase();
        Assert.True(player.openingCase);
        Assert.Equal(gold, player.gold);
        // The cooldown is not running on a fresh save, so the opening is free: gold stays as it
        // was and the timer starts at the card's full time.
        Assert.Equal((int)card.time, host.Timers().get(card.GetCollectionKey()));
        // Checked before the roll ends, because a knife or a red item adds more experience when it
        // drops.
        Assert.InRange(player.exp, 5, 45);
        Assert.Equal(1, player.casesCount);
        Assert.Equal(1, host.Played("case_open"));
        Assert.True(cs.skipBtn!.ActiveSelf);
        Assert.Equal(CaseScript.StripLength, cs.sp!.Children.Count);
        // The names end in 0 to 60 in order, one for each of the 61 entries.
        Assert.Equal(Enumerable.Range(0, 61).Select(i => ItemTemplate.ObjectName + "(Clone)" + i.ToString(CultureInfo.InvariantCulture)),
            cs.sp.Children.Select(c => c.Name));
        Assert.InRange(cs.velocity, 2.5f, 3.0f);

        var drop = host.RollToDrop();
        // The strip has stopped by the time the drop is reported; the starting speed is back only
        // some frames after the item is kept.
        Assert.Equal(0, cs.scrollSpeed);
        Assert.False(cs.skipBtn.ActiveSelf);
        Assert.Equal(0, drop.prizeParent);
        Assert.Equal(card.collectionId, drop.collectionId);
        Assert.True(cs.dView!.dropContainer!.ActiveSelf);
        Assert.Equal(drop.weaponName, cs.dView.weaponName!.Text);
        Assert.Equal(drop.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture) + " G", cs.dView.weaponPrice!.Text);
        Assert.Equal(drop.GetColor(), cs.dView.sellButton!.Color);
        Assert.Equal(drop.isStattrack, cs.dView.sttContainer!.ActiveSelf);
        Assert.True(player.openingCase, "the page waits for keep or sell");

        // page changes are refused until the drop is kept or sold
        host.Interface().SetPage(0);
        Assert.Equal(1, host.Interface().actualyPage);

        // Taken while the drop is still on show, so the inventory is compared with the text of the
        // very item that landed.
        var text = drop.ToStr();
        cs.back();
        Assert.Equal([text], player.inventory);
        Assert.EndsWith(":" + card.collectionId, text);
        Assert.False(player.openingCase);
        Assert.False(cs.dView.dropContainer.ActiveSelf);
        Assert.Equal(0, cs.currentBtn);
        // Keeping the item leaves the old strip in place.
        Assert.Equal(61, cs.sp.Children.Count);
        host.Step(30);
        Assert.Equal(CaseScript.StartSpeed, cs.scrollSpeed);
        Assert.Equal(1, host.Interface().actualyPage);
    }

    [Fact]
    public void APaidOpeningWhileTheCooldownRunsCostsThePriceAndSellingPaysTheDrop()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var cs = host.Inspect(0);
        var card = cs.collection!;
        // A running timer is what makes the opening cost gold. The player gets exactly the price,
        // which shows that an equal amount is enough and leaves 0 afterwards.
        host.Timers().insert(card.GetCollectionKey(), 100);
        player.gold = card.buyPrice;

        cs.OpenCase();
        Assert.True(player.openingCase);
        Assert.Equal(0, player.gold);
        Assert.Equal(card.buyPrice, player.goldGasto);
        // A paid opening does not restart the cooldown: the timer still reads the 100 set above.
        Assert.Equal(100, host.Timers().get(card.GetCollectionKey()));

        var drop = host.RollToDrop();
        // Read before the sale. As the player's gold is at 0, the gold after selling must be this
        // price and nothing else.
        var price = drop.weaponPrice;
        cs.SellDrop();
        Assert.Equal(price, player.gold);
        Assert.Empty(player.inventory);
        Assert.False(player.openingCase);
    }

    [Fact]
    public void ARefusedPurchaseChangesNothingAndShowsTheMarkerWhereThePlayerTapped()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var cs = host.Inspect(0);
        var card = cs.collection!;
        host.Timers().insert(card.GetCollectionKey(), 100);
        // One hundredth short of the price, the near side of the limit that the paid opening meets
        // exactly.
        player.gold = card.buyPrice - 0.01f;
        // Starts from the confirm group, so the return to group 0 after the refusal can be seen.
        cs.ShowConfirm(1);
        // Taken together and compared after the refusal, so a purchase that charges or counts
        // before it checks the gold would show.
        var before = (player.gold, player.exp, player.casesCount, player.goldGasto);

        // the confirm button is pressed with a tap: the marker appears under the finger
        var button = host.Get("ConfirmOpenButton");
        var at = host.World.View.WorldToScreen(new Vector2(button.WorldBounds.Center.X, button.WorldBounds.Center.Y));
        host.Touch(at, TouchPhase.Began);
        host.Touch(at, TouchPhase.Ended);
        cs.OpenCase();
        Assert.False(player.openingCase);
        Assert.Equal(before, (player.gold, player.exp, player.casesCount, player.goldGasto));
        Assert.Equal(100, host.Timers().get(card.GetCollectionKey()));
        Assert.Empty(cs.sp!.Children);
        Assert.Equal(0, cs.currentBtn);
        Assert.True(host.Get("OpenGroup").ActiveSelf);
        Assert.False(host.Get("ConfirmGroup").ActiveSelf);

        var marker = host.Get("NoMoney(Clone)");
        // The marker hangs under the page now shown and not under the button, and it is gone
        // within 1.1 seconds.
        Assert.Same(host.Interface().GetPage(), marker.Parent);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0), marker.LocalScale);
        Assert.Equal(button.WorldBounds.Center.X, cs.touchPosWorld.X, 3);
        Assert.Equal(button.WorldBounds.Center.X, marker.WorldPosition.X, 3);
        // above the button, not over its text
        Assert.True(marker.WorldBounds.Y > button.WorldBounds.YMax);
        host.RunFor(1.1f);
        Assert.Null(host.Find("NoMoney(Clone)"));
    }

    [Fact]
    public void TheMarkerOfARefusalWithoutATouchStandsOverTheButtons()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        host.Timers().insert(cs.collection!.GetCollectionKey(), 100);
        host.Player().gold = 0;
        // BuyCase is called directly, with no tap before it, so the marker has no touch position
        // and takes the centre of the open buttons.
        Assert.False(cs.BuyCase());
        var marker = host.Get("NoMoney(Clone)");
        var buttons = host.Get("OpenGroup").WorldBounds;
        Assert.Equal(buttons.Center.X, marker.WorldPosition.X, 3);
        Assert.True(marker.WorldBounds.Y > buttons.YMax, "the marker stands above the buttons");
    }

    [Fact]
    public void AnAdvertCaseOpensFreeWithoutACooldownAndGoesBackToTheCollections()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var cs = host.Inspect(0);
        // Type 1 marks an advert case. It is set on a shipped card here, so everything else about
        // the case stays the same.
        cs.collection!.type = 1;

        // unwatched, the open button asks for the advert; watched to the end, the case opens
        cs.OpenCase();
        Assert.False(player.openingCase);
        cs.AdvertWatched(cs.collection);
        Assert.True(player.openingCase);
        // The opening was paid for by the advert, so no timer is started under the card's key.
        Assert.False(host.Timers().exists(cs.collection.GetCollectionKey()));
        host.RollToDrop();
        cs.back();
        Assert.Single(player.inventory);
        // After an advert case, keeping the drop leaves for the collections and clears the prize
        // list; after an ordinary case the page stays.
        Assert.Equal(0, host.Interface().actualyPage);
        Assert.Empty(cs.prizesParent!.Children);
        Assert.False(cs.loadedPrizes);
    }

    [Theory]
    [InlineData(WeaponRarity.KNIFE, 15f, 50f)]
    [InlineData(WeaponRarity.RED, 10f, 35f)]
    [InlineData(WeaponRarity.BLUE, 0f, 0f)]
    public void KnivesAndRedItemsGiveExtraExperienceAndCount(int rarity, float min, float max)
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var cs = host.Inspect(0);
        // the drop is decided when the opening starts: give this card only items of the rarity
        var all = cs.collection!.weapons;
        // The array follows the WeaponRarity numbers, so the rarity picks its own list.
        var only = new[] { all.gray, all.cyan, all.blue, all.purple, all.pink, all.red, all.knife }[rarity];
        Assert.NotEmpty(only);
        // The chosen items all go into the knife list at a rate of 1000, whatever their rarity.
        // That the blue ones still count as no knife shows that the reward follows the rarity of
        // the item, not the list it was drawn from.
        cs.collection.weapons = new Game.Content.WeaponsData { knife = only, rate = new Game.Content.RarityData { knife = 1000 } };
        cs.OpenCase();
        // Read after the opening has given its own experience, so the difference below is only
        // what the drop adds.
        var exp = player.exp;

        host.RollToDrop();
        Assert.InRange(player.exp - exp, min, max);
        Assert.Equal(rarity == WeaponRarity.KNIFE ? 1 : 0, player.knifes);
        Assert.Equal(rarity == WeaponRarity.RED ? 1 : 0, player.arcanes);
        Assert.Equal(rarity >= WeaponRarity.RED ? 1 : 0, host.Played("drop_rare"));
        Assert.Equal(rarity >= WeaponRarity.RED ? 0 : 1, host.Played("drop_common"));
    }

    [Fact]
    public void StickersAndItemsWithoutAnInspectPictureUseTheSecondPanel()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        cs.OpenCase();
        // Which entry will stop under the marker is not known yet, so each of them is turned into
        // a sticker.
        foreach (var entry in cs.sp!.Children) entry.GetComponent<WeaponScript>()!.weapon = "sticker";
        var drop = host.RollToDrop();
        Assert.Same(cs.dropInterfaces[1], cs.dView);
        Assert.Same(drop.weaponSkin, cs.dView!.weaponImage!.Picture);
        Assert.False(cs.dropInterfaces[0].dropContainer!.ActiveSelf);
        cs.SellDrop();

        // The second opening shows that the panel is chosen anew for each drop and does not stay
        // on the sticker one.
        cs.OpenCase();
        host.RollToDrop();
        Assert.Same(cs.dropInterfaces[0], cs.dView);
        Assert.Same(cs.weaponDroped!.GetComponent<WeaponScript>()!.weaponInspect, cs.dView!.weaponImage!.Picture);
        Assert.Equal(0.9f, cs.dView.weaponImage.Owner.LocalScale.X); // a 512 x 384 picture
    }

    /// <summary>
    /// The upper end of a step belongs to it: 300 still gives 1.1 and 301 falls to 0.9, and 1080
    /// gives 0.3 where 1081 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(300, 1.1f)]
    [InlineData(301, 0.9f)]
    [InlineData(400, 0.9f)]
    [InlineData(500, 0.65f)]
    [InlineData(720, 0.45f)]
    [InlineData(850, 0.35f)]
    [InlineData(1080, 0.3f)]
    [InlineData(1081, 0.25f)]
    public void ResultPictureScaleFollowsItsHeight(float height, float scale) =>
        Assert.Equal(scale, DropInterface.ScaleForHeight(height));

    [Fact]
    public void TheConfirmGroupsSwitchButNotBackToTheOpenButtonDuringARoll()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        host.Press("OpenCaseButton");
        Assert.Equal(1, cs.currentBtn);
        Assert.True(host.Get("ConfirmGroup").ActiveSelf);
        host.Press("CancelOpenButton");
        Assert.Equal(0, cs.currentBtn);
        Assert.False(host.Get("ConfirmGroup").ActiveSelf);

        // during a roll from group 0 the groups stay
        cs.OpenCase();
        cs.ShowConfirm(1);
        Assert.Equal(0, cs.currentBtn);
    }

    [Fact]
    public void SpaceOpensTheCaseOnTheCasePageAndEscapeLeavesItWhenNoCaseRolls()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        host.PressKey(Key.Space);
        Assert.False(player.openingCase); // not on the case page

        var cs = host.Inspect(0);
        host.PressKey(Key.Space);
        host.PressKey(Key.Space);
        Assert.True(player.openingCase);
        // Escape is ignored while the case rolls, and so is Enter: the count of openings stays at
        // 1.
        host.PressKey(Key.Escape);
        Assert.Equal(1, host.Interface().actualyPage);
        host.PressKey(Key.Enter);
        Assert.Equal(1, player.casesCount);

        host.RollToDrop();
        cs.back();
        host.PressKey(Key.Escape);
        Assert.Equal(0, host.Interface().actualyPage);
        host.Step();
        Assert.Empty(cs.prizesParent!.Children);
    }

    [Fact]
    public void TheBackButtonLeavesForTheCollectionsAndEmptiesThePrizeList()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        host.Press("CaseBackButton");
        Assert.Equal(0, host.Interface().actualyPage);
        Assert.Empty(cs.prizesParent!.Children);
        // Leaving also drops the chosen collection, so a test that needs it must read it before
        // going back.
        Assert.Null(cs.collection);
    }

    [Fact]
    public void KeptItemsGoldAndCooldownsAreThereAfterQuittingAndStartingAgain()
    {
        // Declared before the second host and so disposed after it; the folder must outlive both
        // runs.
        using var folder = new TempFolder();
        string kept;
        float gold;
        using (var host = CaseHost.Create(dataPath: folder.Path))
        {
            var cs = host.Inspect(0);
            cs.OpenCase();
            kept = host.RollToDrop().ToStr();
            cs.back();
            cs.OpenCase(); // paid now: the free opening is used
            host.RollToDrop();
            cs.SellDrop();
            gold = host.Player().gold;
            // Quitting comes before the host is disposed, and the second run then reads what was
            // saved.
            host.World.Quit();
        }

        using var again = CaseHost.Create(dataPath: folder.Path);
        var player = again.Player();
        // Two cases were opened but only the first item was kept, so the inventory holds one entry
        // while the count is 2.
        Assert.Equal([kept], player.inventory);
        Assert.Equal(gold, player.gold);
        Assert.Equal(2, player.casesCount);
        var card = again.Card(0);
        // The cooldown from the free first opening is still running after the restart, so the card
        // shows its countdown.
        Assert.True(card.HasReceived());
        Assert.StartsWith("Free in: ", card.timer!.Text);
    }

    [Fact]
    public void AFailingLeaderboardReportShowsTheDialogAndTheOpeningStands()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        // Removing the services object makes the report fail during the opening. The player must
        // still get the case, and the failure shows up only as a dialog.
        host.World.Destroy(host.World.FindObjectOfType<Services.GPGSAuthentication>()!);
        cs.OpenCase();
        Assert.True(host.Player().openingCase);
        var dialog = host.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        Assert.Equal("The game services are not on this screen.", dialog.messageTxt!.Text);
    }
}
