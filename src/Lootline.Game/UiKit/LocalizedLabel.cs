using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.UiKit;

/// <summary>
/// A label whose text is one language text (a dotted key path), refreshed when it is shown and at every
/// interface refresh, so panels outside the refresh's own list follow a language switch at once.
/// Placeholders can be filled by <see cref="replacements"/>.
/// </summary>
public sealed class LocalizedLabel : Component
{
    public string key = "";
    public bool upperCase;
    /// <summary>Placeholder → value pairs applied after the look-up ("{version}" → "1.0.0").</summary>
    public Dictionary<string, Func<string>> replacements = [];

    private Label? label;
    private IInterfaceRefresh? ui;

    /// <summary>Makes a label show one language text, refreshed with the interface.</summary>
    public static LocalizedLabel Attach(Label label, string key, bool upper = false) =>
        label.Owner.AddComponent(new LocalizedLabel { key = key, upperCase = upper });

    protected override void Awake()
    {
        label = Owner.GetComponent<Label>();
        // the interface the label sits in refreshes it
        ui = Owner.GetComponentInParent<IInterfaceRefresh>();
        if (ui != null) ui.Refreshed += Refresh;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (ui != null) ui.Refreshed -= Refresh;
    }

    private LanguageManager? languages;

    public void Refresh()
    {
        if (label == null || IsDestroyed) return;
        languages ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        var lang = languages?.Actual();
        var text = lang?.GetText(key) ?? "";
        // a plain text in capitals is made once per language text, not at every refresh of the interface
        if (replacements.Count == 0 && upperCase && ReferenceEquals(text, upperOf))
        {
            label.Text = upper!;
            return;
        }
        foreach (var (placeholder, value) in replacements) text = text.Replace(placeholder, value(), StringComparison.Ordinal);
        if (!upperCase)
        {
            label.Text = text;
            return;
        }
        var shown = text.ToUpperInvariant();
        (upperOf, upper) = replacements.Count == 0 ? (text, shown) : (null, null);
        label.Text = shown;
    }

    private string? upperOf, upper;
}
