using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Game.Items;
using Lootline.Rules.Cases;

namespace Lootline.Game.Content;

/// <summary>One configured collection: a case the player can open.</summary>
public sealed class CollectionData
{
    /// <summary>Show the new-collection badge on the card.</summary>
    public bool isNew;
    /// <summary>Unique collection id; it forms the collection key and is written into every drop.</summary>
    public int id;
    public string name = "";
    /// <summary>The case picture shown on the card.</summary>
    public Picture? icon;
    /// <summary>Local position of the picture on the card.</summary>
    public Vector2 position = new(1, 1);
    /// <summary>Local rotation of the picture, Euler angles in degrees.</summary>
    public Vector3 rotation = new(1, 1, 1);
    public Vector3 scale = new(1, 1, 1);
    /// <summary>The collection's accent colour.</summary>
    public Color32 color;
    /// <summary>0: gold case with a free opening per cooldown; 1: advert case; other values: not openable.</summary>
    public int type;
    /// <summary>Gold price of one opening while the cooldown runs.</summary>
    public float price;
    /// <summary>Cooldown length in seconds.</summary>
    public float time;
    /// <summary>Completed adverts per cooldown cycle (advert cases).</summary>
    public int adsCount;
    public WeaponsData weapons = new();

    /// <summary>The collection as the rules read it (its lists themselves, not copies).</summary>
    public CaseCollection ToCaseCollection() => new(id, name, type, price, time, adsCount, weapons.ToDropTable());

    public override string ToString() => $"collection {id} \"{name}\"";
}
