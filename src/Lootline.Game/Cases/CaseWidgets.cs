using System.Globalization;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>
/// The case page's own texts: beside the prize list, a free opening is ready or the price and the time until
/// the next free one; in the empty strip, the case with its name until the first opening.
/// </summary>
public sealed class CaseCostLine : Component
{
    public CaseScript? cs;
    public Label? label;
    public LanguageManager? languageMgr;
    public SceneObject? hint;
    public Image? hintIcon;
    public Label? hintName, hintLine;

    protected override void Update(float deltaTime)
    {
        if (cs?.collection is not { } c) return;
        var lang = languageMgr?.Actual();
        var received = c.HasReceived();
        var seconds = received ? c.getTimerMgr()?.get(c.GetCollectionKey()) ?? 0 : -1;
        var empty = cs.sp == null || cs.sp.Children.Count == 0;
        // what the texts show changes once a second at most: they are made again only then
        var shows = (lang, c, seconds, c.buyPrice, c.type, c.ShownName, CultureInfo.CurrentCulture, empty);
        if (shows == this.shows && (label == null || ReferenceEquals(label.Text, shownText))) return;
        this.shows = shows;
        string Msg(string key) => lang?.GetMessage(key) ?? "";
        string text;
        if (!received)
        {
            text = "<color=#56EFF3>" + Msg(c.type == 1 ? "free_ads_case_avaible" : "free_case_avaible") + "</color>";
        }
        else
        {
            var price = "<b><color=#FFC846>" + c.buyPrice.ToString("0.00", CultureInfo.CurrentCulture) + Msg("currency") + "</color></b>";
            var wait = Msg(c.type == 1 ? "free_ads_case_time" : "free_case_time")
                .Replace("{time}", CollectionScript.ToSeconds(seconds));
            text = price + "   " + wait;
        }
        if (label != null && label.Text != text) label.Text = text;
        shownText = label?.Text;

        if (hint != null && hint.ActiveSelf != empty) hint.SetActive(empty);
        if (!empty) return;
        if (hintIcon != null && c.icon != null) hintIcon.Picture = c.icon;
        if (hintName != null) hintName.Text = c.ShownName.ToUpper(CultureInfo.CurrentCulture);
        if (hintLine != null) hintLine.Text = text;
    }

    private (Language?, CollectionScript?, int, float, int, string?, CultureInfo?, bool) shows;
    private string? shownText;
}

/// <summary>Lifts the strip entry under the marker a little while the case rolls, and the drop while it is shown.</summary>
public sealed class StripFocus : Component
{
    public CaseScript? cs;
    private SceneObject? focused;

    protected override void Update(float deltaTime)
    {
        var now = cs is { player.openingCase: true } ? cs.UnderMarker?.Owner : null;
        if (focused == now) return;
        if (focused is { IsDestroyed: false }) focused.VisualScale = 1f;
        focused = now;
        if (focused != null) focused.VisualScale = 1.06f;
    }
}

/// <summary>
/// Lights the result panel in the drop's rarity colour (the colour the panel gives the sell button): a glow
/// from above, the rarity line, and a sell label that stays readable on the colour.
/// </summary>
public sealed class DropGlow : Component
{
    public Image? glow;
    public Image? line;
    public Image? source;
    public Label? sellLabel;
    public Image? sellIcon;
    /// <summary>The panel's card, which pops in whenever the panel is shown.</summary>
    public Animator? card;

    protected override void OnEnable() => card?.Play(Animator.EntryState);

    protected override void Update(float deltaTime)
    {
        if (source == null) return;
        var c = source.Color;
        var pulse = 0.5f + 0.5f * MathF.Sin((float)World.Time.Time * 2.5f);
        if (glow != null) glow.Color = c.WithAlpha((byte)(40 + 30 * pulse));
        if (line != null) line.Color = c;
        var light = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 150;
        var ink = light ? new Color32(14, 16, 24) : Color32.White;
        if (sellLabel != null) sellLabel.Color = ink;
        if (sellIcon != null) sellIcon.Color = ink;
    }
}

/// <summary>Edges a collection card in its colour while the pointer is on it.</summary>
public sealed class CardHover : Component
{
    private Button? button;
    private Image? background;
    private CollectionScript? card;
    private Color32 rest;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        background = GetComponent<Image>();
        card = GetComponent<CollectionScript>();
        rest = background?.OutlineColor ?? Color32.Clear;
    }

    protected override void Update(float deltaTime)
    {
        if (button == null || background == null || card == null) return;
        var want = button.IsHovered ? card.color : rest;
        if (background.OutlineColor != want)
        {
            background.OutlineColor = want;
            background.OutlineWidth = button.IsHovered ? 2.5f : 1.5f;
        }
    }
}
