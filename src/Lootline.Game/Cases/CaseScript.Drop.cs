using System.Globalization;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Game.Items;
using Lootline.Game.Services;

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
        DroppedItem = entry.ToStr();
        player.inventory.Add(DroppedItem);
        player.SaveSoon();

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
                player.IncreaseExp(Random.Range(15f, 50f));
                player.knifes++;
                Report(s => s.IncreaseKnivesDropped(), "Knives dropped: ");
                Play(3);
                break;
            case WeaponRarity.RED:
                player.IncreaseExp(Random.Range(10f, 35f));
                player.arcanes++;
                Report(s => s.IncreaseArcaneDropped(), "Arcane dropped: ");
                Play(3);
                break;
            case WeaponRarity.PINK:
                // rare enough to celebrate, with the rare-drop sound
                Play(3);
                break;
            default:
                Play(4);
                break;
        }
        if (IsCelebrated(entry.rarity)) dView?.Celebrate(entry.GetColor());
    }

    /// <summary>Pink, red and knife drops get the burst of light on the result panel.</summary>
    public static bool IsCelebrated(int rarity) => rarity >= WeaponRarity.PINK;

    private void Report(Action<GPGSAuthentication> report, string failurePrefix)
    {
        try
        {
            var services = World.FindObjectOfType<GPGSAuthentication>()
                ?? throw new InvalidOperationException("The game services are not on this screen.");
            report(services);
        }
        catch (Exception e)
        {
            Debug.Log(failurePrefix + e.Message);
        }
    }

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
        if (weaponDroped?.GetComponent<WeaponScript>() is not { } weapon || player == null) return;
        // the drop was the last one added: take that one out, should an equal item be owned already
        if (DroppedItem != null)
        {
            var at = player.inventory.LastIndexOf(DroppedItem);
            if (at >= 0) player.inventory.RemoveAt(at);
        }
        player.IncreaseGold(weapon.weaponPrice);
        dView?.Hide();
        FinishDrop();
    }

    private void FinishDrop()
    {
        var opened = collection;
        LoadCase();
        weaponDroped = null;
        DroppedItem = null;
        finishedAtFrame = World.Time.FrameCount;
        player?.SaveSoon();
        if (World.FindObjectOfType<GPGSAuthentication>() is { IsAuthenticated: true } services) services.OpenSave(true);
        if (opened?.type == 1)
        {
            _is?.SetPage(0);
            clearLoadedPrizes();
        }
    }
}
