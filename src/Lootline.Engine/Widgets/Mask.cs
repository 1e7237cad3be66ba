using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>Clips everything below its object to the object's rectangle, for drawing and for hit tests.</summary>
public sealed class Mask : Component
{
    internal override bool AffectsDrawnBounds => true;
}
