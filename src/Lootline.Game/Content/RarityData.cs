namespace Lootline.Game.Content;

/// <summary>A collection's drop rate of each rarity, counted out of 1000 draws.</summary>
public sealed class RarityData
{
    public int gray;
    public int cyan;
    public int blue;
    public int purple;
    public int pink;
    public int red;
    public int knife;
}
