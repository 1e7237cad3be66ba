using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>The bottom menu: labels its four entries and marks the one whose page is shown.</summary>
public sealed class MenuItem : Component
{
    /// <summary>Entries 1 to 4: home, inventory, upgrade, mini-game.</summary>
    public Label?[] texts = new Label?[4];
    public LanguageManager? languageManager;

    /// <summary>The page each entry opens, by entry.</summary>
    public int[] pages = [0, 2, 6, 5];
    /// <summary>The entries' accent bars, shown on the entry of the current page.</summary>
    public Image?[] markers = new Image?[4];

    /// <summary>The language key of each entry's label, by entry.</summary>
    public string[] keys = [MessageKeys.Home, MessageKeys.Inventory, MessageKeys.Upgrade, MessageKeys.Minigame];

    public void updateAll()
    {
        languageManager ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        var lang = languageManager?.Actual();
        for (var i = 0; i < texts.Length && i < keys.Length; i++)
            if (texts[i] is { } label) label.Text = lang?.GetMessage(keys[i]) ?? "";
    }

    /// <summary>Marks the entry that opens <paramref name="page"/>.</summary>
    public void Highlight(int page)
    {
        for (var i = 0; i < markers.Length; i++)
        {
            var on = i < pages.Length && pages[i] == page;
            if (markers[i] is { } m) m.Owner.SetActive(on);
            if (i < texts.Length && texts[i] is { } label) label.Color = on ? Theme.Accent : Theme.TextMuted;
        }
    }
}
