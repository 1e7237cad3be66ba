using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>Page 0, the collections: the paged browser of cases; the bottom menu's "home".</summary>
public sealed class CollectionsPage : IPage
{
    public int Number => InterfaceScript.CollectionsPage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "CollectionsPage";
    public MenuEntry Menu { get; } = new(0, MessageKeys.Home, "case", "MenuHome");

    public void Build(MainScreenContext ctx) => CasePages.BuildCollectionsPage(ctx);

    // Escape on the first page stays there.
    public bool Escape(InterfaceScript ui) => true;
}
