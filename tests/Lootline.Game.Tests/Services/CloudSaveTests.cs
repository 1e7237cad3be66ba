/*
 * Plays the headless game against a loopback game service and checks what passes between the local
 * save, the cloud copy and the boards. ServiceHost.Open starts a game on a data folder,
 * WaitSignedIn lets the first read finish, and a focus loss, a quit or a direct call then asks for
 * a write. Network work ends some frames later, so its results are polled with RunUntil. The
 * folder also tells the service helpers whose account to read or write, and reopening it returns
 * to that account. Dates decide which progress wins, so starts and planted copies are placed
 * around noon.
 */
using System.Text.Json.Nodes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Services;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.GameServices;

/// <summary>Sign-in, the cloud copy of the save and the boards, against the real game service on loopback.</summary>
public class CloudSaveTests(LoopbackGameService service) : IClassFixture<LoopbackGameService>
{
    // the headless clock starts at noon of this day; cloud copies are dated around it
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// Builds a small save document as the text the service stores. A maxGold of 0 means the same
    /// as gold, so Document("Cloud", 5000) has a peak of 5000 too; itemsCount has to agree with the
    /// single inventory entry.
    /// </summary>
    private static string Document(string name, float gold, int cases = 0, float maxGold = 0) =>
        new JsonObject
        {
            ["name"] = name, ["level"] = 3, ["gold"] = gold, ["maxgold"] = maxGold == 0 ? gold : maxGold, ["casescount"] = cases,
            ["terms"] = 1, ["tapCritical"] = 1, ["patch_notes"] = "1.0.0", ["itemsCount"] = 1, ["inventory"] = new JsonArray("1:1:2.5:1"),
        }.ToJsonString();

    /// <summary>
    /// The service keeps the document as a string inside the save's "data" field, so it has to be
    /// parsed a second time. The save must not be null, and callers that may run before the first
    /// write check that themselves.
    /// </summary>
    private static JsonObject CloudDocument(JsonObject save) => (JsonObject)JsonNode.Parse((string)save["data"]!)!;

    [Fact]
    public void A_first_sign_in_with_an_empty_slot_loads_nothing_and_writes_at_the_next_focus_change()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        var s = host.Services();
        Assert.NotNull(s.Account!.RecoveryCode); // a new account shows its code
        Assert.True(host.Get("LogoutButton").ActiveSelf);
        Assert.False(host.Get("LoginButton").ActiveSelf);
        Assert.Equal(250, host.Player().gold);
        // Signing in alone writes nothing for a new account; the slot stays empty until a save
        // point.
        Assert.Null(service.ReadSave(folder.Path));

