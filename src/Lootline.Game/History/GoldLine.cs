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
/// The gold-over-time chart: the balance after each recorded event as a line over a faint grid, the highest,
/// middle and lowest balance on the left axis and the first and last date below, in the language's format.
/// </summary>
public sealed class GoldLine : Component
{
    public const int Ticks = 3;
    public LineDrawer? line;
    public Label[] axis = [];
    public Label? from, to;
    public Vector2 plot;

    public static GoldLine Build(Ui ui, SceneObject parent, Vector2 size, Vector2 position)
    {
        var area = ui.Box(parent, "GoldLine", size, position);
        var chart = area.AddComponent(new GoldLine());
        // the plot leaves room for the axis labels on the left and the dates below
        chart.plot = new Vector2(size.X - 80, size.Y - 34);
        var plotArea = ui.Box(area, "GoldPlot", chart.plot, new Vector2(36, 14));
        chart.axis = new Label[Ticks];
        for (var i = 0; i < Ticks; i++)
        {
            var y = -chart.plot.Y / 2 + chart.plot.Y * i / (Ticks - 1);
            ui.Rule(plotArea, $"GoldGrid{i}", chart.plot.X, new Vector2(0, y), Theme.Border.WithAlpha(110));
            var label = ui.Label(area, $"GoldAxis{i}", "", new Vector2(74, 20), new Vector2(-size.X / 2 + 37, 14 + y), 13, Theme.TextMuted, TextAlign.Right);
            label.Wrap = false;
            label.MinFontSize = 9;
            chart.axis[i] = label;
        }
        chart.from = ui.Label(area, "GoldFrom", "", new Vector2(200, 20), new Vector2(-size.X / 2 + 76 + 100, -size.Y / 2 + 8), 13, Theme.TextMuted, TextAlign.Left);
        chart.to = ui.Label(area, "GoldTo", "", new Vector2(200, 20), new Vector2(size.X / 2 - 4 - 100, -size.Y / 2 + 8), 13, Theme.TextMuted, TextAlign.Right);
        chart.line = plotArea.AddComponent(new LineDrawer { UseWorldSpace = false, Width = 3 / View.PixelsPerUnit, Color = Theme.Gold });
        return chart;
    }

    /// <summary>Draws the balance points; an empty list clears the chart.</summary>
    public void Show(IReadOnlyList<Rules.Statistics.GoldPoint> points, CultureInfo culture)
    {
        if (line == null) return;
        line.Points.Clear();
        if (points.Count == 0)
        {
            foreach (var a in axis) a.Text = "";
            from!.Text = to!.Text = "";
            return;
        }
        var lo = points.Min(p => p.Gold);
        var hi = points.Max(p => p.Gold);
        if (hi - lo < 1) { hi += 1; lo -= 1; }
        for (var i = 0; i < points.Count; i++)
        {
            // evenly by event, as the points are: a quiet week does not flatten a busy day
            var x = points.Count == 1 ? 0 : -plot.X / 2 + plot.X * i / (points.Count - 1);
            var y = -plot.Y / 2 + plot.Y * (points[i].Gold - lo) / (hi - lo);
            line.Points.Add(new Vector3(x, y, 0));
        }
        if (points.Count == 1) line.Points.Add(new Vector3(plot.X / 2, line.Points[0].Y, 0));
        for (var i = 0; i < Ticks; i++) axis[i].Text = HistoryFormat.Axis(lo + (hi - lo) * i / (Ticks - 1), culture);
        from!.Text = HistoryFormat.Date(points[0].AtUtc, culture);
        to!.Text = HistoryFormat.Date(points[^1].AtUtc, culture);
    }
}
