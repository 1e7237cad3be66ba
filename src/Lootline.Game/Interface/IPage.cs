namespace Lootline.Game.Interface;

/// <summary>
/// One page of the main interface, registered once: its number, its name, its bottom-menu entry, how it is built,
/// how its own texts follow a language change and what Escape does on it. The menu, the titles, the page panels,
/// Escape and the language refresh walk the registered pages. A new page is one file that implements this, one line
/// in the registration list and its language keys (its name is the key of its title).
/// </summary>
public interface IPage
{
    /// <summary>
    /// The page's number: 0 collections, 1 case opening, 2 inventory, 3 settings, 4 sell-all, 5 mini-game,
    /// 6 upgrades; pages added later take the numbers after those.
    /// </summary>
    int Number { get; }

    /// <summary>The page's name: what <c>--page</c> takes, and the language key of its title.</summary>
    string Name { get; }

    /// <summary>The name of the page's panel object.</summary>
    string ObjectName { get; }

    /// <summary>The page's entry in the bottom menu, or null for a page reached otherwise.</summary>
    MenuEntry? Menu => null;

    /// <summary>The page whose menu entry is marked while this page shows (its own by default).</summary>
    int MenuPage => Number;

    /// <summary>Whether the page opens over the page shown (which stays visible under it).</summary>
    bool OpensOver => false;

    /// <summary>Builds the page's content into its panel (<c>ctx.Page(Number)</c>).</summary>
    void Build(MainScreenContext ctx);

    /// <summary>Puts the page's own texts in the current language; the interface refresh calls it for every page.</summary>
    void RefreshLanguage(InterfaceScript ui) { }

    /// <summary>
    /// Escape on this page when no panel is open over it: true when the page dealt with it. Otherwise Escape goes
    /// back to the collections page.
    /// </summary>
    bool Escape(InterfaceScript ui) => false;
}

/// <summary>A bottom-menu entry: its place from the left, its label's language key, its icon and its object's name.</summary>
public sealed record MenuEntry(int Order, string LabelKey, string Icon, string ObjectName);
