using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;

namespace Lootline.Game.Battles;

/// <summary>
/// One side of a battle on screen: the avatar and name, a vertical strip that rolls past a marker line, and the
/// running total under it. The strip shows the round's saved strip; where it stops is its saved landing.
/// </summary>
public sealed class BattleColumn
{
    public const float TileHeight = 80, TileGap = 4, WindowHeight = 280;
    private const float Pitch = TileHeight + TileGap;
    // strip pixels per unit of the case page's strip, so the saved landing is the entry under the marker
    private static readonly float PixelsPerUnit = Pitch / OpeningReplay.Geometry.Pitch;

    public required SceneObject Object { get; init; }
    public required Image Frame { get; init; }
    public required Image Avatar { get; init; }
    public required Image AvatarBg { get; init; }
    public required Label Name { get; init; }
    public required SceneObject Strip { get; init; }
    public required Label Total { get; init; }
    public required Label Last { get; init; }
    public float Width { get; init; }

    private readonly List<ItemCard> tiles = [];
    private RollPlayback? playback;
    private int landing = -1;

    public RollPlayback? Playback => playback;

    public static BattleColumn Build(Ui ui, SceneObject parent, string name, float width, Vector2 position)
    {
        var o = ui.Panel(parent, name, new Vector2(width, 496), position, Theme.SurfaceRaised);
        var frame = o.GetComponent<Image>()!;
        var bg = ui.IconImage(o, name + "AvatarBg", Ui.UiIcon("bot"), new Vector2(56, 56), new Vector2(0, 194));
        var avatar = ui.IconImage(o, name + "Avatar", Ui.UiIcon("bot"), new Vector2(56, 56), new Vector2(0, 194));
        var label = ui.Label(o, name + "Name", "", new Vector2(width - 12, 28), new Vector2(0, 148), Theme.SmallSize, Theme.Text, bold: true);
        label.Wrap = false;
        var window = ui.Box(o, name + "Window", new Vector2(width - 14, WindowHeight), new Vector2(0, -16));
        window.AddComponent(new Image { Color = Theme.Background.WithAlpha(200), CornerRadius = Theme.SmallRadius });
        window.AddComponent(new Mask());
        var strip = ui.Box(window, name + "Strip", new Vector2(width - 14, Pitch), Vector2.Zero);
        var marker = ui.Box(window, name + "Marker", new Vector2(width - 14, 3), Vector2.Zero);
        marker.AddComponent(new Image { Color = new Color32(255, 214, 92), RaycastTarget = false });
        var total = ui.Label(o, name + "Total", "", new Vector2(width - 12, 34), new Vector2(0, -178), Theme.BodySize, Theme.Gold, bold: true);
        total.Wrap = false;
        var last = ui.Label(o, name + "Last", "", new Vector2(width - 12, 44), new Vector2(0, -222), 14, Theme.TextMuted);
        last.MinFontSize = 12;
        return new BattleColumn { Object = o, Frame = frame, Avatar = avatar, AvatarBg = bg, Name = label, Strip = strip, Total = total, Last = last, Width = width };
    }

    /// <summary>Lays out the round's strip (up to a few entries past its landing) and starts its roll.</summary>
    public void Roll(Ui ui, RolledStrip strip, int landingIndex, Func<int, WeaponData?> weapon, Func<float, string> price)
    {
        Clear(ui);
        landing = landingIndex;
        var count = Math.Min(strip.Entries.Count, landingIndex + 4);
        for (var i = 0; i < count; i++)
        {
            var e = strip.Entries[i];
            var tile = ItemCard.Build(ui, Strip, "BattleTile", new Vector2(Width - 24, TileHeight), new Vector2(0, -(i * Pitch + TileHeight / 2)), texts: false);
            tile.Show(weapon(e.WeaponId), e.IsStattrack, price(e.Price));
            tiles.Add(tile);
        }
        playback = new RollPlayback(RollMotion.Plan(strip, OpeningReplay.Geometry));
        Place();
    }

    /// <summary>Moves the strip on by a frame; true in the frame it comes to rest on its landing.</summary>
    public bool Advance(float deltaTime)
    {
        if (playback == null) return false;
        var stopped = playback.Advance(deltaTime);
        Place();
        if (stopped) MarkLanding();
        return stopped;
    }

    /// <summary>Ends the roll at once, on its landing.</summary>
    public void Finish()
    {
        if (playback == null || playback.Done) return;
        playback.Finish();
        Place();
        MarkLanding();
    }

    public bool Done => playback == null || playback.Done;

    // the point of the strip under the marker, from the first entry's top edge, lies at the window's centre
    private void Place()
    {
        if (playback == null) return;
        var under = (OpeningReplay.Geometry.MarkerFromStart - playback.Offset) * PixelsPerUnit;
        Strip.LocalPosition = new Vector3(0, under, 0);
    }

    private void MarkLanding()
    {
        if (landing >= 0 && landing < tiles.Count) tiles[landing].Selected.SetActive(true);
    }

    public void Clear(Ui ui)
    {
        foreach (var t in tiles) ui.World.Destroy(t.Object);
        tiles.Clear();
        playback = null;
        landing = -1;
    }

    /// <summary>Marks the column as the winner (or as the one a tie's draw points at now).</summary>
    public void Highlight(bool on)
    {
        Frame.OutlineColor = on ? Theme.Gold : Theme.Border;
        Frame.OutlineWidth = on ? 4 : 1.5f;
    }
}
