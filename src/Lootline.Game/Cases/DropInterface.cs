using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Cases;

/// <summary>One result panel of the case page: the dropped item's name, picture, price and stattrack badge.</summary>
public sealed class DropInterface
{
    public Label? weaponName;
    public Image? weaponImage;
    /// <summary>Resize the picture to its own pixel size, then scale it by its height.</summary>
    public bool resizeImage;
    public Label? weaponPrice;
    /// <summary>The stattrack badge (an object with an image).</summary>
    public SceneObject? sttContainer;
    /// <summary>The panel itself.</summary>
    public SceneObject? dropContainer;
    /// <summary>The sell button's background.</summary>
    public Image? sellButton;
    /// <summary>The burst of light a rare drop gets (none: no celebration on this panel).</summary>
    public RareDropBurst? burst;
    /// <summary>The rarity's name under the item's name, in the rarity's colour.</summary>
    public Label? rarityName;
    /// <summary>The banner, light and particles of a drop from purple up.</summary>
    public DropReveal? reveal;
    public Localization.LanguageManager? langMgr;

    /// <summary>
    /// Names the drop's rarity in its colour and plays what the rarity earns: from purple up the reveal (banner,
    /// light, particles, its sound), from pink up the burst of light as well.
    /// </summary>
    public void Reveal(int rarity, Color32 color)
    {
        var name = langMgr?.Actual().GetText(Items.RarityNames.Key(rarity)) ?? "";
        if (rarityName != null)
        {
            rarityName.Text = name;
            rarityName.Color = color;
        }
        if (CaseScript.IsCelebrated(rarity)) Celebrate(color);
        // in front of the burst, so one click on it skips both
        reveal?.Play(rarity, color, name);
    }

    public void Show(string name, Picture? weaponIMG, string price, bool isStattrack, Color32 color)
    {
        if (sellButton != null) sellButton.Color = color;
        if (weaponName != null) weaponName.Text = name;
        if (weaponImage != null)
        {
            weaponImage.Picture = weaponIMG;
            if (resizeImage)
            {
                weaponImage.SetNativeSize();
                var s = ScaleForHeight(weaponImage.Owner.Size.Y);
                weaponImage.Owner.LocalScale = new Vector3(s, s, 1);
            }
        }
        if (weaponPrice != null) weaponPrice.Text = price;
        if (sttContainer != null)
        {
            if (sttContainer.GetComponent<Image>() is { } badge) badge.Color = color;
            sttContainer.SetActive(isStattrack);
        }
        dropContainer?.SetActive(true);
    }

    public void Hide()
    {
        burst?.Stop();
        reveal?.Stop();
        dropContainer?.SetActive(false);
    }

    /// <summary>Plays the rare drop's burst of light in <paramref name="color"/> over the panel.</summary>
    public void Celebrate(Color32 color) => burst?.Play(color);

    /// <summary>The picture's scale by the height of its rectangle: big pictures are shown smaller.</summary>
    public static float ScaleForHeight(float h) => h switch
    {
        <= 300 => 1.1f,
        <= 400 => 0.9f,
        <= 500 => 0.65f,
        <= 720 => 0.45f,
        <= 850 => 0.35f,
        <= 1080 => 0.3f,
        _ => 0.25f,
    };
}
