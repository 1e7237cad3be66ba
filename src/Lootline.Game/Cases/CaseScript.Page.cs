using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

// The page itself: its title and prize list, the button groups, leaving it, and the keyboard.
public sealed partial class CaseScript
{
    /// <summary>The frame of the last keep or sell: a key pressed in that frame opens nothing.</summary>
    private long finishedAtFrame = -1;

    /// <summary>Opens the case page for <see cref="collection"/>.</summary>
    public void InspectBtn()
    {
        collection ??= World.Selection.Current?.GetComponent<CollectionScript>();
        if (collection == null) return;
        _is?.SetPage(1);
        _is?.SetTitle(Msg("collection_page_title").Replace("{name}", collection.ShownName.ToUpper(CultureInfo.CurrentCulture)));
        currentCase = collection.collectionId;
        ClearStrip();
        loadCasePrizes();
        currentBtn = 0;
    }

    public void SetCurrentCase(CollectionScript cs) => collection = cs;

    /// <summary>Forgets the collection shown (the page switch calls it when the player leaves the page).</summary>
    public void ClearCollection() => collection = null;

    public void loadCasePrizes()
    {
        if (collection == null) return;
        var w = collection.weapons;
        var odds = CaseOdds.Of(collection.Drops);
        foreach (var list in new[] { w.gray, w.cyan, w.blue, w.purple, w.pink, w.red, w.knife })
            foreach (var id in list)
                if (InstantiatePrize(id) is { } prize) PrizeTile.Restyle(prize, odds.ItemPercent(prize.rarity), Msg(Localization.MessageKeys.CannotDrop));
        loadedPrizes = true;
    }

    /// <summary>Adds the item to the prize list (no collider: the marker never finds it); null for an unknown id.</summary>
    public WeaponScript? InstantiatePrize(int id)
    {
        if (prizesParent == null) return null;
        var template = Catalogue?.GetWeapon(id);
        if (template == null) return null;
        var copy = World.Instantiate(template, prizesParent, Vector3.Zero, resetRotation: true);
        if (copy.GetComponent<BoxCollider2D>() is { } box) World.Destroy(box);
        copy.LocalScale = new Vector3(1, 1, 0);
        copy.LocalPosition = copy.LocalPosition with { Z = 0 };
        var weapon = copy.GetComponent<WeaponScript>()!;
        weapon.prizeParent = 1;
        return weapon;
    }

    /// <summary>Empties the prize list, unless a case is open or the list is empty already.</summary>
    public void clearLoadedPrizes()
    {
        if (player is { openingCase: true } || !loadedPrizes) return;
        loadedPrizes = false;
        if (prizesParent == null) return;
        foreach (var child in prizesParent.Children.ToArray()) World.Destroy(child);
    }

    /// <summary>
    /// The open button (and the first Space or Enter): the confirmation when the opening can be bought, else the
    /// refusal at once, so "not enough gold" never waits for the confirm press.
    /// </summary>
    public void AskToOpen()
    {
        if (player == null || collection == null || player.openingCase) return;
        if (player.State.CanBuyCase(collection.ToCaseCollection(), (ICooldowns?)Timers ?? NoCooldowns.Instance, OpenCount)) ShowConfirm(1);
        else Refuse();
    }

    /// <summary>Shows button group <paramref name="value"/> and hides the one shown.</summary>
    public void ShowConfirm(int value)
    {
        if (value == currentBtn) return;
        if (currentBtn == 0 && player is { openingCase: true }) return;
        if (currentBtn >= 0 && currentBtn < buttons.Length) buttons[currentBtn]?.SetActive(false);
        currentBtn = value;
        if (value >= 0 && value < buttons.Length) buttons[value]?.SetActive(true);
    }

    /// <summary>Leaves the case page for the collections page, when no case is open.</summary>
    public void LeavePage()
    {
        if (player is { openingCase: true }) return;
        _is?.SetPage(0);
        clearLoadedPrizes();
    }

    private bool? controlsUsable;
    private readonly List<Button> groupButtons = [];

    // While a case rolls, the open and confirm buttons and every way off the page do nothing: show them greyed out.
    private void ShowControlsUsable(bool usable)
    {
        if (controlsUsable == usable) return;
        controlsUsable = usable;
        if (groupButtons.Count == 0)
        {
            foreach (var group in buttons)
                if (group != null) groupButtons.AddRange(group.GetComponentsInChildren<Button>(includeInactive: true));
            foreach (var exit in pageExits)
                if (exit != null) groupButtons.Add(exit);
        }
        foreach (var b in groupButtons) b.Interactable = usable;
    }

    /// <summary>
    /// Space or Enter on the case page, as the mouse does: the first press shows the confirmation, a second one
    /// confirms. A press in the frame of a keep or sell belongs to that and opens nothing.
    /// </summary>
    private void HandleKeys()
    {
        if (_is == null || PageObject == null || _is.GetPage() != PageObject || !PageObject.ActiveInHierarchy) return;
        if (dialogView != null && dialogView.IsShowing()) return;
        if (summaryShown) HandleSummaryKeys();
        else if (SeveralOpen) HandleLaneKeys();
        if (player is not { openingCase: false }) return;
        HandleCountKeys();
        var input = World.Input;
        foreach (var key in OpenKeys)
        {
            if (!input.GetKeyDown(key) || input.KeyConsumed(key)) continue;
            input.ConsumeKey(key);
            if (World.Time.FrameCount == finishedAtFrame) return;
            if (currentBtn == 0) AskToOpen();
            else OpenCase();
            return;
        }
    }

    private static readonly Key[] OpenKeys = [Key.Space, Key.Enter];
}
