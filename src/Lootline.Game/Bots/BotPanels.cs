using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Bots;

/// <summary>
/// Fills the mini-game page's two bot panels and hands their labels to the bots on "GameManager". A click
/// anywhere on a panel collects it; the offline panel also has the bonus button. A locked bot's panel is
/// covered by an overlay that names the rank unlocking it and catches the pointer.
/// </summary>
public static class BotPanels
{
    public static void Build(MainScreenContext ctx, SceneObject offlinePanel, SceneObject onlinePanel)
    {
        var offline = ctx.GameManager.GetComponent<OfflineBot>();
        var online = ctx.GameManager.GetComponent<OnlineBot>();
        if (offline != null)
        {
            Fill(ctx, offlinePanel, "OfflineBot", offline, Theme.Purple);
            var bonus = ctx.Ui.Button(offlinePanel, "OfflineBotBonusButton", "", new Vector2(190, 50), new Vector2(190, 88),
                offline.BonusButton, ButtonStyle.Primary, Ui.UiIcon("gift"));
            offline.bonusBtn = bonus.Object;
            DisabledLook.Add(bonus);
            offline.bonusTxt = bonus.Label;
            bonus.Object.SetActive(false);
            // the lock stays in front of the bonus button
            offline.locked?.SetAsLastSibling();
        }
        if (online != null) Fill(ctx, onlinePanel, "OnlineBot", online, Theme.Cyan);
    }

    private static void Fill(MainScreenContext ctx, SceneObject panel, string name, IdleBot bot, Color32 accent)
    {
        var ui = ctx.Ui;
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = accent.WithAlpha(150);
        image.GradientBottom = new Color32(22, 24, 36);
        var button = panel.AddComponent(new Button { TargetGraphic = image, HoverTint = new Color32(245, 245, 255) });
        if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
        button.onClick.Add(() =>
        {
            var waiting = bot.current;
            bot.Collect();
            if (waiting > 0 && bot.current == 0) Paid(ctx, panel, waiting, accent);
        });

        ui.IconImage(panel, name + "Icon", Ui.UiIcon("bot", 128), new Vector2(60, 60), new Vector2(-252, 88), accent);
        bot.titleBotTxt = ui.Label(panel, name + "Title", "", new Vector2(310, 44), new Vector2(-55, 88), Theme.HeadingSize, Theme.Text, TextAlign.Left, bold: true);
        bot.titleBotTxt.Wrap = false;
        bot.currentGoldTxt = ui.Label(panel, name + "Current", "", new Vector2(560, 64), new Vector2(0, 16), 46, Theme.Gold, bold: true);
        bot.currentGoldTxt.Wrap = false;
        ui.Rule(panel, name + "Rule", 540, new Vector2(0, -28));
        bot.maxGoldTxt = ui.Label(panel, name + "Max", "", new Vector2(270, 34), new Vector2(-140, -56), Theme.SmallSize, Theme.TextMuted);
        bot.maxTimeTxt = ui.Label(panel, name + "Time", "", new Vector2(270, 34), new Vector2(140, -56), Theme.SmallSize, Theme.TextMuted);
        bot.tapToCollect = ui.Label(panel, name + "Collect", "", new Vector2(560, 36), new Vector2(0, -100), Theme.BodySize, accent, bold: true);

        // the lock: over everything, catching the pointer so a locked panel cannot be pressed
        var locked = ui.Box(panel, name + "Locked", panel.Size, Vector2.Zero);
        locked.AddComponent(new Image { Color = new Color32(10, 11, 17, 225), CornerRadius = Theme.Radius });
        ui.IconImage(locked, name + "LockIcon", Ui.UiIcon("lock", 128), new Vector2(64, 64), new Vector2(0, 52), Theme.TextMuted);
        bot.levelToUnlock = ui.Label(locked, name + "LockText", "", new Vector2(540, 70), new Vector2(0, -30), Theme.HeadingSize, Theme.Text, bold: true);
        bot.locked = locked;
    }

    /// <summary>The feedback of a collection: the amount rises from the panel, with the coin sound.</summary>
    private static void Paid(MainScreenContext ctx, SceneObject panel, float amount, Color32 accent)
    {
        ctx.Effects?.PlayOneShot(ClickerPad.CoinSound);
        var o = ctx.World.Create("BotPaid", panel);
        o.Size = new Vector2(400, 50);
        o.LocalPosition = new System.Numerics.Vector3(0, 20, 0);
        o.AddComponent(new Label
        {
            Text = "+" + IdleBot.FormatGold(amount) + (ctx.Language.GetMessage(Localization.MessageKeys.Currency) ?? ""),
            FontSize = 36,
            Bold = true,
            Wrap = false,
            Color = Theme.Gold,
            ShadowColor = new Color32(0, 0, 0, 160),
            Align = TextAlign.Center,
        });
        o.AddComponent(new FloatingText { rise = 45f });
    }
}
