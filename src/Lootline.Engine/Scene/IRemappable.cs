namespace Lootline.Engine.Scene;

/// <summary>
/// A field value that knows how to copy itself for a copy of its owner, mapping any objects or
/// components of the original subtree to their copies through <c>remap</c>.
/// </summary>
public interface IRemappable
{
    object CopyWith(Func<object?, object?> remap);
}
