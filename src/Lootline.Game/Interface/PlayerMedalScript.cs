using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>
/// The profile's medal corner: shows the medal held (<see cref="Player.medal"/>, −1 for none) and offers the
/// rebirth to a player who filled the last rank while a next medal exists. A rebirth, in this order: level 1
/// and experience 0, the next medal and its gold, a short celebration with the medal's picture, the profile closed.
/// Everything else the player has stays; the next save keeps the new state.
/// </summary>
public sealed class PlayerMedalScript : Component
{
    /// <summary>The profile, closed after a rebirth.</summary>
    public ProfileViewScript? profile;
    public Player.Player? player;
    public Image? medalImg;
    public Button? rebirthBtn;
    /// <summary>Shown for a moment after a rebirth; its image named "rebirthimg" (any letter case) gets the new medal's picture.</summary>
    public SceneObject? celebration;
    /// <summary>Where the celebration copy goes.</summary>
    public SceneObject? container;
    /// <summary>The medals in the order they are earned.</summary>
    public Medal[] medals = [];

    // beyond the medal picture: its name, and a line saying how to earn the next one
    public Label? medalNameTxt;
    public Label? hintTxt;
    public LanguageManager? langMgr;
    /// <summary>The question asked before a rebirth; without it the button reborns at once.</summary>
    public RebirthConfirm? confirm;

    public const float CelebrationSeconds = 1.5f;
    public const string CelebrationImageName = "rebirthimg";
    public const string CelebrationTextName = "rebirthtext";

    public const string MedalKey = "profileView.medal";
    public const string NoMedalKey = "profileView.noMedal";
    public const string RebirthKey = "profileView.rebirth";
    public const string RebirthHintKey = "profileView.rebirthHint";
    public const string AllMedalsKey = "profileView.allMedals";
    public const string RebornTextKey = "profileView.rebornText";

    /// <summary>Shows the held medal (correcting a saved medal beyond the list) and offers the rebirth when a click would perform one.</summary>
    public void Load()
    {
        if (player == null) return;
        if (player.medal >= medals.Length) player.medal = medals.Length - 1;
        ShowMedal(player.medal);
        var button = rebirthBtn;
        if (CanRebirth())
        {
            if (button != null)
            {
                button.Owner.SetActive(true);
                button.onClick.RemoveAll();
                // the button asks first (what a rebirth does, the medal it earns); the answer performs it
                button.onClick.Add(confirm != null ? confirm.Ask : Rebirth);
            }
        }
        else button?.Owner.SetActive(false);
        if (hintTxt != null)
            hintTxt.Text = CanRebirth() ? "" : Text(player.medal >= medals.Length - 1 && medals.Length > 0 ? AllMedalsKey : RebirthHintKey);
    }

    /// <summary>Whether a rebirth can happen now: the last rank filled, and a medal after the one held.</summary>
    public bool CanRebirth() => player != null && player.State.Progression.CanRebirth(medals.Length);

    /// <summary>Trades the filled last rank for the next medal (and its gold), shows the celebration and closes the profile.</summary>
    public void Rebirth()
    {
        if (player == null || !CanRebirth()) return;
        rebirthBtn?.Owner.SetActive(false);
        var next = player.State.Progression.Rebirth(medals.Length);
        ShowMedal(next);
        var medal = medals[next];
        if (medal.gold > 0) player.IncreaseGold(medal.gold);
        Celebrate(medal);
        profile?.Hide();
    }

    private void Celebrate(Medal medal)
    {
        if (celebration == null || container == null) return;
        var copy = World.Instantiate(celebration, container);
        copy.SetActive(true);
        copy.SetAsLastSibling();
        foreach (var o in copy.SelfAndDescendants())
        {
            var name = o.Name.ToLowerInvariant();
            if (name == CelebrationImageName && o.GetComponent<Image>() is { } image)
            {
                image.Picture = medal.image;
                image.SetNativeSize();
            }
            else if (name == CelebrationTextName && o.GetComponent<Label>() is { } label)
                label.Text = Text(RebornTextKey).Replace("{name}", medal.name, StringComparison.Ordinal);
        }
        World.Destroy(copy, CelebrationSeconds);
    }

    private void ShowMedal(int index)
    {
        var held = index >= 0 && index < medals.Length ? medals[index] : null;
        if (medalImg != null)
        {
            medalImg.Owner.SetActive(held != null);
            if (held != null) medalImg.Picture = held.image;
        }
        if (medalNameTxt != null)
            medalNameTxt.Text = held == null ? Text(NoMedalKey) : Text(MedalKey).Replace("{name}", held.name, StringComparison.Ordinal);
    }

    private string Text(string key)
    {
        langMgr ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return langMgr?.Actual().GetText(key) ?? "";
    }
}
