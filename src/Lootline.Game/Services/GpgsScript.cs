using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Services;

/// <summary>
/// The developer panel's game-service checks: its own sign-in and sign-out, a test score counter reported
/// to one board, that board's page, and a test achievement (the game service keeps no achievements: the
/// progress is only logged).
/// </summary>
public sealed class GpgsScript : Component
{
    /// <summary>The test score.</summary>
    public int points;
    public Label? pointsText;
    /// <summary>The board the test score goes to (a configured leaderboard id).</summary>
    public string leaderBoard = "";
    /// <summary>The test achievement's id.</summary>
    public string acheievementIDs = GPGSIds.achievement_first_steps;

    public GPGSAuthentication? services;
    /// <summary>The leaderboard page (set when the screen is built).</summary>
    public LeaderboardView? leaderboards;

    protected override void Start()
    {
        services ??= World.FindObjectOfType<GPGSAuthentication>();
        if (leaderBoard.Length == 0 && services?.ids is { } ids) leaderBoard = ids.leaderboard_lord_of_cases_cases_opened;
        ShowPoints();
    }

    public void LogIn()
    {
        if (services == null) return;
        if (services.IsAuthenticated)
        {
            Debug.Log("Login Sucess");
            return;
        }
        services.AccountChanged += Once;
        services.LogIn();

        void Once()
        {
            services.AccountChanged -= Once;
            Debug.Log(services.IsAuthenticated ? "Login Sucess" : "Login failed");
        }
    }

    /// <summary>Shows the leaderboard page on the test board.</summary>
    public void OnShowLeaderBoard()
    {
        if (leaderboards is not { } view) return;
        view.Show();
        var index = Array.FindIndex(GPGSIds.BoardNames, n => services?.ids?.IdOf(n) == leaderBoard);
        if (index >= 0) view.ShowBoard(index);
    }

    public void morePoints()
    {
        points += 100;
        ShowPoints();
    }

    public void addScoreLeaderBoard()
    {
        if (services is not { IsAuthenticated: true, client: { } client }) return;
        client.SubmitScore(leaderBoard, points, r =>
        {
            if (!r.Ok)
            {
                Debug.Log("Update Score Fail");
                return;
            }
            points = 0;
            ShowPoints();
        });
    }

    public void rewardAchiv() =>
        World.Log.Info($"Achievement {acheievementIDs}: progress 200.0 (the game service keeps no achievements).");

    public void OnLogOut() => services?.OnLogOut();

    private void ShowPoints()
    {
        if (pointsText != null) pointsText.Text = "Points: " + points.ToString(CultureInfo.InvariantCulture);
    }
}
