using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.History;

/// <summary>
/// The "completed" badge of a collection card: shown while every item of the card's collection has been had at
/// least once (see <see cref="HistoryKeeper.CompletionOf"/>, which counts again only after a change), looked at
/// twice a second and in the card's language.
/// </summary>
public sealed class CompletedBadge : Component
{
    public const string ObjectName = "completedBadge";
    private const float CheckEvery = 0.5f;

    public SceneObject? badge;
    public Label? text;
    public HistoryKeeper? history;
    public CollectionData? collection;
    private float sinceCheck = CheckEvery;

    /// <summary>
    /// Gives a card of the collections page its badge, top left (the "new" badge is top right), hidden until
    /// <paramref name="data"/>'s collection is complete in <paramref name="keeper"/>'s history.
    /// </summary>
    public static void Attach(SceneObject card, CollectionData data, HistoryKeeper? keeper)
    {
        var cardSize = card.Size;
        var size = new Vector2(132, 30);
        var o = card.CreateChild(ObjectName);
        o.Size = size;
        o.LocalPosition = new Vector3(-cardSize.X / 2 + size.X / 2 + 14, cardSize.Y / 2 - 30, 0);
        o.AddComponent(new Image { Color = Theme.Gold, CornerRadius = size.Y / 2, RaycastTarget = false });
        var label = o.CreateChild(ObjectName + "Text");
        label.Size = size - new Vector2(20, 4);
        var text = label.AddComponent(new Label { FontSize = 14, MinFontSize = 9, Bold = true, Wrap = false, Color = Theme.TextOnAccent });
        o.SetActive(false);
        card.AddComponent(new CompletedBadge { badge = o, text = text, collection = data, history = keeper });
    }

    protected override void Update(float deltaTime)
    {
        sinceCheck += deltaTime;
        if (sinceCheck < CheckEvery || badge == null) return;
        sinceCheck = 0;
        var complete = history != null && collection != null && history.CompletionOf(collection).IsComplete;
        if (complete && text != null) text.Text = HistoryTexts.Text(history!.game?.Language, HistoryTexts.Completed);
        if (badge.ActiveSelf != complete) badge.SetActive(complete);
    }
}
