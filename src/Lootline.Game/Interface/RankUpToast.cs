using System.Globalization;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Bots;
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>
/// A short toast under the top bar when the player reaches the next rank: the new rank's picture and name, and
/// what it unlocks (an idle bot, an upgrade step), with the level-up sound. It shows for
/// <see cref="ShowSeconds"/> seconds; a click closes it. Only a step of one rank counts: a loaded save or a
/// rebirth that changes the rank shows nothing.
/// </summary>
public sealed class RankUpToast : Component
{
    public const float ShowSeconds = 3.5f;
    public const string TitleKey = "rank_up";
    public const string UnlockedKey = "rank_up_unlocked";
    public static readonly SoundClip Sound = new("levelup", 1f);

    public Player.Player? player;
    public SceneObject? toast;
    public Image? picture;
    public Label? title, unlocks;
    public AudioSource? audio;
    public LanguageManager? langMgr;

    private int lastLevel = -1;
    private double hideAt = -1;

    protected override void Update(float deltaTime)
    {
        if (player == null) return;
        var level = player.level;
        if (lastLevel >= 1 && level == lastLevel + 1) Show(level);
        lastLevel = level;
        if (hideAt >= 0 && World.Time.Time >= hideAt) Hide();
    }

    /// <summary>Shows the toast of <paramref name="level"/>'s rank.</summary>
    public void Show(int level)
    {
        if (player == null || toast == null) return;
        var lang = langMgr?.Actual();
        string T(string key) => lang?.GetText(key) ?? "";
        var rank = lang != null ? RankText.Name(lang, player, level) : player.GetRankName(level);
        if (picture != null) picture.Picture = InterfaceScript.RankPictures(level)[level - 1];
        if (title != null) title.Text = T(TitleKey).Replace("{rank}", rank, StringComparison.Ordinal);
        var unlocked = Unlocks(level, T);
        if (unlocks != null)
            unlocks.Text = unlocked.Count == 0 ? "" : T(UnlockedKey).Replace("{what}", string.Join(", ", unlocked), StringComparison.Ordinal);
        // a rank that unlocks nothing has its name alone, in the middle
        if (title != null) title.Owner.LocalPosition = title.Owner.LocalPosition with { Y = unlocked.Count == 0 ? 0 : 18 };
        toast.SetActive(true);
        toast.SetAsLastSibling();
        audio?.PlayOneShot(Sound);
        hideAt = World.Time.Time + ShowSeconds;
    }

    public void Hide()
    {
        hideAt = -1;
        toast?.SetActive(false);
    }

    /// <summary>What reaching <paramref name="level"/> unlocks, in the player's language: the idle bots and the upgrade steps of that rank.</summary>
    public List<string> Unlocks(int level, Func<string, string> text)
    {
        var list = new List<string>();
        var bots = BotSettings.Shipped;
        string Bot(string type) => text("minigameUI.bot.title").Replace("{type}", text("minigameUI.bot." + type), StringComparison.Ordinal);
        if (bots.Offline.requiredLevel == level) list.Add(Bot("offline"));
        if (bots.Online.requiredLevel == level) list.Add(Bot("online"));
        if (player == null) return list;
        (int Type, string Key)[] tracks = [(0, "tap"), (1, "critical")];
        foreach (var (type, key) in tracks)
            for (var step = 1; step <= Player.Player.MaxTapLevel; step++)
                if (player.GetNecessaryLevel(type, step) == level)
                    list.Add(text("upgradeUI." + key + ".title") + " " +
                        text("upgradeUI." + key + ".level").Replace("{level}", step.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal));
        return list;
    }
}
