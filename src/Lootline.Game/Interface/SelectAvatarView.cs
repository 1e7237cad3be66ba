using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.Interface;

/// <summary>
/// The avatar chooser over the profile. Choosing an avatar shows it (with its background) on the profile,
/// stores its number in the player state (saved with the next save) and closes the chooser.
/// </summary>
public sealed class SelectAvatarView : Component
{
    /// <summary>The avatar a new player starts with.</summary>
    public const int defaultAvatar = Player.Player.DefaultAvatar;

    /// <summary>The name (compared in any letter case) whose player always wears avatar <see cref="FixedNameAvatar"/>.</summary>
    public const string FixedName = "pelwintu";
    public const int FixedNameAvatar = 15;

    public const string TitleKey = "profileView.changeAvatar";

    public Player.Player? player;
    public LanguageManager? langMgr;
    public Label? title;
    public Image? profileImg;
    public Image? profileBG;
    /// <summary>The avatar in the top bar (picture and background), shown wherever the player is.</summary>
    public Image? navImg, navBG;
    /// <summary>The avatars by number.</summary>
    public AvatarItem[] list = [];
    /// <summary>The chooser's panel (the component's own object when unset).</summary>
    public SceneObject? panel;

    private SceneObject Panel => panel ?? Owner;

    public void Show()
    {
        Load();
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
    }

    public void Hide() => Panel.SetActive(false);

    public void Load()
    {
        langMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        if (title != null) title.Text = langMgr?.Actual().GetText(TitleKey) ?? "";
    }

    /// <summary>Shows and stores avatar <paramref name="id"/>, then closes the chooser.</summary>
    public void Select(int id)
    {
        if (player != null && string.Equals(player.playerName, FixedName, StringComparison.OrdinalIgnoreCase)) id = FixedNameAvatar;
        if (id < 0 || id >= list.Length)
        {
            // an edited or older save: the default avatar, stored, rather than a failing profile
            World.Log.Warning($"Avatar {id} does not exist; avatar {defaultAvatar} is shown instead.");
            id = defaultAvatar;
        }
        if (id < list.Length)
        {
            if (profileImg != null) profileImg.Picture = list[id].image;
            if (profileBG != null) profileBG.Picture = list[id].bg;
            if (navImg != null) navImg.Picture = list[id].image;
            if (navBG != null) navBG.Picture = list[id].bg;
        }
        if (player != null) player.profilePhoto = id;
        Hide();
    }
}
