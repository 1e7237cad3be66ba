using System.Globalization;
using Lootline.Engine.Media;
using Lootline.Engine.Physics;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Items;

/// <summary>
/// One item (weapon skin, knife or sticker) with its display: picture, name, price, rarity bar and stattrack
/// badge. A new item rolls its stattrack flag and price when it first shows; an owned one is rebuilt from its
/// item text and keeps the stored flag and price.
/// </summary>
public sealed class WeaponScript : Component
{
    public const string PriceContentName = "priceContent";
    public const string BottomName = "weapon-bottom";
    public const string ImageName = "weapon-image";
    public const string LanguageManagerName = "LanguageManager";
    public const string GameManagerName = "GameManager";

    /// <summary>Rebuilt from an item text: the stattrack flag and price are final.</summary>
    public bool loadedFromString;
    public int collectionId;
    public string weaponName = "";
    /// <summary>Weapon kind; "sticker" (any letter case) marks a sticker.</summary>
    public string weapon = "";
    public string skin = "";
    public Picture? weaponSkin;
    public Picture? weaponInspect;
    public Label? goldPrice;
    public Label? nameTxt;
    public SceneObject? priceContent;
    public int weaponId;
    public bool isStattrack;
    public int rarity;
    public float weaponPrice;
    public float weaponFloat;
    /// <summary>The stattrack badge.</summary>
    public SceneObject? stt;
    public Image? bottomImg;
    public Image? weaponImg;
    /// <summary>1 while the item stands in a case strip or prize list, else 0.</summary>
    public int prizeParent;
    /// <summary>The language manager (found by its object's name), for the "currency" text.</summary>
    public IMessageSource? languageMgr;

    /// <summary>
    /// The catalogue that item texts are looked up in. The template carries its manager, so every copy knows
    /// it; otherwise the one on "GameManager" is used.
    /// </summary>
    public WeaponManager? weaponManager;

    private BoxCollider2D? touchArea;

    private static readonly IRandom FallbackRandom = new SeededRandom();

    private static readonly Color32 Gray = new(248, 247, 235);
    private static readonly Color32 Cyan = new(86, 239, 243);
    private static readonly Color32 Blue = new(0, 65, 255);
    private static readonly Color32 Purple = new(160, 0, 255);
    private static readonly Color32 Pink = new(255, 0, 193);
    private static readonly Color32 Red = new(255, 0, 0);

    /// <summary>The random source of a record that is not on a screen (a trade-up result); else the screen's.</summary>
    public IRandom? random;

    private IRandom Random => random ?? WorldOrNull?.Services.Random ?? FallbackRandom;

    // ---- lifecycle ----

    protected override void Start()
    {
        if (!attributesDrawn) RollStattrack();
        FindLanguageManager();
        touchArea = GetComponent<BoxCollider2D>();
        touchArea?.FitToRect();
        if (!loadedFromString && !attributesDrawn) InitPrice();
        PreLoad();
    }

    // The stattrack flag and price came from the rules (a strip entry): nothing more is drawn for this item.
    private bool attributesDrawn;

    /// <summary>Takes the stattrack flag and price the rules drew for a new item; it draws nothing of its own.</summary>
    public void TakeDrawn(bool stattrack, float price)
    {
        isStattrack = stattrack;
        weaponPrice = price;
        attributesDrawn = true;
    }

    /// <summary>
    /// Becomes the item <paramref name="template"/> holds, as a fresh copy of it would (a case strip refills its
    /// entries this way); the display follows at the next <see cref="PreLoad"/>.
    /// </summary>
    public void TakeItemOf(WeaponScript template)
    {
        loadedFromString = template.loadedFromString;
        collectionId = template.collectionId;
        weaponName = template.weaponName;
        weapon = template.weapon;
        skin = template.skin;
        weaponSkin = template.weaponSkin;
        weaponInspect = template.weaponInspect;
        weaponId = template.weaponId;
        isStattrack = template.isStattrack;
        rarity = template.rarity;
        weaponPrice = template.weaponPrice;
        weaponFloat = template.weaponFloat;
        prizeParent = template.prizeParent;
        attributesDrawn = template.attributesDrawn;
    }

