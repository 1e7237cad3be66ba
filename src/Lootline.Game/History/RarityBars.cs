using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Lootline.Rules.Items;

namespace Lootline.Game.History;

/// <summary>
/// The drops-by-rarity chart, drawn with the engine's own widgets: for each rarity a solid bar of the drops got and
/// a hollow bar of the drops the odds expect, side by side in the rarity's colour, each pair scaled to its larger
/// bar (the rare rarities would not show beside thousands of gray drops), with both numbers above the bars and the
/// rarity's name below.
/// </summary>
public sealed class RarityBars : Component
{
    public const float BarHeight = 120;
    public Image[] got = [];
    public Image[] expected = [];
    public Label[] gotText = [];
    public Label[] expectedText = [];
    public Label[] names = [];

    public static RarityBars Build(Ui ui, SceneObject parent, Vector2 size, Vector2 position)
    {
        var area = ui.Box(parent, "RarityBars", size, position);
        var bars = area.AddComponent(new RarityBars());
        var n = Rarity.Count;
        bars.got = new Image[n];
        bars.expected = new Image[n];
        bars.gotText = new Label[n];
        bars.expectedText = new Label[n];
        bars.names = new Label[n];
        var slot = size.X / n;
        var baseY = -size.Y / 2 + 30;
        ui.Rule(area, "RarityBarsBase", size.X, new Vector2(0, baseY), Theme.Border);
        for (var r = 0; r < n; r++)
        {
            var x = -size.X / 2 + slot * (r + 0.5f);
            var colour = Theme.Rarity(r);
            bars.got[r] = Bar(ui, area, $"RarityGot{r}", new Vector2(x - 19, baseY), colour, hollow: false);
            bars.expected[r] = Bar(ui, area, $"RarityExpected{r}", new Vector2(x + 19, baseY), colour, hollow: true);
            bars.gotText[r] = Small(ui, area, $"RarityGotText{r}", new Vector2(x - 19, baseY + 12), Theme.Text, bold: true);
            bars.expectedText[r] = Small(ui, area, $"RarityExpectedText{r}", new Vector2(x + 19, baseY + 12), Theme.TextMuted, bold: false);
            var name = ui.Label(area, $"RarityName{r}", "", new Vector2(slot - 4, 24), new Vector2(x, baseY - 15), 14, colour, bold: true);
            name.Wrap = false;
            name.MinFontSize = 9;
            bars.names[r] = name;
        }
        return bars;
    }

    private static Image Bar(Ui ui, SceneObject parent, string name, Vector2 bottom, Color32 colour, bool hollow)
    {
        var o = ui.Box(parent, name, new Vector2(26, 0), bottom);
        o.Pivot = new Vector2(0.5f, 0);
        return o.AddComponent(new Image
        {
            Color = hollow ? colour.WithAlpha(40) : colour,
            OutlineWidth = hollow ? 2 : 0,
            OutlineColor = hollow ? colour : Color32.Clear,
            CornerRadius = 4,
            RaycastTarget = false,
        });
    }

    private static Label Small(Ui ui, SceneObject parent, string name, Vector2 at, Color32 colour, bool bold)
    {
        var label = ui.Label(parent, name, "", new Vector2(40, 18), at, 12, colour, bold: bold);
        label.Wrap = false;
        label.MinFontSize = 8;
        label.Owner.Pivot = new Vector2(0.5f, 0);
        return label;
    }

    /// <summary>Shows the drops got and expected of each rarity, numbers in <paramref name="culture"/>'s format.</summary>
    public void Show(IReadOnlyList<long> gotCounts, IReadOnlyList<double> expectedCounts, IReadOnlyList<string> rarityNames, CultureInfo culture)
    {
        for (var r = 0; r < got.Length; r++)
        {
            var top = Math.Max(gotCounts[r], expectedCounts[r]);
            var g = top <= 0 ? 0 : (float)(gotCounts[r] / top);
            var e = top <= 0 ? 0 : (float)(expectedCounts[r] / top);
            SetHeight(got[r], gotText[r], g);
            SetHeight(expected[r], expectedText[r], e);
            // short forms (12.5K) keep the two numbers of a pair apart
            gotText[r].Text = gotCounts[r] >= 10_000 ? HistoryFormat.Axis(gotCounts[r], culture) : HistoryFormat.Count(gotCounts[r], culture);
            expectedText[r].Text = expectedCounts[r] >= 10_000 ? HistoryFormat.Axis(expectedCounts[r], culture) : HistoryFormat.Expected(expectedCounts[r], culture);
            names[r].Text = rarityNames[r];
        }
    }

    private static void SetHeight(Image bar, Label text, float share)
    {
        var h = MathF.Max(2, share * BarHeight);
        bar.Owner.Size = bar.Owner.Size with { Y = h };
        var at = bar.Owner.LocalPosition;
        text.Owner.LocalPosition = new Vector3(text.Owner.LocalPosition.X, at.Y + h + 3, 0);
    }
}
