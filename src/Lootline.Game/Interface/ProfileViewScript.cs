using System.Diagnostics;
using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The profile: avatar, name, rank name and picture, progress to the next level, the medal, and seven
/// lifetime statistics. It is filled each time it opens and does not change while open. Filling it, in order:
/// the stored avatar, the medal, name and rank, the rank picture, the progress, the statistic rows.
/// A failure while filling is reported in the message dialog with its line number; the profile opens regardless.
/// </summary>
public sealed class ProfileViewScript : Component
{
    public LanguageManager? langMgr;
    public InterfaceScript? interfaceMgr;
    public Player.Player? player;
    public SelectAvatarView? avatarView;
    public PlayerMedalScript? medal;
    public Image? rankImage;
    public Label? nameTxt, rankTxt, percentTxt, expTxt;
    public Slider? levelBar, rankBar;
    /// <summary>The statistic rows by <see cref="StatisticKeys"/> index.</summary>
    public ProfileItem?[] items = new ProfileItem?[StatisticKeys.Length];
    public DialogView? dialogView;
    /// <summary>The profile's panel (the component's own object when unset).</summary>
    public SceneObject? panel;

    public const string Section = "profileView";

    /// <summary>The keys of the statistic rows under "profileView", by row: gold spent, gold record, cases, items, red drops, knives, adverts.</summary>
    public static readonly string[] StatisticKeys = ["goldTotal", "goldAcumulated", "opened", "inventory", "arcane", "knife", "watched"];

    private SceneObject Panel => panel ?? Owner;

    public void Show()
    {
        try
        {
            Load();
        }
        catch (Exception e)
        {
            World.Log.Error($"The profile could not be filled: {e}");
            if (dialogView != null && !dialogView.IsShowing())
            {
                dialogView.SetMessage(e.Message + " L:" + LineOf(e).ToString(CultureInfo.InvariantCulture));
                dialogView.Show(true);
            }
        }
        Panel.SetActive(true);
        // the message dialog, when it reports a failure, stays in front
        if (dialogView is { } d && d.IsShowing()) Panel.SetSiblingIndex(Math.Max(0, (d.panel ?? d.Owner).SiblingIndex - 1));
    }

    public void Hide() => Panel.SetActive(false);

    /// <summary>Fills every text, picture and bar from the player state.</summary>
    public void Load()
    {
        var p = player ?? throw new InvalidOperationException("The profile has no player.");
        langMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        var lang = langMgr?.Actual() ?? Language.Empty(LanguageManager.English);

        avatarView?.Select(p.profilePhoto);
        medal?.Load();

        if (nameTxt != null) nameTxt.Text = RichText.Escape(RankText.DisplayName(lang, p));
        if (rankTxt != null) rankTxt.Text = RankText.Name(lang, p, p.level).ToUpper(CultureInfo.CurrentCulture);
        if (rankImage != null && interfaceMgr != null)
        {
            rankImage.Picture = interfaceMgr.GetRankImage();
            rankImage.SetNativeSize();
        }

        var percent = p.exp * 100 / p.GetMaxExp();
        if (percentTxt != null) percentTxt.Text = RankText.Whole(percent) + "%";
        if (expTxt != null) expTxt.Text = RankText.ExperienceOf(lang, p.exp, p.GetMaxExp());
        if (levelBar != null) levelBar.Value = percent;
        if (rankBar != null) rankBar.Value = percent;

        var currency = lang.GetMessage(MessageKeys.Currency) ?? "";
        string[] values =
        [
            Lootline.Rules.Players.GoldFormat.Balance(p.goldGasto) + currency,
            Lootline.Rules.Players.GoldFormat.Balance(p.maxGold) + currency,
            Count(p.casesCount),
            Count(p.inventory.Count),
            Count(p.arcanes),
            Count(p.knifes),
            Count(p.anuncios),
        ];
        for (var row = 0; row < StatisticKeys.Length && row < items.Length; row++)
        {
            if (items[row] is not { } item) continue;
            var key = $"{Section}.{StatisticKeys[row]}";
            if (item.name != null) item.name.Text = lang.GetText(key + ".name") ?? "";
            if (item.value != null) item.value.Text = (lang.GetText(key + ".value") ?? "").Replace("{value}", values[row], StringComparison.Ordinal);
            if (item.description != null) item.description.Text = lang.GetText(key + ".description") ?? "";
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.CurrentCulture);

    /// <summary>The source line at which <paramref name="e"/> was thrown; 0 without line information.</summary>
    public static int LineOf(Exception e)
    {
        var frames = new StackTrace(e, fNeedFileInfo: true).GetFrames();
        foreach (var f in frames)
            if (f.GetFileLineNumber() is > 0 and var line) return line;
        return 0;
    }
}