        host.Player().IncreaseGold(50);
        // Losing the focus is a save point, but the write finishes later, so the next line polls
        // for up to ten seconds.
        host.World.Focus(false);
        Assert.True(host.RunUntil(() => service.ReadSave(folder.Path) != null, 10));
        var cloud = service.ReadSave(folder.Path)!;
        // A new player starts with 250, and 250 + 50 is 300, so the copy holds the balance at the
        // moment of the focus change.
        Assert.Equal(300, (float)CloudDocument(cloud)["gold"]!);
        Assert.StartsWith("Saved at ", (string)cloud["description"]!);
    }

    [Fact]
    public void A_newer_cloud_copy_is_loaded_with_the_local_save_kept_aside_and_the_boards_get_its_values()
    {
        using var folder = new TempFolder();
        // a first run leaves a local save of noon
        using (var first = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path, now: Noon.AddHours(-3).LocalDateTime)) first.Step();
        // an ASCII-only document (the name in JSON escapes), saved two hours later on another computer
        var ascii = Document("Игрок", 5000, cases: 77, maxGold: 9000);
        Assert.All(ascii, c => Assert.True(c < 128));
        // The local save was made at 9:00 and this copy is dated 11:00, both before the noon start
        // of the game below, so the cloud copy is the newer of the two.
        service.WriteSave(folder.Path, ascii, Noon.AddHours(-1));

        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        var player = host.Player();
        Assert.Equal(5000, player.gold);
        Assert.Equal("Игрок", player.playerName);
        Assert.Equal(["1:1:2.5:1"], player.inventory);
        // The local save that the cloud copy replaced must survive as exactly one file set aside.
        Assert.Single(Directory.GetFiles(folder.Path, "player.json.before-cloud-*"));

        var me = host.Services().Account!.UserId;
        // Boards are reported after the load and may hold players of other tests, as the service
        // is shared by the class, so the entry is looked up by this account's id.
        Assert.True(host.RunUntil(() => service.Top(folder.Path, "lb-cases-opened").Any(e => (string)e!["userId"]! == me), 10));
        Assert.Equal(77, (long)service.Top(folder.Path, "lb-cases-opened").Single(e => (string)e!["userId"]! == me)!["score"]!);
        // The gold board takes the highest balance, 9000, not the current one, 5000.
        Assert.Equal(9000, (long)service.Top(folder.Path, "lb-gold-peak").Single(e => (string)e!["userId"]! == me)!["score"]!);
    }

    /// <summary>
    /// A restart after a quit finds the cloud copy that quit wrote: it holds the same progress as the save file,
    /// so nothing is loaded over the local save and no copy is kept aside as if it had been replaced.
    /// </summary>
    [Fact]
    public void A_restart_after_a_quit_keeps_the_local_save_and_writes_no_copy_aside()
    {
        using var folder = new TempFolder();
        for (var start = 0; start < 3; start++)
        {
            // The starts are ten minutes apart, at 12:00, 12:10 and 12:20, and each one begins
            // with what the last quit left: 250, 300, then 350.
            using var host = ServiceHost.Open(service.BaseUrl, folder.Path, now: Noon.AddMinutes(10 * start).LocalDateTime);
            host.WaitSignedIn();
            Assert.Equal(250 + 50 * start, host.Player().gold);
            host.Player().IncreaseGold(50);
            host.Step();
            host.World.Quit();
            // The quit's write has to arrive before the next start, or that start would meet an
            // older copy and test something else. The pattern also covers the first pass, when
            // there is no copy yet.
            Assert.True(host.RunUntil(() => service.ReadSave(folder.Path) is { } s && (float)CloudDocument(s)["gold"]! == 300 + 50 * start, 10));
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "player.json.before-cloud-*"));
    }

    [Fact]
    public void A_partner_bonus_found_at_the_start_waits_for_the_cloud_copy_and_is_paid_on_top_of_it()
    {
        using var folder = new TempFolder();
        using (var first = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path, now: Noon.AddHours(-3).LocalDateTime)) first.Step();
        service.WriteSave(folder.Path, Document("Cloud", 5000), Noon.AddHours(-1));

        // The bonus is planted as the app's name and a time five minutes before the start, and it
        // must be there before the game opens, since it is looked for at the start.
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path, beforeOpen: h => h.Prefs.SetString(AppItemScript.InstalledAppKey,
            "Starfold:" + Game.Player.DataMaster.ToBinaryText(Noon.AddMinutes(-5).LocalDateTime)));
        host.WaitSignedIn();
        host.Step(2);
        // Paid before the load, the 750 would be overwritten by the cloud's 5000; the sum shows
        // that it was paid afterwards.
        Assert.Equal(5000 + 750, host.Player().gold);
        // The record is removed with the payment, so the next start does not pay it again.
        Assert.False(host.Prefs.HasKey(AppItemScript.InstalledAppKey));
    }

    [Fact]
    public void An_older_cloud_copy_is_not_loaded_and_is_replaced_by_the_local_progress()
    {
        using var folder = new TempFolder();
        using (var first = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path, now: Noon.AddHours(-1).LocalDateTime)) first.Step();
        // The cloud copy is dated 10:00 and the local save 11:00, so here the local progress has
        // to win.
        service.WriteSave(folder.Path, Document("Old", 5000), Noon.AddHours(-2));

        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        Assert.Equal(250, host.Player().gold);
        Assert.Empty(Directory.GetFiles(folder.Path, "player.json.before-cloud-*"));
        // No save point is triggered by the test: the sign-in itself, finding an older copy, leads
        // to the write.
        Assert.True(host.RunUntil(() => (float)CloudDocument(service.ReadSave(folder.Path)!)["gold"]! == 250, 10));
        Assert.Equal(2, service.Versions(folder.Path)); // the replaced copy can still be restored
    }

    [Fact]
    public void A_cyrillic_name_comes_back_from_the_cloud_as_it_was()
    {
        using var folder = new TempFolder();
        using (var host = ServiceHost.Open(service.BaseUrl, folder.Path))
        {
            host.WaitSignedIn();
            host.Player().playerName = "Жора Ñandú";
            // The name goes out through a real write and not a planted document, so both the
            // encoding and the decoding are covered.
            host.World.Focus(false);
            Assert.True(host.RunUntil(() => service.ReadSave(folder.Path) != null, 10));
        }
        // the save file is lost; the installation signs in to the same account and gets the progress back
        File.Delete(Path.Combine(folder.Path, "player.json"));
        // Only the save file was deleted, so what identifies the installation is still there and
        // the empty game takes its progress from the cloud.
        using var again = ServiceHost.Open(service.BaseUrl, folder.Path);
        again.WaitSignedIn();
        Assert.Equal("Жора Ñandú", again.Player().playerName);
    }

    [Fact]
    public void A_write_asked_for_while_the_first_read_runs_waits_for_it_and_is_still_a_write()
    {
        using var folder = new TempFolder();
        using (var first = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path, now: Noon.AddHours(-3).LocalDateTime)) first.Step();
        // dated ahead of this computer's clock: the write that follows the load is still accepted
        service.WriteSave(folder.Path, Document("Cloud", 5000), Noon.AddHours(1));

        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        var s = host.Services();
        // Stops in the middle of the first read, the only moment at which the order of the read
        // and the write can be tested.
        Assert.True(host.RunUntil(() => s.IsReading, 10));
        s.OpenSave(true); // the focus change that follows a sign-in
        // The request must neither cancel the running read nor start in its place.
        Assert.True(s.IsReading);
        Assert.False(host.Player().timers!.loaded); // the free-case countdown waits for the read
        Assert.True(host.Get("CloudLoading").ActiveSelf);
        host.WaitSignedIn();
        Assert.Equal(5000, host.Player().gold);
        Assert.True(host.Player().timers!.loaded);
        // the write went out after the read, with the loaded progress
        Assert.True(host.RunUntil(() => service.Versions(folder.Path) == 2, 10));
        // A write sent ahead of the load would have carried the local 250 instead.
        Assert.Equal(5000, (float)CloudDocument(service.ReadSave(folder.Path)!)["gold"]!);
    }

    [Fact]
    public void Signing_out_writes_once_more_shows_the_sign_in_button_and_writes_nothing_after()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Press("LogoutButton");
        // The buttons and the signed-out state change with the press itself, without waiting for
        // the last write, which is polled below.
        Assert.True(host.Get("LoginButton").ActiveSelf);
        Assert.False(host.Get("LogoutButton").ActiveSelf);
        Assert.False(host.Services().IsAuthenticated);
        // The account had no copy before, so a count of one is the write made by signing out.
        Assert.True(host.RunUntil(() => service.Versions(folder.Path) == 1, 10));

        // Both the focus loss and the pause would cause a write if the player were still signed
        // in; after the settling time the count must still be one.
        host.World.Focus(false);
        host.World.Pause(true);
        host.Settle();
        Assert.Equal(1, service.Versions(folder.Path));
    }

    [Fact]
    public void A_board_the_service_does_not_know_is_logged_once_and_reported_no_more_without_a_dialog()
    {
        using var folder = new TempFolder();
        // boards the service does not know: every report is refused
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"),
            """{"leaderboards": {"leaderboard_accumulated_amount_of_gold": "lb-none-1", "leaderboard_lord_of_cases_cases_opened": "lb-none-2"}}""");
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        // One refusal is awaited for each of the two boards, so the loop below starts when both
        // are already known to be refused.
        Assert.True(host.RunUntil(() => host.Log.Lines.Count(l => l.Contains("does not know")) >= 2, 10));
        for (var i = 0; i < 4; i++)
        {
            host.Player().IncreaseGold(100); // a new highest balance, reported to its board
            host.Services().increaseLordOfCases();
            // Running just past the report interval gives each round its own chance to report, so
            // a board that was still tried would add a line to the log.
            host.RunFor(GPGSAuthentication.ReportInterval + 0.1f);
        }
        host.Settle();
        Assert.False(dialog.IsShowing());
        Assert.Single(host.Log.Lines, l => l.Contains("\"lb-none-1\"") && l.Contains("does not know"));
        Assert.Single(host.Log.Lines, l => l.Contains("\"lb-none-2\"") && l.Contains("does not know"));
        // the boards it knows still get their scores
        var me = host.Services().Account!.UserId;
        Assert.Contains(service.Top(folder.Path, "lb-trade-ups"), e => (string)e!["userId"]! == me);
    }

    [Fact]
    public void A_fast_tapper_s_gold_reports_are_folded_into_one_per_interval_and_the_board_gets_the_last()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        // Lets the reports that follow the sign-in go out first, so they are not counted among
        // those caused by the taps.
        host.Settle();
        var before = host.Log.Lines.Count(l => l == "Increased Accumulated Gold.");
        for (var tap = 0; tap < 180; tap++) // three seconds of a tap every frame, each a new highest balance
        {
            host.Player().IncreaseGold(1);
            host.Step();
        }
        var me = host.Services().Account!.UserId;
        // the last folded report goes out once its interval has passed; reading the board signs this device in
        // from outside, which ends the game's own session, so the board is read only after that
        var due = host.World.Time.Time + GPGSAuthentication.ReportInterval + 0.5f;
        // Only a wait on the game's clock, which is why the result is not checked; the 30 seconds
        // merely bound it.
        host.RunUntil(() => host.World.Time.Time >= due, 30);
        host.Settle(1f);
        // Gives 0 while the player has no entry, so the poll below can go on instead of failing on
        // a null.
        long Best() => (long?)service.Top(folder.Path, "lb-gold-peak").SingleOrDefault(e => (string)e!["userId"]! == me)?["score"] ?? 0;
        // The start of 250 and 180 taps of 1 make 430, the last balance; a lower score would mean
        // that folding dropped the final report.
        Assert.True(host.RunUntil(() => Best() == 430, 30)); // (a loaded machine answers slowly)
        // 180 new highest balances may produce no more than four reports, and at least one.
        Assert.InRange(host.Log.Lines.Count(l => l == "Increased Accumulated Gold.") - before, 1, 4);
    }

    [Fact]
    public void A_service_that_is_down_leaves_the_game_playable_with_one_log_line_and_the_sign_in_button()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path);
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.True(host.RunUntil(dialog.IsShowing, 20));
        Assert.Equal(GPGSAuthentication.SignInFailedMessage, dialog.messageTxt!.Text);
        Assert.True(host.Get("LoginButton").ActiveSelf);
        Assert.False(host.Get("CloudLoading").ActiveSelf);
        // The free-case countdown waits for the first read, so a failed sign-in has to release it
        // as well, or it would never run.
        Assert.True(host.Player().timers!.loaded);

        // a second try from the button, and the write points: still one line about the service
        dialog.Show(false);
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Press("LoginButton");
        Assert.True(host.RunUntil(dialog.IsShowing, 20));
        host.World.Focus(false);
        host.Player().IncreaseGold(10);
        Assert.Equal(260, host.Player().gold);
        // Two sign-in attempts and a focus change all met the closed address, yet the log holds
        // one line about it.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("cannot be reached")));
    }

    [Fact]
    public void A_replaced_service_database_is_told_once_after_the_message_already_showing()
    {
        using var folder = new TempFolder();
        var aside = Path.Combine(folder.Path, "service", "lootline-service.db.damaged-20261223-115900");
        Directory.CreateDirectory(Path.GetDirectoryName(aside)!);
        var note = Path.Combine(folder.Path, GPGSAuthentication.ReplacedServiceDataNote);
        // The note carries the full path of the database set aside. Only its directory is created
        // here, not the database, as the notice needs nothing but the path.
        File.WriteAllText(note, aside);
        // the dialog is taken first: the notice waits for it, it does not disappear behind it
        File.WriteAllText(Path.Combine(folder.Path, Game.Player.Player.SaveFileName), "damaged");
        using var host = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path);
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.Equal(Game.Player.Player.DamagedSaveMessage, dialog.messageTxt!.Text);
        // Five frames pass with the first message open, enough for a notice that did not wait to
        // replace it.
        host.Step(5);
        Assert.Equal(Game.Player.Player.DamagedSaveMessage, dialog.messageTxt.Text);
        dialog.Show(false);
        // The message is expected to contain the path relative to the data folder, "service" and
        // the file name.
        var named = Path.Combine("service", Path.GetFileName(aside)); // inside the data folder
        Assert.True(host.RunUntil(() => dialog.IsShowing() && dialog.messageTxt.Text.Contains(named), 5));
        // Deleting the note is what makes the notice appear once; left in place, it would be told
        // again at the next start.
        Assert.False(File.Exists(note));
        dialog.Show(false);
        host.Step(5);
        Assert.False(dialog.IsShowing() && dialog.messageTxt.Text.Contains(named));
    }

    [Fact]
    public void A_refused_sign_in_logs_the_service_s_reason()
    {
        using var folder = new TempFolder();
        // The stub replies with status 400 and a JSON problem whose detail contains escaped
        // quotes.
        using var stub = new StubGameService(400, """{"title":"Bad request","detail":"\"displayName\" is too long for this service."}""");
        using var host = ServiceHost.Open(stub.BaseUrl, folder.Path);
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.True(host.RunUntil(dialog.IsShowing, 20));
        // The player gets the general sign-in message, while the service's own reason goes only to
        // the log.
        Assert.Equal(GPGSAuthentication.SignInFailedMessage, dialog.messageTxt!.Text);
        // One line must hold both the status and the detail, with the quotes decoded from their
        // JSON escapes.
        Assert.Single(host.Log.Lines, l => l.Contains("sign-in failed", StringComparison.OrdinalIgnoreCase)
                                           && l.Contains("400") && l.Contains("\"displayName\" is too long for this service."));
    }

    [Fact]
    public void Two_computers_that_played_apart_keep_the_newer_progress_whichever_reconnects_first()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string code;
        using (var host = ServiceHost.Open(service.BaseUrl, a.Path, now: Noon.LocalDateTime))
        {
            host.WaitSignedIn();
            code = host.Services().Account!.RecoveryCode!;
        }
        using (var host = ServiceHost.Open(service.BaseUrl, b.Path, now: Noon.AddMinutes(1).LocalDateTime))
        {
            host.WaitSignedIn();
            var done = false;
            // The flag is set only by a successful recovery, and the wait also covers the read
            // that follows it, so B is settled on A's account before it closes.
            host.Services().Recover(code, (ok, _) => done = ok);
            Assert.True(host.RunUntil(() => done && !host.Services().IsReading, 20));
        }
        // both play offline: A until 12:10, B until 12:20
        float? CloudGold(string folder) => service.ReadSave(folder) is { } save ? (float?)CloudDocument(save)["gold"] : null;
        void PlayOffline(string folder, DateTimeOffset at, float gold)
        {
            using var host = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder, now: at.LocalDateTime);
            // Adds the difference to the wanted balance: A, at 250, gains 1750 to reach 2000.
            host.Player().IncreaseGold(gold - host.Player().gold);
            // The explicit save dates the progress at this start's time, which is what the later
            // comparisons rest on.
            host.Player().SavePlayer(false);
        }
        PlayOffline(a.Path, Noon.AddMinutes(10), 2000);
        PlayOffline(b.Path, Noon.AddMinutes(20), 3000);

        // A reconnects first, at 12:30, and stays on; B at 12:40
        using var first = ServiceHost.Open(service.BaseUrl, a.Path, now: Noon.AddMinutes(30).LocalDateTime);
        first.WaitSignedIn();
        // This write happens at about 12:30 but carries progress from 12:10. When B arrives with
        // progress from 12:20, the date of the progress has to decide, not that of the write.
        first.World.Focus(false);
        Assert.True(first.RunUntil(() => CloudGold(a.Path) == 2000, 10));
        using var second = ServiceHost.Open(service.BaseUrl, b.Path, now: Noon.AddMinutes(40).LocalDateTime);
        second.WaitSignedIn();
        Assert.Equal(3000, second.Player().gold);
        // Nothing of B's was replaced, so no file may be set aside.
        Assert.Empty(Directory.GetFiles(b.Path, "player.json.before-cloud-*"));
        first.World.Focus(false); // A writes again: its progress is older, the cloud keeps B's
        Assert.True(second.RunUntil(() => CloudGold(b.Path) == 3000, 10));
        // The copy is read once more after A has had time to finish, since the check above could
        // pass before A's late write arrives.
        first.Settle();
        Assert.Equal(3000, CloudGold(b.Path));

        // writes of progress the cloud holds already add no copy: the older copies stay restorable
        var kept = service.Versions(b.Path);
        second.World.Focus(false);
        second.World.Focus(true);
        second.Settle();
        Assert.Equal(kept, service.Versions(b.Path));
        second.Player().IncreaseGold(1);
        second.World.Focus(false);
        // A single piece of gold makes the progress new again and adds exactly one version, so the
        // skipped writes above were not merely blocked.
        Assert.True(second.RunUntil(() => service.Versions(b.Path) == kept + 1, 10));
    }

    [Fact]
    public void The_cloud_write_after_a_kept_drop_with_100000_items_makes_the_document_off_the_frame()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        var player = host.Player();
        // The strings are made before the measurement starts. For example, i = 100 gives
        // "0:101:3.25:4".
        for (var i = 0; i < 100_000; i++) player.inventory.Add($"{i % 2}:{i % 300 + 1}:{i % 97}.25:{i % 12}");
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Services().OpenSave(true);
        // The counter covers the calling thread only, so a document built on another thread does
        // not show. The limit is 15 bytes an item: room for a copied list of references, not for
        // the items' text.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1_500_000);
        // The write must still carry the whole inventory, as otherwise a cheap call could simply
        // have left items out.
        Assert.True(host.RunUntil(() => service.ReadSave(folder.Path) is { } save && (int)CloudDocument(save)["itemsCount"]! == 100_000, 20));
    }

    [Fact]
    public void The_account_panel_lists_the_kept_cloud_copies_with_their_dates_and_restores_one_after_a_second_press()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        // Both copies are planted after the sign-in, older first, so the game keeps its own 250
        // until one is restored; the list shows the newest as number 0.
        service.WriteSave(folder.Path, Document("Older", 1111), Noon.AddHours(-2));
        service.WriteSave(folder.Path, Document("Newer", 2222), Noon.AddHours(-1));
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Press("AccountButton");
        host.Press("CloudVersionsButton");
        // The row may exist before it is shown, so the wait asks for a button that is active
        // together with its parents.
        Assert.True(host.RunUntil(() => host.Find("CloudVersion1Restore") is { ActiveInHierarchy: true }, 10));
        var newest = host.Get("CloudVersion0Text").GetComponent<Label>()!.Text;
        // Formats the expected date in local time and the current culture, as the panel does, so
        // the test holds on a computer with other regional settings.
        Assert.Contains(Noon.AddHours(-1).LocalDateTime.ToString("G", System.Globalization.CultureInfo.CurrentCulture), newest);
        Assert.False(host.Get("CloudVersion0Restore").ActiveSelf); // the current copy
        Assert.Contains(Noon.AddHours(-2).LocalDateTime.ToString("G", System.Globalization.CultureInfo.CurrentCulture),
            host.Get("CloudVersion1Text").GetComponent<Label>()!.Text);

        host.Press("CloudVersion1Restore");
        // Gives a restore begun by the first press time to show itself before the balance is
        // checked.
        host.Settle(0.3f);
        Assert.NotEqual(1111, host.Player().gold); // the first press asks to be sure
        host.Press("CloudVersion1Restore");
        Assert.True(host.RunUntil(() => host.Player().gold == 1111, 10));
        Assert.Equal("Older", host.Player().playerName);
        // A restore replaces the local progress, so that progress is set aside just as with a
        // newer cloud copy.
        Assert.Single(Directory.GetFiles(folder.Path, "player.json.before-cloud-*"));
        // The restored version also becomes the current cloud copy; otherwise the newer 2222 would
        // remain on top.
        Assert.Equal(1111, (float)CloudDocument(service.ReadSave(folder.Path)!)["gold"]!);
        Assert.True(host.RunUntil(() => host.Get("CloudVersionsResult").GetComponent<Label>()!.Text.Contains("restored"), 5));
    }

    [Fact]
    public void The_recovery_code_signs_a_fresh_installation_into_the_account_and_brings_the_progress_back()
    {
        using var oldFolder = new TempFolder();
        string code, user;
        using (var host = ServiceHost.Open(service.BaseUrl, oldFolder.Path))
        {
            host.WaitSignedIn();
            (code, user) = (host.Services().Account!.RecoveryCode!, host.Services().Account!.UserId);
            // 250 + 527 makes 777, a balance that a fresh installation does not have by itself.
            host.Player().IncreaseGold(527);
            host.World.Focus(false);
            Assert.True(host.RunUntil(() => service.ReadSave(oldFolder.Path) != null, 10));
        }

        using var fresh = new TempFolder();
        // Opened as a shared service because the account panel offers the recovery code controls
        // only then.
        using var other = ServiceHost.Open(service.BaseUrl, fresh.Path, shared: true);
        other.WaitSignedIn();
        // The fresh installation first gets an account of its own, so the recovery below has to
        // switch accounts and not merely sign in.
        Assert.NotEqual(user, other.Services().Account!.UserId);
        other.Interface().SetPage(InterfaceScript.SettingsPage);
        other.Press("AccountButton");
        other.Get("RecoveryCodeInput").GetComponent<TextInput>()!.Text = code;
        other.Press("UseRecoveryCodeButton");
        var loaded = other.RunUntil(() => other.Player().gold == 777 && !other.Services().IsReading, 20);
        // On failure, the message shows the whole log and the balance reached, as the wait alone
        // would not tell which step stopped.
        Assert.True(loaded, string.Join("\n", other.Log.Lines) + other.Player().gold);
        Assert.Equal(user, other.Services().Account!.UserId);
        // What the fresh installation had played is replaced by the recovered progress but kept as
        // one file.
        Assert.Single(Directory.GetFiles(fresh.Path, "player.json.before-cloud-*"));
        Assert.Contains("now plays on that account", other.Get("RecoveryResult").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// With the game service this computer runs, the account panel and the boards say what is true: progress and
    /// boards stay on this computer, and no recovery code is offered; a shared service gets the cloud panel.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_account_panel_and_the_boards_say_whether_progress_leaves_this_computer(bool shared)
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path, shared: shared);
        host.WaitSignedIn();
        host.Interface().SetPage(InterfaceScript.SettingsPage);
        host.Press("AccountButton");
        host.Step();
        // Reads a label by its object's name when called, so it sees the text as it is after the
        // step above.
        string Text(string name) => host.Get(name).GetComponent<Label>()!.Text;
        Assert.Equal(shared ? "Cloud account" : "Your progress", Text("AccountTitle"));
        Assert.Equal(shared, host.Get("RecoveryCodeInput").ActiveSelf);
        Assert.Equal(shared, host.Get("UseRecoveryCodeButton").ActiveSelf);
        Assert.Equal(shared, host.Get("NewRecoveryCodeButton").ActiveSelf);
        if (shared)
            Assert.StartsWith("Signed in as ", Text("AccountStatus"));
        else
        {
            Assert.Equal("Your progress is kept on this computer.", Text("AccountStatus"));
            // The local panel's help names the setting through which another service can be
            // chosen.
            Assert.Contains("\"gameServiceUrl\"", Text("RecoveryHelp"));
            Assert.Equal("", Text("RecoveryCodeText"));
        }
        // Find gives null for an object that does not exist, so the note must be created for the
        // local service and left out for a shared one.
        Assert.Equal(!shared, host.Find("LeaderboardLocalNote") != null);
    }
}

