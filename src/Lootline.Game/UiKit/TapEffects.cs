using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>The tap effect: a ring that grows and fades over its 0.7-second life.</summary>
public sealed class TapRipple : Component
{
    public float life = 0.7f;
    public float startScale = 0.35f;
    public float endScale = 1.5f;

    private float age;
    private Image? image;
    private byte alpha;

    protected override void Awake()
    {
        image = Owner.GetComponent<Image>();
        alpha = image?.OutlineColor.A ?? 255;
        Owner.VisualScale = startScale;
    }

    protected override void Update(float deltaTime)
    {
        age += deltaTime;
        var t = Math.Clamp(age / life, 0f, 1f);
        var ease = 1 - (1 - t) * (1 - t);
        Owner.VisualScale = startScale + (endScale - startScale) * ease;
        if (image != null) image.OutlineColor = image.OutlineColor.WithAlpha((byte)(alpha * (1 - t)));
    }

    /// <summary>The ring's template: an outlined circle that lets the pointer through.</summary>
    public static SceneObject Template(Color32 color)
    {
        var t = new SceneObject("TapCircle") { Size = new Vector2(90, 90) };
        t.AddComponent(new Image
        {
            Color = color.WithAlpha(40),
            CornerRadius = 45,
            OutlineWidth = 4,
            OutlineColor = color,
            RaycastTarget = false,
        });
        t.AddComponent(new TapRipple());
        return t;
    }
}

/// <summary>A text that rises and fades, then removes itself (the gold of a tap).</summary>
public sealed class FloatingText : Component
{
    public float life = 0.9f;
    public float rise = 90f;

    private float age;
    private Label? label;
    private Vector3 start;
    private byte alpha;

    protected override void Awake()
    {
        label = Owner.GetComponent<Label>();
        alpha = label?.Color.A ?? 255;
        start = Owner.LocalPosition;
    }

    protected override void Update(float deltaTime)
    {
        age += deltaTime;
        var t = Math.Clamp(age / life, 0f, 1f);
        Owner.LocalPosition = start + new Vector3(0, rise * (1 - (1 - t) * (1 - t)), 0);
        if (label != null) label.Color = label.Color.WithAlpha((byte)(alpha * (t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f)));
        if (age >= life) World.Destroy(Owner);
    }
}

/// <summary>
/// The clicker's tap target: gives each tap a squash of the coin, a rising gold amount (bigger and pink
/// for a critical tap) and the coin sound.
/// </summary>
public sealed class ClickerPad : Component
{
    public static readonly SoundClip CoinSound = new("coin", 0.25f);

    /// <summary>The coin drawn on the pad (it squashes on a tap).</summary>
    public SceneObject? coin;
    /// <summary>Where the rising amounts appear.</summary>
    public SceneObject? effectsParent;
    public AudioSource? sound;

    private float squash;
    private int spawned;

    /// <summary>Plays the feedback of one tap that paid <paramref name="text"/>.</summary>
    /// <summary>How far a tap's amount floats up (reference pixels): it fades out below the clicker's title.</summary>
    public const float AmountRise = 45f;

    public void Tapped(string text, bool critical)
    {
        squash = 1f;
        sound?.PlayOneShot(CoinSound, critical ? 1f : 0.7f);
        if (effectsParent == null) return;
        var o = World.Create("TapGold", effectsParent);
        o.Size = new Vector2(320, 50);
        // Spread the amounts a little so quick taps do not print over one another.
        var x = ((spawned++ % 5) - 2) * 26f;
        // from the top of the coin (the pad's place on the card, where the amounts are drawn), rising less than
        // the room up to the clicker's title, so the amounts never pile over it
        var padY = coin?.Parent?.LocalPosition.Y ?? 0;
        o.LocalPosition = new Vector3(x, padY + (coin?.LocalPosition.Y ?? 0) + 100, 0);
        o.AddComponent(new Label
        {
            Text = text,
            FontSize = critical ? 40 : 30,
            Bold = true,
            Wrap = false,
            Color = critical ? Theme.Pink : Theme.Gold,
            ShadowColor = new Color32(0, 0, 0, 160),
        });
        o.AddComponent(new FloatingText { rise = AmountRise });
    }

    protected override void Update(float deltaTime)
    {
        if (coin == null) return;
        squash = MathF.Max(0, squash - deltaTime * 6f);
        coin.VisualScale = 1f - 0.1f * squash;
    }
}