    protected override void Update(float deltaTime)
    {
        if (touchArea is { IsDestroyed: false } && touchArea.Size != Owner.Size) touchArea.FitToRect();
        // In the rolling strip a stattrack item goes unmarked; the drop panel shows the flag.
        if (prizeParent == 1 && stt is { ActiveSelf: true } && isStattrack && !loadedFromString) stt.SetActive(false);
    }

    // ---- item text ----

    /// <summary>The item text: stattrack marker, id, price (device number format), collection id.</summary>
    public string ToStr() => ItemString.Format(isStattrack, weaponId, weaponPrice, collectionId);

    /// <summary>Rebuilds this displayed item from an item text; its id must be in the catalogue.</summary>
    public void LoadFromString(string str)
    {
        var f = ItemString.Parse(str);
        weaponId = f.WeaponId;
        prizeParent = 0;
        var template = LookUp(weaponId);
        weapon = template.weapon;
        rarity = template.rarity;
        weaponFloat = template.weaponFloat;
        weaponName = template.weaponName;
        weaponSkin = template.weaponSkin;
        weaponPrice = f.Price;
        collectionId = f.CollectionId;
        isStattrack = f.IsStattrack;
        stt?.SetActive(isStattrack);
        if (rarity == WeaponRarity.KNIFE)
        {
            isStattrack = false;
            stt?.SetActive(false);
        }
        PreLoad();
        loadedFromString = true;
        if (weaponImg != null) weaponImg.Picture = weaponSkin;
        PreLoad();
    }

    /// <summary>Rebuilds only the record from an item text (no display), for the trade-up checks.</summary>
    public void LoadFromString(string str, bool craft)
    {
        var f = ItemString.Parse(str);
        weaponId = f.WeaponId;
        prizeParent = 0;
        var template = LookUp(weaponId);
        weapon = template.weapon;
        weaponName = template.weaponName;
        weaponPrice = f.Price;
        collectionId = f.CollectionId;
        rarity = template.rarity;
        weaponFloat = template.weaponFloat;
        isStattrack = f.IsStattrack && rarity != WeaponRarity.KNIFE;
        loadedFromString = true;
        weaponSkin = template.weaponSkin;
    }

    private WeaponScript LookUp(int id)
    {
        var manager = weaponManager ?? WorldOrNull?.Find(GameManagerName)?.GetComponent<WeaponManager>()
            ?? throw new InvalidOperationException("No item catalogue to look item " + id + " up in.");
        return manager.GetWeapon(id)?.GetComponent<WeaponScript>()
            ?? throw new InvalidOperationException($"Item {id} is not in the catalogue.");
    }

    // ---- stattrack and price ----

    /// <summary>The stattrack roll, then a new price.</summary>
    public void RandomizeAttributes()
    {
        RollStattrack();
        InitPrice();
    }

    // 51 chances in 1000; never clears the flag.
    private void RollStattrack()
    {
        if (loadedFromString) return;
        isStattrack = NewItemRoll.RollStattrack(isStattrack, rarity, IsSticker(), Rng);
    }

    private IRandomSource Rng => Foundation.EngineRandom.For(Random);

    /// <summary>Sets a new item's price from the catalogue price in <see cref="weaponPrice"/>; applies again on every call.</summary>
    public void InitPrice()
    {
        (weaponPrice, isStattrack) = NewItemRoll.Price(weaponPrice, weaponFloat, rarity, IsSticker(), isStattrack, Rng);
    }

    // ---- display ----

