using Lootline.Engine.Scene;

namespace Lootline.Game.Interface;

/// <summary>The settings panel: volumes, terms of use, about.</summary>
public sealed class SettingsScript : Component
{
    public void OpenTerms()
    {
    }
}
