using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Game.Items;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Game.Cases;

/// <summary>
/// One of several strips rolling at once on the case page, drawn small (<see cref="PrizeTile.Scale"/>) under its own
/// marker. Its strip is drawn and its travel planned exactly as a single opening's (the same rule, the same layout in
/// full size), so the odds on show hold for it and it lands where a single strip would.
/// </summary>
public sealed class RollLane
{
    public RollLane(SceneObject root, SceneObject panel, SceneObject strip)
    {
        Root = root;
        Panel = panel;
        Strip = strip;
    }

    /// <summary>The lane's frame (shown while its opening runs).</summary>
    public SceneObject Root { get; }

    /// <summary>The moving panel: its local x follows the planned travel.</summary>
    public SceneObject Panel { get; }

    /// <summary>The entries, laid out side by side as on the single strip.</summary>
    public SceneObject Strip { get; }

    public RolledStrip? Rolled { get; private set; }
    public RollMotion? Motion { get; private set; }
    public RollPlayback? Playback { get; private set; }

    /// <summary>The lane's drop, decided when the opening started and saved with its purchase.</summary>
    public PendingDrop? Decided { get; private set; }

    /// <summary>The drop once the strip stopped and it joined the inventory.</summary>
    public OwnedItem? Landed { get; private set; }

    /// <summary>The lane's entries are made (it rolls from then on).</summary>
    public bool Filled { get; set; }

    /// <summary>The entry under the marker at the last frame (−1: none yet).</summary>
    public int UnderMarker { get; set; } = -1;

    /// <summary>Where a full-size strip's entries lie under the marker at the start, in world units (the case page's strip).</summary>
    public static StripGeometry FullSizeGeometry
    {
        get
        {
            var pitch = (ItemTemplate.Size.X + CasePages.EntrySpacing) / View.PixelsPerUnit;
            var width = ItemTemplate.Size.X / View.PixelsPerUnit;
            return new StripGeometry(pitch, width, CasePages.FirstEntryUnderMarker * pitch + width / 2);
        }
    }

    /// <summary>Takes a drawn strip, plans its travel, and puts the panel at its start.</summary>
    public void Start(RolledStrip rolled)
    {
        Rolled = rolled;
        Filled = false;
        Decided = null;
        Landed = null;
        UnderMarker = -1;
        Motion = RollMotion.Plan(rolled, FullSizeGeometry);
        Playback = new RollPlayback(Motion);
        Follow();
    }

    /// <summary>The drop of the planned landing, recorded (and saved) as waiting for the strip.</summary>
    public void Decide(PendingDrop decided) => Decided = decided;

    /// <summary>The drop joined the inventory.</summary>
    public void Land(OwnedItem item) => Landed = item;

    /// <summary>Ends the lane's opening: its entries go.</summary>
    public void Clear(World world)
    {
        Rolled = null;
        Filled = false;
        Motion = null;
        Playback = null;
        Decided = null;
        Landed = null;
        foreach (var child in Strip.Children.ToArray()) world.Destroy(child);
        Panel.LocalPosition = Vector3.Zero;
    }

    /// <summary>Puts the panel where the travel is now (in the lane's pixels, at the lane's scale).</summary>
    public void Follow()
    {
        var offset = Playback?.Offset ?? 0;
        Panel.LocalPosition = new Vector3(offset * View.PixelsPerUnit * PrizeTile.Scale, 0, 0);
    }

    /// <summary>The entry at <paramref name="index"/> of the strip, if any.</summary>
    public WeaponScript? EntryAt(int index) =>
        index >= 0 && index < Strip.Children.Count ? Strip.Children[index].GetComponent<WeaponScript>() : null;
}
