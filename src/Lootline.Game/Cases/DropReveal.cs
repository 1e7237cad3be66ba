using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Rules.Items;

namespace Lootline.Game.Cases;

/// <summary>
/// The reveal of a drop from purple up, over its result panel: a banner with the rarity's name, a light and a
/// spray of particles in the rarity's colour, with the reveal sound. It grows with the rarity (purple, pink,
/// red, knives strongest), ends within <see cref="Duration"/> seconds, and a click on it ends it at once.
/// </summary>
public sealed class DropReveal : Component
{
    public const float Duration = 1.3f;
    public static readonly SoundClip Sound = new("reveal", 1.1f);

    public SceneObject? banner;
    public Image? bannerImage;
    public Label? bannerText;
    public Image? light;
    public SceneObject? lightObject;
    public SceneObject? particleLayer;
    /// <summary>The case page, whose sound source plays the reveal.</summary>
    public CaseScript? cs;

    private readonly List<(SceneObject Object, Image Image, Vector2 Velocity, float Size)> particles = [];
    private float elapsed;
    private Color32 color;
    private int strength;

    public bool IsPlaying => Owner.ActiveSelf;

    /// <summary>How strong a drop's reveal is: 0 none (below purple), 1 purple, 2 pink, 3 red, 4 knives.</summary>
    public static int StrengthOf(int rarity) => rarity < Rarity.Purple ? 0 : rarity - Rarity.Purple + 1;

    /// <summary>How many particles a reveal of this strength throws.</summary>
    public static int ParticlesOf(int strength) => strength switch { 1 => 14, 2 => 26, 3 => 42, >= 4 => 64, _ => 0 };

    /// <summary>Starts the reveal of a drop of <paramref name="rarity"/> named <paramref name="rarityName"/>; below purple nothing shows.</summary>
    public void Play(int rarity, Color32 rarityColor, string rarityName)
    {
        strength = StrengthOf(rarity);
        if (strength == 0)
        {
            Stop();
            return;
        }
        color = rarityColor;
        elapsed = 0;
        if (bannerText != null) bannerText.Text = rarityName.ToUpper(CultureInfo.CurrentCulture);
        MakeParticles();
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
        if (cs?._as is { } audio) audio.PlayOneShot(Sound);
        Apply(0);
    }

    public void Stop()
    {
        ClearParticles();
        if (light != null) light.Color = Color32.Clear;
        Owner.SetActive(false);
    }

    protected override void Update(float deltaTime)
    {
        elapsed += deltaTime;
        var t = elapsed / Duration;
        if (t >= 1)
        {
            Stop();
            return;
        }
        Apply(t);
        foreach (var (o, image, v, size) in particles)
        {
            if (o.IsDestroyed) continue;
            // out from the centre, slowing and falling a little, fading as they go
            var p = v * (elapsed - 0.45f * elapsed * elapsed) + new Vector2(0, -60 * elapsed * elapsed);
            o.LocalPosition = new Vector3(p + new Vector2(0, 48), 0);
            image.Color = color.WithAlpha((byte)(255 * MathF.Max(0, 1 - t * t)));
            var s = size * (1 - 0.5f * t);
            o.Size = new Vector2(s, s);
        }
    }

    private void Apply(float t)
    {
        var k = strength / 4f;
        // the banner snaps in larger and settles; the whole reveal fades in its last quarter
        var fade = t < 0.75f ? 1 : 1 - (t - 0.75f) / 0.25f;
        if (banner != null)
        {
            var s = 1 + (0.35f + 0.25f * k) * MathF.Max(0, 1 - t * 6);
            banner.VisualScale = s;
        }
        if (bannerImage != null) bannerImage.Color = color.WithAlpha((byte)(200 * fade));
        if (bannerText != null)
        {
            var light = 0.299f * color.R + 0.587f * color.G + 0.114f * color.B > 150;
            bannerText.Color = (light ? new Color32(14, 16, 24) : Color32.White).WithAlpha((byte)(255 * fade));
        }
        if (lightObject != null && light != null)
        {
            var size = 300 + 500 * k * (1 - (1 - t) * (1 - t));
            lightObject.Size = new Vector2(size, size);
            light.CornerRadius = size / 2;
            light.Color = color.WithAlpha((byte)((40 + 60 * k) * fade));
        }
    }

    private void MakeParticles()
    {
        ClearParticles();
        if (particleLayer == null) return;
        var n = ParticlesOf(strength);
        for (var i = 0; i < n; i++)
        {
            // spread evenly round the circle by the golden angle, at a few speeds: the same every time
            var angle = i * 2.39996f;
            var speed = 220 + (i * 73 % 5) * 70 + 60 * strength;
            var o = particleLayer.CreateChild("RevealParticle");
            var size = 8 + (i * 37 % 4) * 3 + strength;
            o.Size = new Vector2(size, size);
            var image = o.AddComponent(new Image { Color = color, CornerRadius = size / 2, RaycastTarget = false });
            particles.Add((o, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, size));
        }
    }

    private void ClearParticles()
    {
        foreach (var (o, _, _, _) in particles)
            if (!o.IsDestroyed) World.Destroy(o);
        particles.Clear();
    }
}
