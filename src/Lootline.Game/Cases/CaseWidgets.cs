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
            text = PriceAndWait(Msg(c.type == 1 ? "free_ads_case_time" : "free_case_time"), c.buyPrice, Msg("currency"), seconds);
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

    // The price and the wait's words before and after its time, kept while they stay the same: the line, made
    // again every second of the wait, is then one new text and nothing else.
    private (string Template, float Price, string Currency, CultureInfo Culture) headOf;
    private string head = "", tail = "";
    private bool oneTime;

    private string PriceAndWait(string template, float price, string currency, int seconds)
    {
        var culture = CultureInfo.CurrentCulture;
        var of = (template, price, currency, culture);
        if (head.Length == 0 || of != headOf)
        {
            headOf = of;
            var priceText = "<b><color=#FFC846>" + price.ToString("0.00", culture) + currency + "</color></b>   ";
            var at = template.IndexOf(TimeField, StringComparison.Ordinal);
            oneTime = at >= 0 && template.IndexOf(TimeField, at + 1, StringComparison.Ordinal) < 0;
            head = oneTime ? priceText + template[..at] : priceText;
            tail = oneTime ? template[(at + TimeField.Length)..] : template;
        }
        if (!oneTime) return head + tail.Replace(TimeField, CollectionScript.ToSeconds(seconds), StringComparison.Ordinal);
        Span<char> time = stackalloc char[16];
        return string.Concat(head, time[..WriteSeconds(seconds, time)], tail);
    }

    private const string TimeField = "{time}";

    // The wait as CollectionScript.ToSeconds writes it ("mm:ss", or "hh:mm:ss" from an hour on), into a buffer.
    private static int WriteSeconds(int time, Span<char> into)
    {
        var n = 0;
        static void Two(int v, Span<char> to, ref int at)
        {
            v.TryFormat(to[at..], out var written, "00", CultureInfo.InvariantCulture);
            at += written;
        }
        if (time >= 3600)
        {
            Two(time / 3600, into, ref n);
            into[n++] = ':';
        }
        Two(time / 60 % 60, into, ref n);
        into[n++] = ':';
        Two(time % 60, into, ref n);
        return n;
    }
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
