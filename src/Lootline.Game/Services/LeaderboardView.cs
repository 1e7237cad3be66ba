using System.Globalization;
using Lootline.Contracts;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Game.UiKit;
using LeaderboardPage = Lootline.Contracts.LeaderboardPage;

namespace Lootline.Game.Services;

/// <summary>
/// The leaderboard page: the five boards as tabs; for the chosen board the top <see cref="TopCount"/> rows
/// with rank, name and score, the player's own row highlighted, and, when the player ranks below them, the
/// rows around the player after a separator. Left and Right switch boards, Escape closes.
/// </summary>
public sealed class LeaderboardView : Component
{
    public const int TopCount = 50;
    public const int AroundCount = 5;

    /// <summary>The page's layer (hidden until shown).</summary>
    public SceneObject? panel;
    public Button[] tabs = [];
    public Image[] tabBackgrounds = [];
    /// <summary>Where the rows go (a vertical layout in a scroll list).</summary>
    public SceneObject? rows;
    public ScrollView? scroll;
    /// <summary>A hidden row to copy.</summary>
    public LeaderboardRow? rowTemplate;
    /// <summary>A hidden separator ("around you") to copy.</summary>
    public SceneObject? separatorTemplate;
    /// <summary>Loading, empty, signed-out and failure texts.</summary>
    public Label? status;
    public GPGSAuthentication? services;
    public Localization.LanguageManager? languages;

    /// <summary>The board shown, by <see cref="GPGSIds.BoardNames"/> index.</summary>
    public int board { get; private set; }

    private int request;

    public bool IsShowing => panel is { ActiveInHierarchy: true };

    public void Show()
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        ShowBoard(board);
    }

    public void Hide() => panel?.SetActive(false);

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var index = i;
            tabs[i].onClick.Add(() => ShowBoard(index));
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!IsShowing) return;
        var input = World.Input;
        foreach (var (key, step) in new[] { (Key.Left, -1), (Key.Right, 1) })
        {
            if (!input.GetKeyDown(key) || input.KeyConsumed(key)) continue;
            input.ConsumeKey(key);
            ShowBoard((board + step + GPGSIds.BoardNames.Length) % GPGSIds.BoardNames.Length);
        }
    }

    /// <summary>Shows board <paramref name="index"/>: its tab highlighted and its rows asked from the game service.</summary>
    public void ShowBoard(int index)
    {
        board = Math.Clamp(index, 0, GPGSIds.BoardNames.Length - 1);
        for (var i = 0; i < tabBackgrounds.Length; i++)
            tabBackgrounds[i].Color = i == board ? Theme.Accent : Theme.SurfaceRaised;
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].Owner.GetComponentInChildren<Label>() is { } l) l.Color = i == board ? Theme.TextOnAccent : Theme.Text;
        ClearRows();
        var mine = ++request;
        if (services is not { IsAuthenticated: true, client: { } client, ids: { } ids })
        {
            SetStatus(ServiceTexts.BoardSignedOut, "Sign in (in the settings) to see the leaderboards.");
            return;
        }
        SetStatus(ServiceTexts.BoardLoading, "Loading…");
        var id = ids.IdOf(GPGSIds.BoardNames[board]);
        LeaderboardPage? top = null, around = null;
        string? failure = null;
        var answers = 0;
        void Answered()
        {
            if (++answers < 2 || mine != request || IsDestroyed) return;
            if (top == null)
            {
                SetStatus(ServiceTexts.BoardFailed, "The leaderboard could not be loaded.", failure);
                return;
            }
            Fill(top.Entries, around?.Entries ?? [], services.Account?.UserId);
        }
        client.GetTop(id, TopCount, null, r =>
        {
            top = r.Ok ? r.Value : null;
            failure ??= r.Error;
            Answered();
        });
        client.GetAroundMe(id, AroundCount, r =>
        {
            around = r.Ok ? r.Value : null;
            Answered();
        });
    }

    /// <summary>Lays out the top rows and, when the player is not among them, the rows around the player.</summary>
    public void Fill(IReadOnlyList<LeaderboardEntry> top, IReadOnlyList<LeaderboardEntry> around, string? me)
    {
        ClearRows();
        if (top.Count == 0)
        {
            SetStatus(ServiceTexts.BoardEmpty, "No scores yet: be the first!");
            return;
        }
        status?.Owner.SetActive(false);
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in top.Take(TopCount))
        {
            AddRow(e, e.UserId == me);
            shown.Add(e.UserId);
        }
        var rest = around.Where(e => !shown.Contains(e.UserId)).ToList();
        if (rest.Count > 0 && me != null && !shown.Contains(me))
        {
            if (separatorTemplate != null && rows != null)
            {
                var sep = World.Instantiate(separatorTemplate, rows);
                sep.SetActive(true);
            }
            foreach (var e in rest) AddRow(e, e.UserId == me);
        }
        if (scroll?.Content != null) scroll.Content.LocalPosition = scroll.Content.LocalPosition with { Y = 0 };
    }

    private void AddRow(LeaderboardEntry e, bool mine)
    {
        if (rowTemplate == null || rows == null) return;
        var copy = World.Instantiate(rowTemplate.Owner, rows);
        copy.SetActive(true);
        // the player's own row under the built-in name reads in the language, as the navigation bar does
        if (mine && languages != null)
            e = e with { DisplayName = RankText.ShownName(languages.Actual(), e.DisplayName) };
        copy.GetComponent<LeaderboardRow>()?.Set(e, mine,
            mine ? ServiceTexts.Get(languages, ServiceTexts.BoardYou, "you") : null);
    }

    private void ClearRows()
    {
        if (rows == null) return;
        foreach (var child in rows.Children.ToArray()) World.Destroy(child);
    }

    private void SetStatus(string key, string fallback, string? detail = null)
    {
        if (status == null) return;
        status.Owner.SetActive(true);
        var text = ServiceTexts.Get(languages, key, fallback);
        status.Text = string.IsNullOrEmpty(detail) ? text : text + "<br>" + LeaderboardRow.Plain(detail);
    }
}

/// <summary>One row of the leaderboard page: rank, name and score; the player's own row stands out.</summary>
public sealed class LeaderboardRow : Component
{
    public Image? background;
    public Label? rank;
    public Label? playerName;
    public Label? score;

    public static readonly Color32 OwnRow = new(56, 70, 40);

    /// <summary>Another player's name (or a text from outside) shown exactly as it is, never read as tags.</summary>
    public static string Plain(string name) => RichText.Escape(name);

    public void Set(LeaderboardEntry e, bool mine, string? youTag)
    {
        if (rank != null)
        {
            rank.Text = "#" + e.Rank.ToString(CultureInfo.InvariantCulture);
            rank.Color = e.Rank switch { 1 => Theme.Gold, 2 => new Color32(200, 210, 225), 3 => new Color32(214, 140, 84), _ => Theme.TextMuted };
        }
        if (playerName != null)
        {
            playerName.Text = Plain(e.DisplayName.Length == 0 ? "—" : e.DisplayName) + (youTag != null ? $"  <color=#9BE15D>({youTag})</color>" : "");
            playerName.Bold = mine;
        }
        if (score != null) score.Text = e.Score.ToString("N0", CultureInfo.CurrentCulture);
        if (background != null)
        {
            background.Color = mine ? OwnRow : Theme.SurfaceRaised.WithAlpha(150);
            background.OutlineWidth = mine ? 2 : 0;
            background.OutlineColor = Theme.Gold.WithAlpha(200);
        }
    }
}
