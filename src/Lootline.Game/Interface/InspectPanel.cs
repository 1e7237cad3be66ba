/*
 * Builds the inspect panel's widgets and connects them to the two objects that use them. A
 * WeaponInspect component on the layer receives the labels, picture and bars, and the given
 * WeaponInfoManager receives that component, the layer and the interface. Nothing here fills in an
 * item's values: titles, facts and statistics start empty and the bars start at zero. The six
 * statistics are built in one loop and then handed to their named fields by position.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// Builds the inspect panel over the whole window: the large picture on the left with the coloured title above it,
/// the weapon model's facts and its six statistics (name, value, bar) on the right, and close (Escape).
/// </summary>
public static class InspectPanel
{
    public const string PanelName = "InspectPanel";

    /// <summary>How far each bar reaches when full, in the statistic's own unit (damage is capped at 100 anyway).</summary>
    public static readonly float[] BarRanges = [100, 1200, 100, 100, 260, 100];

    /// <summary>
    /// Returns nothing: the panel is reached afterwards through the manager, whose fields are set
    /// at the end.
    /// </summary>
    public static void Build(MainScreenContext ctx, WeaponInfoManager manager)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var (layer, card) = ui.Overlay(ctx.Canvas, PanelName, new Vector2(1180, 620));
        // Component and manager refer to each other; this sets one direction, the last lines the
        // other.
        var inspect = layer.AddComponent(new WeaponInspect { background = layer, languageManager = ctx.LanguageManager, manager = manager });

        inspect.categoryTxt = ui.Label(card, "InspectTitle", "", new Vector2(620, 84), new Vector2(-250, 250), Theme.HeadingSize, Theme.Text, TextAlign.Left);
        var stage = ui.Panel(card, "InspectStage", new Vector2(620, 440), new Vector2(-250, -30), Theme.Background.WithAlpha(200));
        stage.GetComponent<Image>()!.GradientBottom = new Color32(30, 34, 48);
        inspect.skin = ui.IconImage(stage, "InspectImage", WeaponInfoManager.UnknownSkinPicture, new Vector2(580, 420), Vector2.Zero);

        inspect.infoTxt = ui.Label(card, "InspectInfoTitle", "", new Vector2(480, 34), new Vector2(325, 268), Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true);
        inspect.infoValuesTxt = ui.Label(card, "InspectInfo", "", new Vector2(480, 150), new Vector2(325, 170), Theme.SmallSize - 1, Theme.Text, TextAlign.TopLeft);

        // The order matters in three places: these names, BarRanges and the assignments after the
        // loop. Moving one entry alone would give a statistic another's range or widgets. The
        // strings themselves only go into object names.
        string[] names = ["Damage", "Firerate", "Recoil", "Range", "Mobility", "ArmorPe"];
        var labels = new (Label Name, Label Value, StatBar Bar)[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Rows are 50 apart, from 60 for damage to -190 for the sixth. Within a row the texts
            // sit 10 above y and the bar 12 below, so the first row has them at 70 and 48.
            var y = 60 - i * 50;
            var name = ui.Label(card, $"Inspect{names[i]}Name", "", new Vector2(250, 26), new Vector2(210, y + 10), Theme.SmallSize - 2, Theme.TextMuted, TextAlign.Left);
            name.Wrap = false;
            var value = ui.Label(card, $"Inspect{names[i]}Value", "", new Vector2(220, 26), new Vector2(450, y + 10), Theme.SmallSize - 2, Theme.Text, TextAlign.Right, bold: true);
            value.Wrap = false;
            var track = ui.Box(card, $"Inspect{names[i]}Track", new Vector2(470, 10), new Vector2(325, y - 12));
            track.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = 5, RaycastTarget = false });
            // The fill is a child of the track with the same size and no offset, so it covers the
            // track exactly when full.
            var fill = ui.Box(track, $"Inspect{names[i]}Bar", new Vector2(470, 10), Vector2.Zero);
            var fillImage = fill.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 5, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });
            // The range is picked by index: firerate, at index 1, gets 1200, and mobility, at
            // index 4, gets 260.
            var bar = fill.AddComponent(new StatBar { fill = fillImage, max = BarRanges[i] });
            labels[i] = (name, value, bar);
        }
        (inspect.damageTxt, inspect.damageValueTxt, inspect.damageBar) = labels[0];
        (inspect.firerateTxt, inspect.firerateValueTxt, inspect.firerateBar) = labels[1];
        (inspect.recoilTxt, inspect.recoilValueTxt, inspect.recoilBar) = labels[2];
        (inspect.rangeTxt, inspect.rangeValueTxt, inspect.rangeBar) = labels[3];
        (inspect.mobilityTxt, inspect.mobilityValueTxt, inspect.mobilityBar) = labels[4];
        (inspect.armorPeTxt, inspect.armorPeValueTxt, inspect.armorPeBar) = labels[5];

        var close = ui.Button(card, "InspectCloseButton", "", new Vector2(240, 56), new Vector2(325, -266), inspect.close, ButtonStyle.Primary, Ui.UiIcon("close"));
        // Escape works through this button's shortcut; unlike the cloud copies panel, this layer
        // is not added to escapePanels here.
        close.Button.Shortcut = Key.Escape;
        // The spread makes a new collection that keeps the labels other panels have added; plain
        // assignment of this one label would drop them.
        s.closeTxts = [.. s.closeTxts, close.Label];

        manager.inspect = inspect;
        // InterfaceScript's ModalOpen checks this layer to tell whether the inspect panel covers
        // the inventory; without it, items underneath could still be touched.
        manager.inspectBg = layer;
        manager.IS = s;
    }
}
