using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Game.Content;

namespace Lootline.Game.Items;

/// <summary>
/// The weapon facts on "GameManager", one record per weapon kind, and the inspect panel that shows them for an
/// item. An item whose kind has no record (a sticker) cannot be inspected.
/// </summary>
public sealed class WeaponInfoManager : Component
{
    /// <summary>The picture painted when no art is known for a key: shown for items without an inspect picture.</summary>
    public static readonly Picture UnknownSkinPicture = new("unknown?view=inspect", Content.ItemArt.InspectWidth, Content.ItemArt.InspectHeight);

    public WeaponInfo[] weapons = [];
    /// <summary>The panel carrying the <see cref="WeaponInspect"/>.</summary>
    public WeaponInspect? inspect;
    /// <summary>The panel's background layer, shown when an inspection opens.</summary>
    public SceneObject? inspectBg;
    public Picture? unknownSkin = UnknownSkinPicture;
    /// <summary>The main interface (not read by any operation).</summary>
    public ITouchedItem? IS;
    public Color32[] colors = [];

    /// <summary>The first record whose kind equals the item's, ignoring letter case.</summary>
    public WeaponInfo? get(WeaponScript data)
    {
        foreach (var info in weapons)
            if (string.Equals(info.weapon, data.weapon, StringComparison.OrdinalIgnoreCase)) return info;
        return null;
    }

    /// <summary>Fills and shows the inspect panel for the item, when its kind has a record.</summary>
    public void send(WeaponScript data)
    {
        if (get(data) is not { } info || inspect == null) return;
        inspect.load(data, info);
        inspectBg?.SetActive(true);
        inspectBg?.SetAsLastSibling();
    }
}
