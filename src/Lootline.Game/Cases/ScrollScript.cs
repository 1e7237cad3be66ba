using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Game.Cases;

/// <summary>Moves the case strip's panel ("ScrollPanel") along the roll's planned travel while a case rolls.</summary>
public sealed class ScrollScript : Component
{
    public CaseScript? cs;
    public Player.Player? player;
    /// <summary>The panel's world position when it was created.</summary>
    public Vector3 startPos;

    protected override void Awake() => startPos = Owner.WorldPosition;

    protected override void Update(float deltaTime)
    {
        if (cs == null) return;
        if (player is { openingCase: true })
        {
            if (cs.Playback is { } play) Follow(play.Offset);
        }
        else if (Owner.WorldPosition != startPos)
            ResetPos();
    }

    /// <summary>Puts the panel <paramref name="offset"/> from its start along its own x axis (the roll's planned travel).</summary>
    public void Follow(float offset)
    {
        Owner.WorldPosition = startPos;
        if (offset != 0) Owner.TranslateSelf(new Vector2(offset, 0));
    }

    /// <summary>Hurries the roll: the rest of the planned travel plays within half a second, to the same landing.</summary>
    public void Skip()
    {
        if (cs?.Playback is not { } play || player is not { openingCase: true }) return;
        play.Hurry();
    }

    public void ResetPos() => Owner.WorldPosition = startPos;
}
