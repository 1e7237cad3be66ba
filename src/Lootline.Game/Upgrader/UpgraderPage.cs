/*
 * Builds the static frame of the upgrader page once and leaves the changing parts to UpgraderView.
 * Build creates three panels with their labels, scroll lists, ring and button, then hands those
 * widgets to the view through its fields. From then on the view fills the lists, writes the
 * numbers and reacts to clicks and keys, while the page only forwards Escape to it. Control also
 * comes back the other way: the view calls BuildTargetRow for each target it lists, and uses the
 * size constants here for its cards and its scrolling.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;
using Lootline.Rules.Upgrades;

namespace Lootline.Game.Upgrader;

/// <summary>
/// The upgrader page: the owned items to offer on the left, the ring with the chance and the upgrade button in the
/// middle, the targets on the right (<see cref="UpgraderView"/>).
/// </summary>
public sealed class UpgraderPage : IPage
{
    public const int PageNumber = 7;
    /// <summary>
    /// Three cards and two gaps of 8 take 3 × 112 + 2 × 8 = 352, which fits the offer list's width
    /// of 380. A wider card has to keep within that.
    /// </summary>
    public static readonly Vector2 CardSize = new(112, 118);
    /// <summary>
    /// StepTarget works out its scroll offset from this height plus TargetSpacing, so rows must
    /// really be laid out at 62 + 6 = 68 apart. Picking the row at index 5 scrolls to (5 - 2) × 68
    /// = 204.
    /// </summary>
    public static readonly Vector2 TargetRowSize = new(372, 62);
    public const float TargetSpacing = 6;

    public int Number => PageNumber;
    public string Name => UpgraderKeys.Page;
    public string ObjectName => "UpgraderPage";
    public MenuEntry Menu { get; } = new(4, UpgraderKeys.Page, "star", "MenuUpgrader");

    /// <summary>
    /// Null until Build has run; Escape then answers false, as if there were nothing to clear.
    /// </summary>
    private UpgraderView? view;

    /// <summary>
    /// True means the view used the key up, by clearing a result or refusal or by holding the page
    /// while the needle spins.
    /// </summary>
    public bool Escape(InterfaceScript ui) => view?.Escape() ?? false;

    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(Number);

        // the offer: owned items, most valuable first
        var offer = ui.Panel(page, "UpgraderOfferPanel", new Vector2(400, 548), new Vector2(-430, 0));
        var offerTitle = ui.Label(offer, "UpgraderOfferTitle", "", new Vector2(370, 34), new Vector2(0, 250), Theme.HeadingSize, Theme.Text, TextAlign.Left, bold: true);
        LocalizedLabel.Attach(offerTitle, UpgraderKeys.OfferTitle, upper: true);
        // No LocalizedLabel here, unlike the title: the text holds {n} and {value}, which the
        // view's RefreshTexts fills in at each change.
        var offered = ui.Label(offer, "UpgraderOffered", "", new Vector2(370, 28), new Vector2(0, 216), Theme.SmallSize, Theme.Gold, TextAlign.Left, bold: true);
        offered.Wrap = false;
        // The vertical layout is turned off because the grid added to the content below places the
        // cards.
        var list = ui.ScrollList(offer, "UpgraderOfferList", new Vector2(380, 404), new Vector2(0, -14), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Background.WithAlpha(160);
        // One wheel step moves one grid row, 118 + 8 = 126. The 8 repeats the grid's Spacing, so
        // change both together.
        list.Scroll.WheelStep = CardSize.Y + 8;
        list.Content.AddComponent(new GridLayout
        {
            Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3, CellSize = CardSize, Spacing = new Vector2(8, 8),
            FitContent = true, CenterHorizontally = true, PaddingTop = 8, PaddingBottom = 8,
        });
        var note = ui.Label(offer, "UpgraderOfferNote", "", new Vector2(370, 40), new Vector2(0, -244), Theme.SmallSize - 2, Theme.TextMuted);

        // the ring, the chance and the button
        var middle = ui.Panel(page, "UpgraderRingPanel", new Vector2(420, 548), new Vector2(0, 0));
        middle.GetComponent<Image>()!.OutlineColor = Theme.Accent.WithAlpha(120);
        // The ring is centred at height 88, and the chance (100) and its caption (56) sit around
        // that centre, so move the three together.
        var ring = UpgradeRing.Build(ui, middle, new Vector2(0, 88), 128);
        var chance = ui.Label(middle, "UpgraderChance", "", new Vector2(220, 56), new Vector2(0, 100), 44, Theme.Text, bold: true);
        chance.Wrap = false;
        var chanceCaption = ui.Label(middle, "UpgraderChanceCaption", "", new Vector2(200, 28), new Vector2(0, 56), Theme.SmallSize, Theme.TextMuted);
        LocalizedLabel.Attach(chanceCaption, UpgraderKeys.Chance, upper: true);
        // Shows the offer's value against the target's price, or the target hint while no target
        // is picked.
        var values = ui.Label(middle, "UpgraderValues", "", new Vector2(390, 34), new Vector2(0, -82), Theme.BodySize, Theme.Gold, bold: true);
        var message = ui.Label(middle, "UpgraderMessage", "", new Vector2(390, 52), new Vector2(0, -128), Theme.SmallSize, Theme.Pink, bold: true);
        var hint = ui.Label(middle, "UpgraderKeys", "", new Vector2(396, 40), new Vector2(0, -250), 13, Theme.TextMuted);
        hint.MinFontSize = 12;
        LocalizedLabel.Attach(hint, UpgraderKeys.KeysHint);

        // the targets, cheapest first
        var targets = ui.Panel(page, "UpgraderTargetPanel", new Vector2(400, 548), new Vector2(430, 0));
        var targetTitle = ui.Label(targets, "UpgraderTargetTitle", "", new Vector2(370, 34), new Vector2(0, 250), Theme.HeadingSize, Theme.Text, TextAlign.Left, bold: true);
        LocalizedLabel.Attach(targetTitle, UpgraderKeys.TargetTitle, upper: true);
        var targetHint = ui.Label(targets, "UpgraderTargetHint", "", new Vector2(370, 28), new Vector2(0, 216), Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        LocalizedLabel.Attach(targetHint, UpgraderKeys.TargetHint);
        var targetList = ui.ScrollList(targets, "UpgraderTargetList", new Vector2(380, 440), new Vector2(0, -32), spacing: TargetSpacing);
        targetList.Viewport.GetComponent<Image>()!.Color = Theme.Background.WithAlpha(160);
        targetList.Scroll.WheelStep = TargetRowSize.Y + TargetSpacing;

        // The view needs the button and the button needs the view's handler, so the view is made
        // first and upgradeButton is filled in afterwards.
        var v = page.AddComponent(new UpgraderView
        {
            game = ctx.Game,
            ui = ui,
            offerList = list.Content,
            targetList = targetList.Content,
            targetScroll = targetList.Scroll,
            offeredTxt = offered,
            offerNote = note,
            chanceTxt = chance,
            valuesTxt = values,
            messageTxt = message,
            ring = ring,
        });
        // One handler serves both uses: it ends a running spin, otherwise it starts an upgrade.
        // RefreshTexts switches the label to match.
        var button = ui.Button(middle, "UpgradeButton", "", new Vector2(300, 62), new Vector2(0, -192), v.UpgradeOrSkip, ButtonStyle.Primary, Ui.UiIcon("star"));
        // Must be set before the view's Start runs, because Start rebuilds the lists and
        // RefreshTexts then writes to this button's label.
        v.upgradeButton = button;
        view = v;
    }

    /// <summary>One target row: the picture, the name, the price and the chance at the offer as it stands.</summary>
    internal static ItemCard BuildTargetRow(Ui ui, SceneObject parent, UpgradeTarget target, WeaponData? item, string price, string chance,
        Content.IMessageSource? messages)
    {
        // Offsets count from the row's centre, so the edges are at ±186. The picture spans -179 to
        // -109, the name -106 to 74, and the price and chance 82 to 178; widening one column runs
        // it into the next.
        var size = TargetRowSize;
        var row = ui.Box(parent, "TargetRow", size, Vector2.Zero);
        var bg = row.AddComponent(new Image
        {
            Color = new Engine.Media.Color32(34, 38, 50), CornerRadius = 10, OutlineWidth = 1.5f, OutlineColor = new Engine.Media.Color32(255, 255, 255, 28),
        });
        // When the content has no weapon for the target's id, item is null: the row falls back to
        // the unknown picture and, below, to the catalogue's own name.
        var picture = ui.IconImage(row, "TargetRowImage", item?.weaponSkin ?? WeaponInfoManager.UnknownSkinPicture, new Vector2(70, 52), new Vector2(-size.X / 2 + 42, 0));
        var bar = ui.Box(row, "TargetRowBar", new Vector2(4, size.Y - 16), new Vector2(-size.X / 2 + 6, 0));
        var barImage = bar.AddComponent(new Image { Color = Theme.Rarity(target.Item.Rarity), CornerRadius = 2, RaycastTarget = false });
        var name = ui.Label(row, "TargetRowName", WeaponScript.LocalName(item?.weaponName ?? target.Item.Name, messages), new Vector2(180, 44), new Vector2(-16, 0), 15, Theme.Text, TextAlign.Left);
        name.MinFontSize = 12;
        var priceLabel = ui.Label(row, "TargetRowPrice", price, new Vector2(96, 24), new Vector2(size.X / 2 - 56, 12), 15, Theme.Gold, TextAlign.Right, bold: true);
        priceLabel.Wrap = false;
        // The view passes an empty text while nothing is offered, which leaves this label blank.
        var chanceLabel = ui.Label(row, "TargetRowChance", chance, new Vector2(96, 22), new Vector2(size.X / 2 - 56, -13), 14, Theme.Accent, TextAlign.Right);
        chanceLabel.Wrap = false;
        // A target row shows no Stattrack mark, but the ItemCard returned has a place for one, so
        // it gets an inactive box.
        var st = ui.Box(row, "TargetRowStattrack", Vector2.One, Vector2.Zero);
        st.SetActive(false);
        var selected = ui.Box(row, "TargetRowSelected", size, Vector2.Zero);
        // Covers the whole row, so RaycastTarget is off to let the pointer reach the background,
        // which the view makes a button.
        selected.AddComponent(new Image { Color = Theme.Accent.WithAlpha(40), CornerRadius = 10, OutlineWidth = 3, OutlineColor = Theme.Accent, RaycastTarget = false });
        // Starts hidden; the view shows it on the row whose target is the picked one.
        selected.SetActive(false);
        return new ItemCard { Object = row, Background = bg, Picture = picture, Bar = barImage, Name = name, Price = priceLabel, Stattrack = st, Selected = selected };
    }
}
