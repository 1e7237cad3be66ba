using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Game.Cases;

/// <summary>Moves the case strip's panel ("ScrollPanel") at the case page's speed while a case rolls.</summary>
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
            Owner.TranslateSelf(new Vector2(cs.scrollSpeed * deltaTime, 0));
        else if (Owner.WorldPosition != startPos)
            ResetPos();
    }

    /// <summary>Jumps half a second and one frame ahead at the current speed.</summary>
    public void Skip()
    {
        if (cs == null || player is not { openingCase: true }) return;
        Owner.TranslateSelf(new Vector2(cs.scrollSpeed * (World.Time.DeltaTime + 0.5f), 0));
    }

    public void ResetPos() => Owner.WorldPosition = startPos;
}
