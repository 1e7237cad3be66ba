using System.Globalization;
using System.Text.Json.Nodes;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.Content;

namespace Lootline.Game.Items;

/// <summary>
/// The inspect panel: the item's large picture, its title in the colour of its rarity, the weapon model's facts
/// and six statistics, each with its value and a bar. Every load rewrites all texts in the current language.
/// </summary>
public sealed class WeaponInspect : Component
{
    public const string Section = "inspect";
    /// <summary>The sections of the weapon models' category and special texts, by <see cref="TextKey"/>.</summary>
    public const string CategoriesSection = "inspect_categories", SpecialsSection = "inspect_specials";
    public const int DamageBarCap = 100;

    public Label? infoTxt, infoValuesTxt, categoryTxt;
    public Image? skin;
    public Label? damageTxt, damageValueTxt;
    public StatBar? damageBar;
    public Label? firerateTxt, firerateValueTxt;
    public StatBar? firerateBar;
    public Label? recoilTxt, recoilValueTxt;
    public StatBar? recoilBar;
    public Label? rangeTxt, rangeValueTxt;
    public StatBar? rangeBar;
    public Label? mobilityTxt, mobilityValueTxt;
    public StatBar? mobilityBar;
    public Label? armorPeTxt, armorPeValueTxt;
    public StatBar? armorPeBar;
    /// <summary>The layer hidden on close.</summary>
    public SceneObject? background;
    public LanguageManager? languageManager;
    /// <summary>The manager whose unknown picture stands in for a missing inspect picture.</summary>
    public WeaponInfoManager? manager;

    protected override void Awake() => FindLanguage();

    /// <summary>Fills the panel for an item and its weapon model's facts.</summary>
    public void load(WeaponScript data, WeaponInfo info)
    {
        FindLanguage();
        var lang = languageManager?.Actual();
        var section = lang?.GetNodeMessage(Section) as JsonObject;

        Set(categoryTxt, Text(section, "title")
            .Replace("{category}", Translated(lang, CategoriesSection, info.category).ToUpper(CultureInfo.CurrentCulture), StringComparison.Ordinal)
            .Replace("{weapon}", data.weapon, StringComparison.Ordinal)
            .Replace("{color}", color(data.rarity), StringComparison.Ordinal)
            .Replace("{skin}", data.skin, StringComparison.Ordinal));
        if (skin != null) skin.Picture = data.weaponInspect ?? manager?.unknownSkin ?? WeaponInfoManager.UnknownSkinPicture;

        var information = section?["information"] as JsonObject;
        Set(infoTxt, Text(information, "text"));
        Set(infoValuesTxt, Text(information, "values")
            .Replace("{price}", Num(info.price), StringComparison.Ordinal)
            .Replace("{mag}", Num(info.magazine), StringComparison.Ordinal)
            .Replace("{magMax}", Num(info.magazineMax), StringComparison.Ordinal)
            .Replace("{power}", Num(info.penetrationPower), StringComparison.Ordinal)
            .Replace("{killAward}", Num(info.killAward), StringComparison.Ordinal)
            .Replace("{special}", Translated(lang, SpecialsSection, TextKey(info.weapon), info.special), StringComparison.Ordinal));

        Stat(section, "damage", damageTxt, damageValueTxt, damageBar, "{value}", info.damage, Math.Min(info.damage, DamageBarCap));
        Stat(section, "firerate", firerateTxt, firerateValueTxt, firerateBar, "{value} RPM", info.fireRate, info.fireRate);
        Stat(section, "recoil_control", recoilTxt, recoilValueTxt, recoilBar, "{value}%", info.recoilControl, info.recoilControl);
        Stat(section, "range", rangeTxt, rangeValueTxt, rangeBar, "{value}m", info.accurateRange, info.accurateRange);
        Stat(section, "mobility", mobilityTxt, mobilityValueTxt, mobilityBar, "{value}", info.mobility, info.mobility);
        Stat(section, "armor_penetration", armorPeTxt, armorPeValueTxt, armorPeBar, "{value}%", info.armorPenetration, info.armorPenetration);
    }

    /// <summary>The colour tag of the title by rarity; nothing for a value outside 0 to 6.</summary>
    public static string color(int rarity) => rarity switch
    {
        WeaponRarity.GRAY => "<color=#C8BD91>",
        WeaponRarity.CYAN => "<color=#2DB5D4>",
        WeaponRarity.BLUE => "<color=#2D79D4>",
        WeaponRarity.PURPLE => "<color=#762DD4>",
        WeaponRarity.PINK => "<color=#D42DCB>",
        WeaponRarity.RED => "<color=#D42D42>",
        WeaponRarity.KNIFE => "<color=#D4D22D>",
        _ => "",
    };

    /// <summary>The panel's close control: forgets the interface's touched item and hides the panel.</summary>
    public void close()
    {
        if (WorldOrNull?.Find("Interface")?.GetComponent<ITouchedItem>() is { } ui) ui.currentWeaponTouched = null;
        background?.SetActive(false);
    }

    private static void Stat(JsonObject? section, string key, Label? name, Label? valueLabel, StatBar? bar, string pattern, int value, int barValue)
    {
        Set(name, Text(section, key));
        Set(valueLabel, pattern.Replace("{value}", Num(value), StringComparison.Ordinal));
        bar?.Set(barValue);
    }

    /// <summary>The language key of a weapon model's name or category: lower case, spaces as underscores ("Sniper Rifle" is "sniper_rifle").</summary>
    public static string TextKey(string name) => name.Trim().ToLowerInvariant().Replace(' ', '_');

    // The language's text for a category or special; the English text of weapon_info.json when the file has none.
    private static string Translated(Language? lang, string section, string english) =>
        Translated(lang, section, TextKey(english), english);

    private static string Translated(Language? lang, string section, string key, string english) =>
        Language.TextOf((lang?.GetNodeMessage(section) as JsonObject)?[key]) is { Length: > 0 } text ? text : english;

    private void FindLanguage() =>
        languageManager ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();

    private static string Text(JsonObject? section, string key) => Language.TextOf(section?[key]) ?? "";

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