/// <summary>Writes that fail while the service is away, against a service of its own that is stopped and started.</summary>
public class CloudWriteFailureTests
{
    [Fact]
    public void A_failed_write_is_logged_once_and_made_again_at_the_next_save_point()
    {
        // This service belongs to the test alone, since stopping one shared through a class
        // fixture would break the tests beside it.
        using var service = new LoopbackGameService();
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();

        // Stopped only after the sign-in, so the failure strikes the write and not the session's
        // start.
        service.Stop();
        host.Player().IncreaseGold(100);
        host.World.Focus(false);
        Assert.True(host.RunUntil(() => host.Log.Contains("could not be written"), 20));
        host.World.Focus(true);
        // Waits until the attempt after the focus returned has failed and no work is queued, so
        // the count below is not taken too early.
        Assert.True(host.RunUntil(() => host.Log.Lines.Count(l => l.Contains("cannot be reached")) == 1 && host.Dispatcher.Pending == 0, 20));
        host.Settle(3);
        // Three more seconds without a save point must add no second line about the failed write.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("could not be written")));

        service.Start();
        // Starting the service is not enough; the write is made again when the next save point
        // asks for it.
        host.World.Focus(false);
        Assert.True(host.RunUntil(() => host.Log.Contains("the cloud save is written again"), 20));
        // 250 + 100 is 350, so the gold earned while the service was away reached the cloud.
        Assert.Equal(350, (float)((JsonObject)JsonNode.Parse((string)service.ReadSave(folder.Path)!["data"]!)!)["gold"]!);
    }
}
