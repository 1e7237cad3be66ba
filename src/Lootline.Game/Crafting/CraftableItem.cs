using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;

namespace Lootline.Game.Crafting;

/// <summary>
/// One card of the trade-up screen: one inventory entry, which a tap selects or deselects. The highlight shows
/// exactly whether this card is selected, also when another card holds an equal item text.
/// </summary>
public sealed class CraftableItem : Component
{
    /// <summary>The first position of the card's item text in the inventory.</summary>
    public int referenceIndex;
    public string referenceWeapon = "";
    public Label? goldTxt, nameTxt;
    public SceneObject? selectableBg;
    public Image? weaponBg;
    public Image? weaponBottom;
    public SceneObject? stattrackBg;
    /// <summary>The trade-up screen the card sits in (set when the screen makes the card).</summary>
    public CraftingSkinView? craftView;
    /// <summary>The card's entry: its position in the manager's allowed entries.</summary>
    public int slot = -1;

    /// <summary>Whether this card is among the selected ones.</summary>
    public bool selected { get; private set; }

    /// <summary>Fills the card for the item at inventory position <paramref name="key"/>.</summary>
    public void load(int key, WeaponScript weapon)
    {
        referenceIndex = key;
        referenceWeapon = weapon.ToStr();
        if (nameTxt != null) nameTxt.Text = ItemTemplate.DisplayName(WeaponScript.LocalName(weapon.weaponName, WorldOrNull?.Find("LanguageManager")?.GetComponent<Localization.LanguageManager>()));
        if (goldTxt != null) goldTxt.Text = weapon.weaponPrice.ToString("0.0", System.Globalization.CultureInfo.CurrentCulture) + "G";
        if (weaponBg != null) weaponBg.Picture = weapon.weaponSkin;
        if (weaponBottom != null) weaponBottom.Color = weapon.GetColor();
        stattrackBg?.SetActive(weapon.isStattrack);
        ShowSelected(false);
    }

    /// <summary>A tap on the card: selects it, or deselects it; an eleventh card cannot be selected.</summary>
    public void toggleUpdate(object? value = null)
    {
        var manager = craftView?.getManager();
        if (manager == null) return;
        ShowSelected(manager.Toggle(slot));
        craftView!.updateView();
    }

    /// <summary>Shows the highlight exactly when <paramref name="value"/> is true.</summary>
    public void ShowSelected(bool value)
    {
        selected = value;
        selectableBg?.SetActive(value);
    }
}
