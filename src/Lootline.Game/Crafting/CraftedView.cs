/*
 * Fills and toggles the panel that presents a finished trade-up. Show copies the item's values
 * into whichever widgets are set and then activates dropContainer; Hide deactivates it, and
 * IsShown reads that same state, so no separate flag is kept. The inventory is not touched here.
 */
using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;

namespace Lootline.Game.Crafting;

/// <summary>The trade-up's result panel: the new item's name, large picture, price and stattrack badge.</summary>
public sealed class CraftedView
{
    public Label? weaponName;
    public Image? weaponImage;
    public Label? weaponPrice;
    public SceneObject? sttContainer;
    public SceneObject? dropContainer;
    public Image? sellButton;
    /// <summary>The sell button's text, dark on light rarity colours and white on dark ones.</summary>
    public Label? sellLabel;

    public void Show(WeaponScript crafted, Content.IMessageSource? messages = null)
    {
        var colour = crafted.GetColor();
        if (sellButton != null) sellButton.Color = colour;
        if (sellLabel != null)
        {
            // Weighted brightness on a 0 to 255 scale: (207, 43, 60) gives about 94 and gets white
            // text, (255, 200, 0) gives about 194 and gets dark text.
            var light = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B > 150;
            sellLabel.Color = light ? new Engine.Media.Color32(10, 12, 18) : Engine.Media.Color32.White;
        }
        // A line break in the display name becomes a space, keeping the name on one line.
        if (weaponName != null) weaponName.Text = ItemTemplate.DisplayName(WeaponScript.LocalName(crafted.weaponName, messages)).Replace("<br>", " ", StringComparison.Ordinal);
        // Falls back to the card picture when the item has no large one.
        if (weaponImage != null) weaponImage.Picture = crafted.weaponInspect ?? crafted.weaponSkin;
        if (weaponPrice != null) weaponPrice.Text = crafted.weaponPrice.ToString("0.0", CultureInfo.CurrentCulture) + "G";
        if (sttContainer != null)
        {
            if (sttContainer.GetComponent<Image>() is { } badge) badge.Color = colour;
            sttContainer.SetActive(crafted.isStattrack);
        }
        if (dropContainer != null)
        {
            dropContainer.SetActive(true);
            dropContainer.SetAsLastSibling();
        }
    }

    public void Hide() => dropContainer?.SetActive(false);

    public bool IsShown => dropContainer is { ActiveSelf: true };
}
