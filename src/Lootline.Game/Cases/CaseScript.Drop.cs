using System.Globalization;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Game.Items;
using Lootline.Game.Services;
using Lootline.Rules.Items;

namespace Lootline.Game.Cases;

// The drop: the result panel, the drop's place in the inventory, keep and sell.
public sealed partial class CaseScript
{
    /// <summary>
    /// The inventory text of the drop on show. The drop goes into the inventory the moment it lands (and a save
    /// is asked for), so quitting or a crash with the panel open never loses an item already paid for.
    /// </summary>
    public string? DroppedItem { get; private set; }

    private void Drop(WeaponScript entry)
    {
        if (player == null) return;
        skipBtn?.SetActive(false);
        weaponDroped = entry.Owner;
        entry.prizeParent = 0;
        entry.collectionId = currentCase;
        // into the inventory at once, with the rare drops' experience and counters; the save and the
        // leaderboards hear of it from the rules. The drop was decided (and saved as waiting) when the opening started.
        var drop = landed = Decided is { } decided
            ? player.State.LandPending(decided, Rng)
            : player.State.LandDrop(OwnedItem.Create(entry.isStattrack, entry.weaponId, entry.weaponPrice, currentCase), entry.rarity, Rng);
        Decided = null;
        DroppedItem = drop.Text;
        if (Opening is { } opening)
        {
            Opening = null;
            Fairness?.Landed(opening, Strip == null ? "" : OpeningCheck.StripText(Strip), entry.Owner.SiblingIndex,
                entry.weaponId, entry.isStattrack, entry.rarity);
        }

        Picture? picture;
        if (entry.weaponInspect == null || entry.IsSticker())
        {
            dView = dropInterfaces.Length > 1 ? dropInterfaces[1] : null;
            picture = entry.weaponSkin;
        }
        else
        {
            dView = dropInterfaces.Length > 0 ? dropInterfaces[0] : null;
            picture = entry.weaponInspect;
        }
        var price = entry.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture) + Msg("currency");
        dView?.Show(WeaponScript.LocalName(entry.weaponName, languageMgr), picture, price, entry.isStattrack, entry.GetColor());
        switch (entry.rarity)
        {
            case WeaponRarity.KNIFE:
            case WeaponRarity.RED:
            case WeaponRarity.PINK:
                // pink is rare enough to celebrate too, with the rare-drop sound
                Play(3);
                break;
            default:
                Play(4);
                break;
        }
        dView?.Reveal(entry.rarity, entry.GetColor());
    }

    /// <summary>Pink, red and knife drops get the burst of light on the result panel.</summary>
    public static bool IsCelebrated(int rarity) => rarity >= WeaponRarity.PINK;

    // The drop on show as the rules hold it.
    private OwnedItem? landed;

    /// <summary>Keeps the drop: it is in the inventory already, so the panel just closes.</summary>
    public void back()
    {
        if (weaponDroped == null || player == null) return;
        dView?.Hide();
        ShowConfirm(0);
        FinishDrop();
    }

    /// <summary>Sells the drop: its entry leaves the inventory and its price is paid.</summary>
    public void SellDrop()
    {
        if (weaponDroped == null || landed == null || player == null) return;
        // the drop was the last one added: that one goes, should an equal item be owned already
        player.State.SellNewest(landed);
        dView?.Hide();
        FinishDrop();
    }

    private void FinishDrop()
    {
        var opened = collection;
        LoadCase();
        weaponDroped = null;
        DroppedItem = null;
        var settled = landed;
        landed = null;
        finishedAtFrame = World.Time.FrameCount;
        // the save and the cloud copy hear of it from the rules
        if (settled != null) player?.State.Settle(settled);
        if (opened?.type == 1)
        {
            _is?.SetPage(0);
            clearLoadedPrizes();
        }
    }
}
