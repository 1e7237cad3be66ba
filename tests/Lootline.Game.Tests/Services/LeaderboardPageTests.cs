/*
 * Checks the leaderboard in two ways: one test hands hand-built entries straight to the view's
 * Fill, while the other presses the developer panel's buttons against the loopback service and
 * looks the score up on the server's board. Row builds the input of the first test, and Rows reads
 * the screen back as tuples to compare. The service fixture is shared by the class, so the second
 * test finds its own entry by user id.
 */
using Lootline.Contracts;
using Lootline.Engine.Widgets;
using Lootline.Game.Services;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.GameServices;

/// <summary>The leaderboard page's rows and the developer panel's test score.</summary>
public class LeaderboardPageTests(LoopbackGameService service) : IClassFixture<LoopbackGameService>
{
    private static LeaderboardEntry Row(long rank, string id, long score, string? name = null) => new(rank, id, name ?? "P" + id, score);

    /// <summary>
    /// Only active children count. A child without a LeaderboardRow is reported as an empty rank
    /// and "--", which is this helper's own mark for the separator and not text read from the
    /// screen.
    /// </summary>
    private static List<(string Rank, string Name, bool Mine)> Rows(Engine.Hosting.HeadlessHost host) =>
        [.. host.Get("LeaderboardListContent").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<LeaderboardRow>() is { } r
            ? (r.rank!.Text, r.playerName!.Text, r.background!.Color == LeaderboardRow.OwnRow)
            : ("", "--", false))];

    [Fact]
    public void A_player_below_the_top_gets_a_separator_and_the_rows_around_with_the_own_row_highlighted()
    {
        using var host = ShellHost.Create();
        var view = host.Get(Game.Interface.LeaderboardPage.PanelName).GetComponent<LeaderboardView>()!;
        view.Show();
        var top = Enumerable.Range(1, 50).Select(i => Row(i, "u" + i, 1000 - i)).ToList();
        // The top ends at u50 with 1000 - 50 = 950, so the first neighbour repeats it and must be
        // dropped. The other three follow the separator at index 50: me at 51, tie at 52, u53 at
        // 53.
        view.Fill(top, [Row(50, "u50", 950), Row(51, "me", 940), Row(51, "tie", 940), Row(53, "u53", 900, "<color=#FF0000>Red</color>")], "me");
        var rows = Rows(host);
        Assert.Equal(50 + 1 + 3, rows.Count); // u50 is not repeated
        Assert.Equal(("", "--", false), rows[50]);
        Assert.Equal(("#51", "Pme  <color=#9BE15D>(you)</color>", true), rows[51]);
        Assert.Equal("#51", rows[52].Rank); // a tie shares the rank
        // another player's name is drawn as it is and never read as a tag
        var red = host.Get("LeaderboardListContent").Children.Where(c => c.ActiveSelf).ElementAt(53).GetComponent<LeaderboardRow>()!.playerName!;
        Assert.Equal("<color=#FF0000>Red</color>", red.Rich.PlainText);
        Assert.All(red.Rich.Lines.SelectMany(l => l), r => Assert.Null(r.Color));
        Assert.Single(rows, r => r.Mine);

        // within the top: no separator, the own row in place
        view.Fill([Row(1, "a", 10), Row(2, "me", 5)], [Row(1, "a", 10), Row(2, "me", 5)], "me");
        Assert.Equal([false, true], Rows(host).Select(r => r.Mine));
        view.Fill([], [], "me");
        Assert.Empty(Rows(host));
        Assert.True(host.Get("LeaderboardStatus").ActiveSelf);
    }

    [Fact]
    public void The_developer_panel_opens_with_the_dev_option_and_reports_its_test_score()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path, dev: true);
        host.WaitSignedIn();
        Assert.True(host.Get("DeveloperPanel").ActiveSelf);
        host.Press("DevMorePointsButton");
        host.Press("DevMorePointsButton");
        var points = host.Get("PointsText").GetComponent<Label>()!;
        Assert.Equal("Points: 200", points.Text);
        host.Press("DevSubmitButton");
        // The label returning to 0 marks the end of the submission, so the board is read only
        // after it.
        Assert.True(host.RunUntil(() => points.Text == "Points: 0", 10));
        var me = host.Services().Account!.UserId;
        Assert.Contains(service.Top(folder.Path, "lb-cases-opened"), e => (string)e!["userId"]! == me && (long)e["score"]! == 200);

        host.PressKey(Engine.Input.Key.F12);
        Assert.False(host.Get("DeveloperPanel").ActiveSelf);
    }
}
