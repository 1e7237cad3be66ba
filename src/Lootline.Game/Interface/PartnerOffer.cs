using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The partner-app offer beside the settings card: a slot the buy view fills with a copy of the app card
/// (icon, name, "+%count" bonus and the button that follows the link).
/// </summary>
public static class PartnerOffer
{
    public static BuyViewScript Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(InterfaceScript.SettingsPage);
        var slot = ui.Box(page, "PartnerOfferSlot", new Vector2(196, 420), new Vector2(-536, 0));

        // the app card to copy, hidden beside the slot (a copy in the slot is a shown app)
        var item = ui.Panel(page, "PartnerAppItem", new Vector2(196, 420), Vector2.Zero, Theme.Surface);
        item.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(150);
        LocalizedLabel.Attach(ui.Label(item, "PartnerTitle", "", new Vector2(176, 56), new Vector2(0, 170), Theme.SmallSize, Theme.TextMuted, bold: true),
            ServiceTexts.PartnerTitle);
        var icon = ui.IconImage(item, "PartnerIcon", new Picture("partner?motif=star", 128, 128), new Vector2(120, 120), new Vector2(0, 70));
        var name = ui.Label(item, "PartnerName", "", new Vector2(180, 56), new Vector2(0, -30), Theme.BodySize, Theme.Text, bold: true);
        var bonus = ui.Label(item, "PartnerBonus", "", new Vector2(180, 44), new Vector2(0, -86), Theme.HeadingSize, Theme.Gold, bold: true);
        LocalizedLabel.Attach(bonus, ServiceTexts.PartnerBonus);
        var get = ui.Button(item, "PartnerGetButton", "", new Vector2(170, 54), new Vector2(0, -164), null, ButtonStyle.Primary);
        LocalizedLabel.Attach(get.Label, ServiceTexts.PartnerGet);
        DisabledLook.Add(get);
        item.AddComponent(new AppItemScript { iconReference = icon, buttonReference = get.Button, bonusReference = bonus, nameReference = name });
        item.SetActive(false);

        // The buy view acts at the start and on resume, so it lives on an object that is always active.
        return ctx.World.Create("BuyView").AddComponent(new BuyViewScript
        {
            apps = PartnerApps.Load(ctx.GameSettings),
            template = item,
            container = slot,
        });
    }
}
