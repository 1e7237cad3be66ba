using Lootline.Engine.Scene;

namespace Lootline.Game.Cases;

/// <summary>The paged browser of collections on the collections page.</summary>
public sealed class CollectionManager : Component
{
    public void Load()
    {
    }
}
