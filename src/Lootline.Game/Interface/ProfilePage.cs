/*
 * Assembles the profile screen in code once, from a shared context that supplies the canvas,
 * player, language manager and interface script. Build creates the profile component first, then
 * assigns its labels, bars and images as it makes them, and lets helpers build the avatar chooser,
 * the name dialog, the rebirth question and the celebration banner. Most labels start empty,
 * because their text comes from an attached LocalizedLabel or from the view that owns them when it
 * loads. Buttons made before their target dialog exists are connected later in Build. Two small
 * components at the end poll each frame to keep button outlines up to date.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// Builds the profile and its two dialogs (the avatar chooser and the name dialog) over the main screen,
/// the rebirth celebration, and the navigation bar's button that opens the profile (over the rank picture
/// and the name). Escape closes the name dialog, then the chooser, then the profile.
/// </summary>
public static class ProfilePage
{
    public const string PanelName = "ProfilePanel";
    public const string AvatarPanelName = "SelectAvatarPanel";
    public const string NamePanelName = "ChangeNamePanel";

    /// <summary>
    /// Child positions are offsets from the card's centre with y upward, so the usable range is 560
    /// to each side and 310 up or down. The close button, 52 wide at (522, 270), reaches 548 and
    /// 296 and stays just inside the corner.
    /// </summary>
    private static readonly Vector2 CardSize = new(1120, 620);

    /// <summary>
    /// Returns the profile component with its fields connected; the texts and values come later,
    /// when ProfileViewScript.Show calls Load. The context's navigation bar must already have its
    /// avatar images, since they are looked up during this call.
    /// </summary>
    public static ProfileViewScript Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var player = ctx.Player;
        var (layer, card) = ui.Overlay(ctx.Canvas, PanelName, CardSize);
        // Created before any widget because the close button needs profile.Hide and the medal
        // script needs the profile itself. Its widget fields are null until the lines below assign
        // them.
        var profile = layer.AddComponent(new ProfileViewScript
        {
            langMgr = ctx.LanguageManager,
            interfaceMgr = ctx.Interface,
            player = player,
            dialogView = ctx.Dialog,
            panel = layer,
        });

        // header: title, close, and the level bar across the card
        LocalizedLabel.Attach(ui.Label(card, "ProfileTitle", "", new Vector2(600, 46), new Vector2(0, 270), Theme.TitleSize, Theme.Accent, bold: true),
            "profileView.title", upper: true);
        ui.Button(card, "ProfileCloseButton", "", new Vector2(52, 52), new Vector2(522, 270), profile.Hide, ButtonStyle.Flat, Ui.UiIcon("close"), iconOnly: true);
        // This bar and the rank bar further down receive the same percentage in
        // ProfileViewScript.Load.
        profile.levelBar = Bar(ui, card, "ProfileLevelBar", new Vector2(1060, 14), new Vector2(0, 232), Theme.Accent);

        // who: avatar, name, rank
        var frame = ui.Panel(card, "ProfileAvatarFrame", new Vector2(176, 176), new Vector2(-440, 120), Theme.SurfaceRaised);
        frame.GetComponent<Image>()!.OutlineColor = Theme.Accent.WithAlpha(160);
        // The pictures here are starting values; both images go to the chooser, whose Select is
        // called with the stored avatar each time the profile loads. The background is created
        // first so that it lies behind the avatar.
        var avatarBg = ui.IconImage(frame, "ProfileAvatarBackground", new Picture("avatarbg?index=2", 256, 256), new Vector2(164, 164), Vector2.Zero);
        var avatar = ui.IconImage(frame, "ProfileAvatar", new Picture("avatar?index=2", 256, 256), new Vector2(164, 164), Vector2.Zero);
        profile.nameTxt = ui.Label(card, "ProfileName", "", new Vector2(290, 46), new Vector2(-185, 172), Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true);
        profile.nameTxt.Wrap = false;
        profile.rankTxt = ui.Label(card, "ProfileRankName", "", new Vector2(290, 34), new Vector2(-185, 128), Theme.BodySize, Theme.Gold, TextAlign.Left, bold: true);
        profile.rankTxt.Wrap = false;
        // No click action yet: the name dialog needs the name label made above and is built near
        // the end of this method, where this button and the avatar button are connected.
        var changeName = ui.Button(card, "ProfileChangeNameButton", "", new Vector2(290, 48), new Vector2(-185, 64), null, ButtonStyle.Secondary);
        LocalizedLabel.Attach(changeName.Label, ChangeNameView.TitleKey);
        var changeAvatar = ui.Button(card, "ProfileChangeAvatarButton", "", new Vector2(176, 44), new Vector2(-440, 2), null, ButtonStyle.Secondary, fontSize: Theme.SmallSize);
        LocalizedLabel.Attach(changeAvatar.Label, SelectAvatarView.TitleKey);

        // progress: rank picture, bar, percent and experience
        var rankPicture = InterfaceScript.RankPictures(1)[0];
        // The starting picture also gives the starting size. Load replaces the picture with the
        // player's current rank and calls SetNativeSize, so a rank picture of another size changes
        // the layout here.
        profile.rankImage = ui.IconImage(card, "ProfileRankImage", rankPicture, new Vector2(rankPicture.Width, rankPicture.Height), new Vector2(-456, -112));
        profile.rankBar = Bar(ui, card, "ProfileRankBar", new Vector2(320, 20), new Vector2(-210, -92), Theme.Gold);
        // The two texts share the width under the rank bar, which spans x -370 to -50: experience
        // takes -370 to -160 and the percentage -160 to -50. Moving or widening one means
        // adjusting the other.
        profile.percentTxt = ui.Label(card, "ProfilePercent", "", new Vector2(110, 34), new Vector2(-105, -130), Theme.BodySize, Theme.Gold, TextAlign.Right, bold: true);
        profile.expTxt = ui.Label(card, "ProfileExp", "", new Vector2(210, 34), new Vector2(-265, -130), Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        profile.expTxt.Wrap = false;

        // the medal and the rebirth
        ui.Rule(card, "ProfileMedalRule", 480, new Vector2(-300, -186));
        // a faint ring where the medal goes, so the corner does not look empty before the first one
        ui.Box(card, "ProfileMedalSlot", new Vector2(88, 88), new Vector2(-480, -244))
            .AddComponent(new Image { Color = Theme.SurfaceRaised.WithAlpha(120), CornerRadius = 44, OutlineWidth = 2, OutlineColor = Theme.Border, RaycastTarget = false });
        // Covers the ring exactly, with the same size and position. PlayerMedalScript hides this
        // image while no medal is held, which leaves the ring visible.
        var medalImage = ui.IconImage(card, "ProfileMedalImage", Medal.Picture(0), new Vector2(88, 88), new Vector2(-480, -244));
        var medalName = ui.Label(card, "ProfileMedalName", "", new Vector2(340, 34), new Vector2(-250, -218), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        medalName.Wrap = false;
        // Occupies nearly the same place as the rebirth button below. They do not clash because
        // PlayerMedalScript.Load empties the hint when it shows the button and hides the button
        // otherwise.
        var hint = ui.Label(card, "ProfileRebirthHint", "", new Vector2(340, 48), new Vector2(-250, -262), Theme.SmallSize - 1, Theme.TextMuted, TextAlign.Left);
        // The click action is left out because PlayerMedalScript.Load clears and sets it each time
        // a rebirth is on offer.
        var rebirth = ui.Button(card, "RebirthButton", "", new Vector2(240, 48), new Vector2(-290, -264), null, ButtonStyle.Primary, Ui.UiIcon("star"));
        LocalizedLabel.Attach(rebirth.Label, PlayerMedalScript.RebirthKey);
        // Stays hidden until a Load finds that a rebirth is possible.
        rebirth.Object.SetActive(false);
        // The celebration's container is the canvas, not the profile layer: Rebirth hides the
        // profile right after creating the copy, and a copy inside the profile would vanish with
        // it.
        var medals = layer.AddComponent(new PlayerMedalScript
        {
            profile = profile,
            player = player,
            medalImg = medalImage,
            rebirthBtn = rebirth.Button,
            celebration = CelebrationTemplate(),
            container = ctx.Canvas,
            medals = Medal.Shipped,
            medalNameTxt = medalName,
            hintTxt = hint,
            langMgr = ctx.LanguageManager,
        });
        // Without this link, loading the profile would skip the medal, the hint and the rebirth
        // button.
        profile.medal = medals;
        var rebirthConfirm = BuildRebirthConfirm(ctx, layer, medals);

        // the statistics
        ui.Box(card, "ProfileColumnRule", new Vector2(2, 480), new Vector2(-36, -40)).AddComponent(new Image { Color = Theme.Border, RaycastTarget = false });
        LocalizedLabel.Attach(ui.Label(card, "ProfileStatisticsTitle", "", new Vector2(540, 36), new Vector2(262, 186), Theme.HeadingSize, Theme.Text, TextAlign.Left, bold: true),
            "profileView.statistics");
        // Row order is the order of StatisticKeys, and Load writes value number row into
        // items[row], so the index must stay the same in all three places. The items array has the
        // length of StatisticKeys, so each row has a slot.
        for (var row = 0; row < ProfileViewScript.StatisticKeys.Length; row++)
        {
            // Rows are 58 high and 64 apart, leaving a gap of 6. With seven keys the centres run
            // from 136 down to -248, and the last row ends at -277, above the card's edge at -310;
            // an eighth would end at -341, outside it.
            var y = 136 - row * 64;
            var box = ui.Panel(card, $"ProfileStat{row}", new Vector2(560, 58), new Vector2(262, y), Theme.SurfaceRaised, Theme.SmallRadius, outline: false);
            var name = ui.Label(box, $"ProfileStat{row}Name", "", new Vector2(360, 26), new Vector2(-90, 12), Theme.SmallSize + 1, Theme.Text, TextAlign.Left, bold: true);
            name.Wrap = false;
            var description = ui.Label(box, $"ProfileStat{row}Description", "", new Vector2(380, 22), new Vector2(-80, -14), Theme.SmallSize - 4, Theme.TextMuted, TextAlign.Left);
            description.Wrap = false;
            // Starts at x 110 inside the row, where the description ends, so a long description on
            // its single line does not have room under the value.
            var value = ui.Label(box, $"ProfileStat{row}Value", "", new Vector2(160, 40), new Vector2(190, 0), Theme.HeadingSize - 2, Theme.Gold, TextAlign.Right, bold: true);
            value.Wrap = false;
            profile.items[row] = new ProfileItem { name = name, value = value, description = description };
        }

        // Built after the avatar images, which it takes as arguments. Storing it in avatarView
        // lets the profile apply the saved avatar on each load.
        var chooser = BuildAvatarChooser(ctx, avatar, avatarBg);
        profile.avatarView = chooser;
        var names = BuildNameDialog(ctx, profile.nameTxt);
        changeAvatar.Button.onClick.Add(chooser.Show);
        changeName.Button.onClick.Add(names.Show);

        BuildNavButton(ctx, profile);
        // the front-most shown of these closes first
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer, chooser.Owner, names.Owner, rebirthConfirm.Owner];
        return profile;
    }

    /// <summary>
    /// Makes a slider that serves as a progress bar. Its range of 0 to 100 matches the percentage
    /// computed in ProfileViewScript.Load, so values are assigned unscaled.
    /// </summary>
    private static Slider Bar(Ui ui, SceneObject parent, string name, Vector2 size, Vector2 position, Color32 color)
    {
        var bar = ui.Slider(parent, name, size, position);
        bar.Min = 0;
        bar.Max = 100;
        bar.FillColor = color;
        bar.HandleColor = color;
        // a progress display, not a control
        bar.Interactable = false;
        // A slider that is not interactable takes the disabled tint; white keeps the bar in its
        // given colour instead of greying it.
        bar.DisabledTint = Color32.White;
        bar.Owner.GetComponent<Image>()!.Color = Color32.Clear;
        return bar;
    }

    /// <summary>
    /// Builds the grid of avatar choices. An avatar's number is its position in the list, and that
    /// same number goes to Select and is compared with the player's profilePhoto, so reordering the
    /// list changes which avatar a saved number means.
    /// </summary>
    private static SelectAvatarView BuildAvatarChooser(MainScreenContext ctx, Image avatar, Image avatarBg)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, AvatarPanelName, new Vector2(760, 600));
        // The navigation bar's images are looked up once, here. If the bar or a child is missing,
        // the field is null.
        var view = layer.AddComponent(new SelectAvatarView
        {
            player = ctx.Player,
            langMgr = ctx.LanguageManager,
            profileImg = avatar,
            profileBG = avatarBg,
            navImg = ctx.NavBar?.FindChild("NavAvatar")?.GetComponent<Image>(),
            navBG = ctx.NavBar?.FindChild("NavAvatarBackground")?.GetComponent<Image>(),
            list = AvatarItem.Generated(),
            panel = layer,
        });
        view.title = ui.Label(card, "SelectAvatarTitle", "", new Vector2(560, 46), new Vector2(0, 256), Theme.TitleSize, Theme.Accent, bold: true);
        ui.Button(card, "SelectAvatarCloseButton", "", new Vector2(52, 52), new Vector2(342, 256), view.Hide, ButtonStyle.Flat, Ui.UiIcon("close"), iconOnly: true);
        for (var i = 0; i < view.list.Length; i++)
        {
            // The click handler needs its own copy: a for loop shares one i among its lambdas, so
            // without it every cell would select view.list.Length, one past the last avatar.
            var id = i;
            // Five cells to a row, filled left to right and then downward. Avatar 7 gets column 2
            // and row 1, which puts it at x = -260 + 2 * 130 = 0 and y = 152 - 124 = 28.
            var (col, row) = (i % 5, i / 5);
            var cell = ui.Box(card, $"Avatar{i}", new Vector2(112, 112), new Vector2(-260 + col * 130, 152 - row * 124));
            var bg = cell.AddComponent(new Image { Picture = view.list[i].bg, CornerRadius = Theme.SmallRadius, OutlineWidth = 2, OutlineColor = Theme.Border });
            var button = cell.AddComponent(new Button { TargetGraphic = bg, HoverTint = new Color32(255, 240, 200) });
            // The cell is put together from components instead of through ui.Button, so the click
            // sound is added here, when there is one.
            if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
            button.onClick.Add(() => view.Select(id));
            cell.AddComponent(new WornAvatarOutline { player = ctx.Player, avatar = id, image = bg });
            // At 104 in a cell of 112, the picture leaves 4 units of background visible on each
            // side, room for the outline that marks the worn avatar.
            ui.IconImage(cell, $"Avatar{i}Image", view.list[i].image!, new Vector2(104, 104), Vector2.Zero);
        }
        return view;
    }

    /// <summary>
    /// Builds the dialog for changing the name. It receives the profile's own name label as well,
    /// so the view can reach the text behind it.
    /// </summary>
    private static ChangeNameView BuildNameDialog(MainScreenContext ctx, Label profileName)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, NamePanelName, new Vector2(640, 330));
        var title = ui.Label(card, "ChangeNameTitle", "", new Vector2(560, 46), new Vector2(0, 120), Theme.TitleSize, Theme.Accent, bold: true);
        var box = ui.Box(card, "ChangeNameInput", new Vector2(540, 58), new Vector2(0, 44));
        box.AddComponent(new Image { Color = new Color32(16, 18, 26), CornerRadius = Theme.SmallRadius, OutlineWidth = 2, OutlineColor = Theme.Accent });
        // The limit comes from ChangeNameView, which keeps the input field and the view on one
        // number.
        var input = box.AddComponent(new TextInput { FontSize = Theme.HeadingSize, CharacterLimit = ChangeNameView.MaxNameLength });
        var hint = ui.Label(card, "ChangeNameHint", "", new Vector2(540, 28), new Vector2(0, -6), Theme.SmallSize - 2, Theme.TextMuted);
        LocalizedLabel.Attach(hint, "profileView.nameHint");
        var view = layer.AddComponent(new ChangeNameView
        {
            player = ctx.Player,
            langMgr = ctx.LanguageManager,
            viewTitle = title,
            inputField = input,
            profileNameTxt = profileName,
            panel = layer,
            hintTxt = hint,
        });
        var confirm = ui.Button(card, "ChangeNameConfirmButton", "", new Vector2(240, 56), new Vector2(-130, -104), view.Confirm, ButtonStyle.Primary, Ui.UiIcon("check"));
        var close = ui.Button(card, "ChangeNameCloseButton", "", new Vector2(240, 56), new Vector2(130, -104), view.Hide, ButtonStyle.Secondary);
        // These two labels get no LocalizedLabel; they join the interface script's lists of
        // confirm and close texts. Each spread builds a new collection that keeps the earlier
        // entries, so plain assignment of the new label would drop the other dialogs' labels.
        ctx.Interface.confirmTxts = [.. ctx.Interface.confirmTxts, confirm.Label];
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        return view;
    }

    /// <summary>The question before a rebirth, over the profile: what it does, "be reborn" (Enter) and cancel (Escape).</summary>
    private static RebirthConfirm BuildRebirthConfirm(MainScreenContext ctx, SceneObject profileLayer, PlayerMedalScript medals)
    {
        var ui = ctx.Ui;
        // The parent is the profile layer, not the canvas, so the question lies over the profile
        // and disappears with it when a rebirth closes the profile.
        var (layer, card) = ui.Overlay(profileLayer, "RebirthConfirm", new Vector2(700, 360));
        card.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(180);
        LocalizedLabel.Attach(ui.Label(card, "RebirthConfirmTitle", "", new Vector2(640, 44), new Vector2(0, 136), Theme.TitleSize, Theme.Gold, bold: true),
            RebirthConfirm.TitleKey);
        var text = ui.Label(card, "RebirthConfirmText", "", new Vector2(640, 170), new Vector2(0, 22), Theme.BodySize, Theme.Text);
        text.MinFontSize = 12;
        // Lets the text shrink, down to size 12, to fit its box when a translation or medal name
        // runs long.
        text.BestFit = true;
        var confirm = layer.AddComponent(new RebirthConfirm { medals = medals, text = text, langMgr = ctx.LanguageManager });
        var yes = ui.Button(card, "RebirthConfirmButton", "", new Vector2(270, 56), new Vector2(-145, -130), confirm.Confirm, ButtonStyle.Primary, Ui.UiIcon("star"));
        // Enter is set on the button itself, whereas Escape works through the escapePanels list
        // that Build extends with this layer.
        yes.Button.Shortcut = Key.Enter;
        LocalizedLabel.Attach(yes.Label, RebirthConfirm.YesKey);
        var no = ui.Button(card, "RebirthCancelButton", "", new Vector2(270, 56), new Vector2(145, -130), confirm.Cancel, ButtonStyle.Secondary);
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, no.Label];
        // Makes the rebirth button ask first: PlayerMedalScript.Load connects it to Ask when
        // confirm is set and directly to Rebirth when it is null. It must therefore be set before
        // the profile first loads.
        medals.confirm = confirm;
        return confirm;
    }

    /// <summary>The celebration shown for a moment after a rebirth: a banner with the new medal ("RebirthImg") and its name.</summary>
    private static SceneObject CelebrationTemplate()
    {
        // The template is given no parent; PlayerMedalScript instantiates a copy under the canvas
        // for each rebirth and destroys that copy after 1.5 seconds.
        var root = new SceneObject("RebirthCelebration") { Size = new Vector2(560, 360) };
        root.AddComponent(new Image { Color = new Color32(20, 22, 34, 245), CornerRadius = Theme.Radius, OutlineWidth = 3, OutlineColor = Theme.Gold });
        var title = root.CreateChild("RebirthTitle");
        title.Size = new Vector2(520, 56);
        title.LocalPosition = new Vector3(0, 130, 0);
        title.AddComponent(new Label { FontSize = 40, MinFontSize = 24, BestFit = true, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        title.AddComponent(new LocalizedLabel { key = "profileView.reborn", upperCase = true });
        // Celebrate finds this object and RebirthText by their lower-cased names, "rebirthimg" and
        // "rebirthtext". Renaming either without changing the constants there leaves it unfilled,
        // with no error.
        var image = root.CreateChild("RebirthImg");
        // A size for the template; Celebrate calls SetNativeSize after setting the medal's
        // picture, so the copy takes the picture's size.
        image.Size = new Vector2(128, 128);
        image.LocalPosition = new Vector3(0, 10, 0);
        image.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var text = root.CreateChild("RebirthText");
        text.Size = new Vector2(520, 44);
        text.LocalPosition = new Vector3(0, -120, 0);
        text.AddComponent(new Label { FontSize = Theme.HeadingSize, MinFontSize = 16, BestFit = true, Bold = true, Color = Theme.Text, Align = TextAlign.Center });
        return root;
    }

    /// <summary>A clear button over the navigation bar's rank picture and name: a click opens the profile.</summary>
    private static void BuildNavButton(MainScreenContext ctx, ProfileViewScript profile)
    {
        // Without a navigation bar the button is left out and the rest of the profile is still
        // built.
        var bar = ctx.NavBar;
        if (bar == null) return;
        var o = ctx.Ui.Box(bar, "NavProfileButton", new Vector2(350, 66), new Vector2(-460, 0));
        // Invisible but still there to receive the pointer: unlike the decorative images, it does
        // not turn RaycastTarget off. The outline starts clear and is coloured by OutlineOnHover.
        var image = o.AddComponent(new Image { Color = Color32.Clear, CornerRadius = Theme.SmallRadius, OutlineWidth = 1.5f, OutlineColor = Color32.Clear });
        var button = o.AddComponent(new Button { TargetGraphic = image });
        o.AddComponent(new OutlineOnHover { image = image, button = button, color = Theme.Accent.WithAlpha(150) });
        if (ctx.Ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
        button.onClick.Add(profile.Show);
    }
}

/// <summary>Draws a button's outline only while the pointer is on it (the navigation bar's profile button).</summary>
public sealed class OutlineOnHover : Component
{
    public Image? image;
    public Button? button;
    /// <summary>
    /// The outline colour while the button is hovered or pressed; at other times the outline is
    /// fully transparent.
    /// </summary>
    public Color32 color;

    protected override void Update(float deltaTime)
    {
        if (image == null || button == null) return;
        var shown = button.IsHovered || button.IsPressed ? color : Color32.Clear;
        // Writes on a change of state, not on each frame.
        if (image.OutlineColor != shown) image.OutlineColor = shown;
    }
}

/// <summary>Outlines an avatar choice in the accent colour while it is the one the player wears.</summary>
public sealed class WornAvatarOutline : Component
{
    public Player.Player? player;
    /// <summary>
    /// The position of this choice in the chooser's list, compared with the player's profilePhoto.
    /// </summary>
    public int avatar;
    public Image? image;

    /// <summary>
    /// Reads the player's choice each frame, so a new selection moves the outline without the
    /// chooser having to notify the cells.
    /// </summary>
    protected override void Update(float deltaTime)
    {
        if (image == null || player == null) return;
        var worn = player.profilePhoto == avatar;
        // The second pair repeats the outline the chooser gives each cell at creation; change both
        // together, or cells will switch style on their first update.
        var (color, width) = worn ? (Theme.Accent, 4f) : (Theme.Border, 2f);
        if (image.OutlineColor != color) image.OutlineColor = color;
        image.OutlineWidth = width;
    }
}
