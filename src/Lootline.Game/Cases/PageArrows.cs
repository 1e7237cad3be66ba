using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Cases;

/// <summary>Greys the collection browser's arrows where they lead nowhere: previous on the first page, next on the last.</summary>
public sealed class PageArrows : Component
{
    public CollectionManager? browser;
    public Button? previous;
    public Button? next;

    protected override void Update(float deltaTime)
    {
        if (browser == null) return;
        if (previous != null) previous.Interactable = browser.CanGoBack;
        if (next != null) next.Interactable = browser.CanGoForward;
    }
}