    /// <summary>Refreshes the display from the fields.</summary>
    public void PreLoad()
    {
        FindLanguageManager();
        if (goldPrice != null) goldPrice.Text = ShownPriceText();
        SceneObject? card = null;
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            switch (child.Name)
            {
                case PriceContentName:
                    priceContent = child;
                    break;
                case BottomName:
                    bottomImg = child.GetComponent<Image>();
                    break;
                case ImageName:
                    weaponImg = child.GetComponent<Image>();
                    if (weaponImg != null) weaponImg.Picture = weaponSkin;
                    break;
                case ItemTemplate.CardName:
                    card = child;
                    break;
            }
        }
        if (GetComponent<Image>() is { } own) own.Picture = weaponSkin;
        if (rarity is >= 0 and <= 6)
        {
            if (bottomImg != null) bottomImg.Color = GetColor();
            ItemTemplate.TintCard(card, GetColor());
        }
        if (nameTxt != null) nameTxt.Text = ItemTemplate.DisplayName(LocalName(weaponName, languageMgr));
        if (IsSticker()) isStattrack = false;
        stt?.SetActive(isStattrack);
    }

    // The display is refreshed more than once for a new item: its price text is made once per price.
    private string ShownPriceText()
    {
        var currency = languageMgr?.GetMessage("currency") ?? "";
        if (shownPriceText == null || shownPrice != weaponPrice || shownCurrency != currency || shownCulture != CultureInfo.CurrentCulture)
        {
            shownPrice = weaponPrice;
            shownCurrency = currency;
            shownCulture = CultureInfo.CurrentCulture;
            shownPriceText = weaponPrice.ToString("0.00", CultureInfo.CurrentCulture) + currency;
        }
        return shownPriceText;
    }

    private float shownPrice;
    private string? shownCurrency, shownPriceText;
    private CultureInfo? shownCulture;

    /// <summary>A price as shown on items: two decimals in the device's format, then the "currency" text.</summary>
    /// <summary>The name in the player's language: the kind "Sticker" is a word of the language files ("sticker").</summary>
    public static string LocalName(string weaponName, IMessageSource? messages)
    {
        const string sticker = "Sticker | ";
        if (!weaponName.StartsWith(sticker, StringComparison.Ordinal) || messages?.GetMessage("sticker") is not { Length: > 0 } word)
            return weaponName;
        return word + " | " + weaponName[sticker.Length..];
    }

    public static string PriceText(float price, IMessageSource? messages) =>
        price.ToString("0.00", CultureInfo.CurrentCulture) + (messages?.GetMessage("currency") ?? "");

    private void FindLanguageManager()
    {
        if (languageMgr != null || WorldOrNull is not { } world) return;
        var holder = world.Find(LanguageManagerName);
        if (holder == null) return;
        foreach (var c in holder.Components)
            if (c is IMessageSource source) { languageMgr = source; return; }
    }

    /// <summary>The rarity colour (the gray one for any value outside 1-6).</summary>
    public Color32 GetColor() => ColorOf(rarity);

    public static Color32 ColorOf(int rarity) => rarity switch
    {
        WeaponRarity.CYAN => Cyan,
        WeaponRarity.BLUE => Blue,
        WeaponRarity.PURPLE => Purple,
        WeaponRarity.PINK => Pink,
        WeaponRarity.RED or WeaponRarity.KNIFE => Red,
        _ => Gray,
    };

    public void ShowPrice() => priceContent?.SetActive(true);

    public void HiddenPrice() => priceContent?.SetActive(false);

    public bool IsSticker() => string.Equals(weapon, "sticker", StringComparison.OrdinalIgnoreCase);

    public bool IsKnife() => rarity == WeaponRarity.KNIFE;

    public bool IsStattrack() => isStattrack;

    public float GetPrice() => weaponPrice;

    public int GetId() => weaponId;

    public string GetName() => weaponName;

    public int GetCollectionId() => collectionId;

    internal void SetCollectionId(int value) => collectionId = value;
}
