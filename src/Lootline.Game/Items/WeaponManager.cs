using Lootline.Engine.Scene;
using Lootline.Rules.Items;
using Lootline.Game.Content;

namespace Lootline.Game.Items;

/// <summary>
/// The item catalogue on "GameManager" and the one item display template. <see cref="GetWeapon"/> refills the
/// template for an id and returns it: copy it at once, or read it before the next look-up.
/// </summary>
public sealed class WeaponManager : Component, IItemCatalogue
{
    /// <summary>Every item of the game; the first entry with an id wins.</summary>
    public WeaponData[] weapons = [];

    /// <summary>The single item display template (not on screen); built on first use when not set.</summary>
    public SceneObject? weaponTemplate;

    /// <summary>The template's item record.</summary>
    public WeaponScript Template
    {
        get
        {
            weaponTemplate ??= ItemTemplate.Build();
            var script = weaponTemplate.GetComponent<WeaponScript>()
                ?? throw new InvalidOperationException($"The item template \"{weaponTemplate.Name}\" has no {nameof(WeaponScript)}.");
            script.weaponManager ??= this;
            return script;
        }
    }

    protected override void Awake() => _ = Template;

    /// <summary>
    /// Fills the template with the catalogue entry <paramref name="id"/> and returns it (the template itself);
    /// null, with the template untouched, when no entry has the id.
    /// </summary>
    public SceneObject? GetWeapon(int id)
    {
        if (Entry(id) is { } w)
        {
            var t = Template;
            t.weaponName = w.weaponName;
            t.weapon = w.weapon;
            t.weaponId = w.weaponId;
            t.weaponSkin = w.weaponSkin;
            t.skin = w.skin;
            t.weaponInspect = w.weaponInspect;
            t.rarity = w.rarity;
            t.weaponPrice = w.weaponPrice;
            t.weaponFloat = w.weaponFloat;
            return weaponTemplate;
        }
        return null;
    }

    /// <summary>The entry as the rules read it (the template is not touched).</summary>
    public CatalogueItem? Find(int id) => Entry(id)?.ToCatalogueItem();

    /// <summary>The rarity of the entry with the id, or null when the catalogue has none (nothing is copied).</summary>
    public int? RarityOf(int id) => Entry(id)?.rarity;

    /// <summary>Whether the catalogue has an entry with the id (the template is not touched).</summary>
    public bool Knows(int id) => Entry(id) != null;

    // Look-ups by id go through an index of the first entry of each id, rebuilt when the catalogue is replaced.
    private WeaponData[]? indexed;
    private Dictionary<int, WeaponData> byId = [];

    private WeaponData? Entry(int id)
    {
        if (!ReferenceEquals(indexed, weapons))
        {
            byId = new Dictionary<int, WeaponData>(weapons.Length);
            foreach (var w in weapons) byId.TryAdd(w.weaponId, w);
            indexed = weapons;
        }
        return byId.GetValueOrDefault(id);
    }
}
