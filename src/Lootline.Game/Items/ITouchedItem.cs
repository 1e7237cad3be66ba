using Lootline.Engine.Scene;

namespace Lootline.Game.Items;

/// <summary>The main interface as the inspect panel sees it: the owned item last touched, which closing the panel forgets.</summary>
public interface ITouchedItem
{
    SceneObject? currentWeaponTouched { get; set; }
}
