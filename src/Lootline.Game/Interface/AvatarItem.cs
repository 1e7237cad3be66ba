using Lootline.Engine.Media;

namespace Lootline.Game.Interface;

/// <summary>One avatar a player can choose: the picture and the background drawn behind it.</summary>
public sealed class AvatarItem
{
    public Picture? image;
    public Picture? bg;

    /// <summary>How many avatars the game draws.</summary>
    public const int Count = 20;

    /// <summary>The game's generated avatars, by avatar number.</summary>
    public static AvatarItem[] Generated(int size = 256) =>
    [
        .. Enumerable.Range(0, Count).Select(i => new AvatarItem
        {
            image = new Picture(new Content.ArtRecipe("avatar").With("index", i).ToKey(), size, size),
            bg = new Picture(new Content.ArtRecipe("avatarbg").With("index", i).ToKey(), size, size),
        }),
    ];
}
