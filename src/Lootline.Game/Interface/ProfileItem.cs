using Lootline.Engine.Widgets;

namespace Lootline.Game.Interface;

/// <summary>One statistic row of the profile: its name, its value and a line saying what it counts.</summary>
public sealed class ProfileItem
{
    public Label? name;
    public Label? value;
    public Label? description;
}
