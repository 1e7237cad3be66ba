namespace Lootline.Game.Content;

/// <summary>General facts and statistics of one weapon kind, shown by the inspect panel.</summary>
public sealed class WeaponInfo
{
    /// <summary>The weapon kind, matched lower-cased against an item's kind.</summary>
    public string weapon = "";
    public int team;
    public string category = "";
    public int magazine;
    public int magazineMax;
    /// <summary>The model's in-world price (not the item's gold price).</summary>
    public int price;
    public int penetrationPower;
    public int killAward;
    public string special = "";
    public int damage;
    public int fireRate;
    public int recoilControl;
    public int accurateRange;
    public int mobility;
    public int armorPenetration;
}
