/*
 * Builds the calendar's scene objects in code and hands them to the scripts that drive them; the
 * only behaviour here is the wiring of buttons and labels. Build makes the window first, because
 * its view script receives the retro panel, the reward list and the time address, and the controls
 * on the collections page call that view. A single hidden day item serves as the template for the
 * week's row. Labels are mostly created empty and get their words from a language key. The advert
 * manager may be absent, and the page is then still built, without a cooldown.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Rewards;

/// <summary>
/// Builds the reward calendar's window (the week's day items, the no-internet view), the retro panel, and on the
/// collections page the calendar's open control and the gold advert button with its cooldown display.
/// </summary>
public static class RewardPages
{
    public const string WindowName = "RewardCalendar";
    public const string OpenButtonName = "RewardCalendarButton";
    public const string CloseButtonName = "RewardCalendarClose";
    public const string ContainerName = "RewardDays";
    public const string RetroPanelName = "RetroConfirmPanel";
    public const string RetroConfirmName = "RetroConfirmButton";
    public const string RetroBackName = "RetroBackButton";
    public const string GoldAdvertButtonName = "AdvertGoldButton";
    public const string AdvertTimerName = "AdvertTimer";

    /// <summary>
    /// The row and the widths inside a day item derive from this size, but the vertical offsets in
    /// the template are fixed numbers. Seven days of 152 plus six gaps of 12 make 1136, which fits
    /// the 1160 wide box around the row; a width of 156 would give 1164 and overflow it.
    /// </summary>
    public static readonly Vector2 DaySize = new(152, 330);

    /// <summary>Builds everything and wires it to the player, the advert manager and the configured time service.</summary>
    public static RewardViewScript Build(MainScreenContext ctx)
    {
        var view = BuildWindow(ctx);
        view.retroConfirm = BuildRetroPanel(ctx);
        view.rewards = RewardDays.Load();
        view.url = RewardViewScript.WithQuery(ctx.GameSettings.TimeServiceUrl);
        ctx.Player.rView = view;
        BuildControls(ctx, view);
        // Each call subscribes another view and adds another set of objects, so this is meant to
        // run once for an interface.
        ctx.Interface.Refreshed += view.RefreshTexts;
        return view;
    }

    /// <summary>
    /// Puts the language component on the label's own object, which is why callers create the label
    /// with empty text. The component is returned so that a caller can add replacements, as the
    /// gold advert button does.
    /// </summary>
    private static LocalizedLabel Localized(Label label, string key) =>
        label.Owner.AddComponent(new LocalizedLabel { key = key });

    private static RewardViewScript BuildWindow(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, WindowName, new Vector2(1200, 560));
        card.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(150);
        // The script sits on the whole layer and not on the card, so the layer is both its owner
        // and the window it is given.
        var view = layer.AddComponent(new RewardViewScript { window = layer });
        // shown when the main screen starts: the first load of the save fills it or closes it
        layer.SetActive(true);

        ui.IconImage(card, "RewardCalendarIcon", Ui.UiIcon("gift"), new Vector2(40, 40), new Vector2(-560, 240), Theme.Gold);
        Localized(ui.Label(card, "RewardCalendarTitle", "", new Vector2(700, 44), new Vector2(-180, 242), Theme.TitleSize, Theme.Gold, TextAlign.Left, bold: true), RewardTexts.Title);
        Localized(ui.Label(card, "RewardCalendarSubtitle", "", new Vector2(1000, 30), new Vector2(-80, 204), Theme.SmallSize, Theme.TextMuted, TextAlign.Left), RewardTexts.Subtitle);
        // The same method opens the calendar from the collections page and closes it here, so it
        // has to act as a toggle.
        ui.Button(card, CloseButtonName, "", new Vector2(52, 52), new Vector2(562, 240), view.Open, ButtonStyle.Flat, Ui.UiIcon("close"), iconOnly: true);
        var escape = layer.AddComponent(new CalendarEscape { view = view, ui = ctx.Interface });
        // A captionless button of one unit at the card's lower edge, there only to carry the
        // Escape shortcut. It goes through CalendarEscape, which passes the key on when a dialog
        // or panel is in front; the visible close button calls the view directly.
        var escapeKey = ui.Button(card, "RewardCalendarEscape", "", new Vector2(1, 1), new Vector2(0, -279), escape.Close, ButtonStyle.Flat);
        escapeKey.Button.Shortcut = Key.Escape;

        // the days
        var days = ui.Box(card, "RewardDaysView", new Vector2(1160, 400), new Vector2(0, -50));
        var container = ui.Box(days, ContainerName, new Vector2(7 * DaySize.X + 6 * 12, DaySize.Y), new Vector2(0, 6));
        container.AddComponent(new HorizontalLayout { Spacing = 12 });
        // RewardItemScript.PayClaim searches below this object for other items of the paid day, so
        // the day items have to stay under it.
        view.container = container;
        view.rewardView = days;
        // The template hangs on the card, outside the container. Inside it, the layout would have
        // an eighth child, and PayClaim's search, which includes inactive objects, would find the
        // template, whose unset reward counts as day 0, Sunday.
        view.dayTemplate = BuildDayTemplate(ctx, card);

        var loading = ui.Label(card, "RewardCalendarLoading", "", new Vector2(600, 26), new Vector2(0, -256), Theme.SmallSize, Theme.TextMuted);
        Localized(loading, RewardTexts.Loading);
        loading.Owner.SetActive(false);
        view.loadingView = loading.Owner;

        // no usable date: the days make way for this view
        var offline = ui.Box(card, "RewardNoInternet", new Vector2(900, 380), new Vector2(0, -40));
        ui.IconImage(offline, "RewardNoInternetIcon", Ui.UiIcon("info"), new Vector2(72, 72), new Vector2(0, 120), Theme.TextMuted);
        Localized(ui.Label(offline, "RewardNoInternetTitle", "", new Vector2(860, 40), new Vector2(0, 50), Theme.HeadingSize, Theme.Text, bold: true), RewardTexts.NoInternetTitle);
        Localized(ui.Label(offline, "RewardNoInternetText", "", new Vector2(860, 80), new Vector2(0, -20), Theme.BodySize, Theme.TextMuted), RewardTexts.NoInternetText);
        var retry = ui.Button(offline, "RewardRetryButton", "", new Vector2(260, 56), new Vector2(0, -120), view.Retry, ButtonStyle.Primary);
        Localized(retry.Label, RewardTexts.Retry);
        // This view overlaps the area of the day row, so it starts hidden and only one of the two
        // should be shown at a time.
        offline.SetActive(false);
        view.noInternetView = offline;
        return view;
    }

    /// <summary>One day: background, name, picture, amount plate and the state plate; the whole item is its button.</summary>
    private static SceneObject BuildDayTemplate(MainScreenContext ctx, SceneObject card)
    {
        var ui = ctx.Ui;
        var item = ui.Box(card, "RewardDay", DaySize, Vector2.Zero);
        var bg = item.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.Radius, OutlineWidth = 1.5f, OutlineColor = Theme.Border });
        var button = item.AddComponent(new Button { TargetGraphic = bg });
        var script = item.AddComponent(new RewardItemScript { bgImage = bg, button = button });
        if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
        // The script is passed as an argument instead of being captured, since a captured variable
        // would keep pointing at the template's script. Receive checks the day again before it
        // pays or opens the retro panel.
        button.onClick.Add(script, s => s.Receive());

        script.dayText = ui.Label(item, "RewardDayName", "", new Vector2(DaySize.X - 14, 30), new Vector2(0, 140), Theme.SmallSize, Theme.Text, bold: true);
        script.dayText.Wrap = false;
        // Load sets the picture's local position, scale and rotation from the reward, and this box
        // is what they are relative to: a position of zero centres the picture here, 40 above the
        // item's centre.
        var art = ui.Box(item, "RewardDayArt", new Vector2(DaySize.X - 10, 150), new Vector2(0, 40));
        // Picture and size are provisional: Load swaps in the reward's icon or the drawn item's
        // picture, resizes to it, and disables the image when there is neither.
        script.iconImage = ui.IconImage(art, "RewardDayIcon", Ui.UiIcon("gift"), new Vector2(100, 100), Vector2.Zero);
        var plate = ui.Panel(item, "RewardDayAmount", new Vector2(DaySize.X - 16, 44), new Vector2(0, -64), Theme.Gold, Theme.SmallRadius, outline: false);
        script.amountImage = plate.GetComponent<Image>();
        // The plate lies over the item's button and must not take the pointer from it.
        script.amountImage!.RaycastTarget = false;
        // Has to be a direct child of the plate, because ShowAmount hides the label's parent when
        // a weapon day has no drawn item.
        script.amountText = ui.Label(plate, "RewardDayAmountText", "", new Vector2(DaySize.X - 26, 38), Vector2.Zero, Theme.SmallSize, Theme.TextOnAccent, bold: true);
        var status = ui.Panel(item, "RewardDayStatus", new Vector2(DaySize.X - 16, 44), new Vector2(0, -130), Theme.SurfaceRaised, Theme.SmallRadius, outline: false);
        script.statusImage = status.GetComponent<Image>();
        script.statusImage!.RaycastTarget = false;
        script.statusText = ui.Label(status, "RewardDayStatusText", "", new Vector2(DaySize.X - 24, 38), Vector2.Zero, Theme.SmallSize - 1, Theme.Text, bold: true);
        script.statusText.Wrap = false;
        item.SetActive(false);
        return item;
    }

    private static RetroConfirmView BuildRetroPanel(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, RetroPanelName, new Vector2(680, 330));
        card.GetComponent<Image>()!.OutlineColor = Theme.Purple.WithAlpha(180);
        Localized(ui.Label(card, "RetroConfirmTitle", "", new Vector2(620, 44), new Vector2(0, 118), Theme.HeadingSize, Theme.Purple, bold: true), RewardTexts.RetroTitle);
        // Not bound to a language key like the title: RetroConfirmView.open loads the template
        // from templateKey, and RetroReceive then replaces the placeholder with the reward's name.
        var text = ui.Label(card, "RetroConfirmText", "", new Vector2(620, 130), new Vector2(0, 20), Theme.BodySize, Theme.Text);
        // No handler is given to either button, since RetroReceive clears both and adds its own
        // for the chosen day at each opening; one added here would be lost.
        var confirm = ui.Button(card, RetroConfirmName, "", new Vector2(280, 58), new Vector2(155, -112), null, ButtonStyle.Primary, Ui.UiIcon("star"));
        confirm.Button.Shortcut = Key.Enter;
        Localized(confirm.Label, RewardTexts.RetroConfirm);
        var back = ui.Button(card, RetroBackName, "", new Vector2(240, 58), new Vector2(-165, -112), null, ButtonStyle.Secondary);
        back.Button.Shortcut = Key.Escape;
        Localized(back.Label, RewardTexts.RetroBack);
        return layer.AddComponent(new RetroConfirmView
        {
            text = text, confirm = confirm.Button, back = back.Button, panel = layer, templateKey = RewardTexts.RetroText,
        });
    }

    /// <summary>On the collections page: the calendar's open control (left) and the gold advert (right).</summary>
    private static void BuildControls(MainScreenContext ctx, RewardViewScript view)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(InterfaceScript.CollectionsPage);
        var open = ui.Button(page, OpenButtonName, "", new Vector2(270, 52), new Vector2(-470, -236), view.Open, ButtonStyle.Secondary,
            Ui.UiIcon("gift"), iconTint: Theme.Gold);
        open.Background.OutlineColor = Theme.Gold.WithAlpha(140);
        Localized(open.Label, RewardTexts.OpenButton);

        // Null when the game manager carries no AdManager: the button then does nothing when
        // pressed, its caption shows 0 gold and the countdown stays hidden.
        var ads = ctx.GameManager.GetComponent<AdManager>();
        var advert = ui.Button(page, GoldAdvertButtonName, "", new Vector2(270, 52), new Vector2(470, -236), () => ads?.PlayAds(AdsType.CaseReward),
            ButtonStyle.Secondary, Ui.UiIcon("coin"), iconTint: Theme.Gold);
        var goldText = Localized(advert.Label, RewardTexts.AdvertGold);
        // A function and not a fixed text, so the amount is read when the label asks for it. The
        // cast drops any fraction.
        goldText.replacements["{gold}"] = () => ((int)(ads?.goldReward ?? 0)).ToString(System.Globalization.CultureInfo.CurrentCulture);
        // the cooldown covers the button with its countdown
        var timer = ui.Panel(advert.Object, AdvertTimerName, new Vector2(270, 52), Vector2.Zero, Theme.Surface, Theme.Radius);
        // The plate is as large as the button but lets the pointer through, so covering the button
        // does not by itself disable it.
        timer.GetComponent<Image>()!.RaycastTarget = false;
        ui.IconImage(timer, "AdvertTimerIcon", Ui.UiIcon("lock"), new Vector2(26, 26), new Vector2(-112, 0), Theme.TextMuted);
        var caption = ui.Label(timer, "AdvertTimerCaption", "", new Vector2(130, 40), new Vector2(-28, 0), Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        Localized(caption, RewardTexts.AdvertCooldown);
        var countdown = ui.Label(timer, "AdvertTimerText", "", new Vector2(100, 40), new Vector2(80, 0), Theme.BodySize, Theme.Gold, TextAlign.Right, bold: true);
        countdown.Wrap = false;
        timer.SetActive(false);
        if (ads != null)
        {
            ads.timerObj = timer;
            ads.timerTxt = countdown;
            // Gives the countdown a text from the manager's current seconds before the plate is
            // first shown.
            countdown.Text = AdManager.ToSeconds(ads.seconds);
            advert.Object.AddComponent(new AdvertButtonState { ads = ads, button = advert.Button });
            DisabledLook.Add(advert);
        }
    }
}
