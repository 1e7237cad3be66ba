using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// A small animation controller. It knows a resting state ("Normal") and an entry animation that plays
/// when the object first appears: the object is drawn growing from <see cref="EntryScale"/> and fades in over
/// <see cref="EntryDuration"/> seconds. <see cref="CrossFade"/> moves to a named state, blending over a
/// fraction of the entry's length.
/// </summary>
public sealed class Animator : Component
{
    public const string NormalState = "Normal";
    public const string EntryState = "Entry";

    public float EntryDuration = 0.35f;
    public float EntryScale = 0.7f;

    private float stateTime;
    private float blend = 1f;
    private float blendLength;
    private CanvasGroup? group;

    /// <summary>The current state; the entry animation until it ends or a cross-fade replaces it.</summary>
    public string State { get; private set; } = EntryState;

    /// <summary>Moves to <paramref name="state"/>; the change blends over <paramref name="normalizedTransition"/> of the entry length.</summary>
    public void CrossFade(string state, float normalizedTransition)
    {
        State = state;
        stateTime = 0;
        blendLength = MathF.Max(0, normalizedTransition) * EntryDuration;
        blend = blendLength <= 0 ? 1 : 0;
        Apply();
    }

    /// <summary>Plays <paramref name="state"/> from its start at once.</summary>
    public void Play(string state)
    {
        State = state;
        stateTime = 0;
        blend = 1;
        Apply();
    }

    protected internal override void Awake()
    {
        group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        Apply();
    }

    protected internal override void Update(float deltaTime)
    {
        stateTime += deltaTime;
        if (blend < 1) blend = blendLength <= 0 ? 1 : MathF.Min(1, blend + deltaTime / blendLength);
        if (State == EntryState && stateTime >= EntryDuration) State = NormalState;
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        var t = State == EntryState ? Ease(MathF.Min(1, stateTime / EntryDuration)) : 1f;
        t = blend * t + (1 - blend) * MathF.Min(t, 1f);
        Owner.VisualScale = EntryScale + (1 - EntryScale) * t;
        group.Alpha = t;
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
