/*
 * Shows one collection at a time as a page of tiles, with its name, completion text, progress bar
 * and page number. Enabling the component or calling ShowSoon only sets a flag, which the next
 * Update clears before it calls Show; Step moves the shared index and calls Show at once. Show
 * rebuilds the page from scratch, combining the collection's items in rarity order with what
 * HistoryKeeper says was ever had and is owned now.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.History;

/// <summary>The collection book's behaviour: which collection is open, and its tiles in rarity order.</summary>
public sealed class CollectionBookView : Component
{
    public GameContext? game;
    public Label? collectionName, completion, pageInfo;
    public Image? progress;
    public SceneObject? items;
    public SceneObject? tileTemplate;
    public int index;

    public IReadOnlyList<CollectionData> Collections =>
        (IReadOnlyList<CollectionData>?)game?.Browser?.Collections ?? game?.Content.Collections ?? [];

    // the tiles are made the first frame the page is shown (the page is built active, then hidden)
    private bool showWanted;

    protected override void OnEnable() => showWanted = true;

    /// <summary>Lays the book out again at the next frame (several asks in one frame make one).</summary>
    public void ShowSoon() => showWanted = true;

    protected override void Update(float deltaTime)
    {
        if (!showWanted) return;
        showWanted = false;
        Show();
    }

    public void Step(int step)
    {
        var n = Collections.Count;
        if (n == 0) return;
        // Wraps both ways, since % keeps the sign of a negative number: with 5 collections, index
        // 0 and step -1 give (-1 + 5) % 5 = 4, and index 4 with step 1 gives 0.
        index = ((index + step) % n + n) % n;
        Show();
    }

    /// <summary>The item ids of a collection in the book's order: gray first, knives last, each rarity in its list's order.</summary>
    public static IEnumerable<(int Id, int Rarity)> InRarityOrder(CollectionData data)
    {
        // An id listed under several rarities is yielded once, at the lowest of them, so it gets a
        // single tile.
        var seen = new HashSet<int>();
        var table = data.weapons.ToDropTable();
        for (var r = 0; r <= WeaponRarity.KNIFE; r++)
            foreach (var id in table.ItemsOf(r))
                if (seen.Add(id)) yield return (id, r);
    }

    public void Show()
    {
        var list = Collections;
        if (items == null || tileTemplate == null) return;
        // Iterates over a copy, so destroying children cannot disturb the loop. Every child of
        // items goes, so the template must be kept elsewhere.
        foreach (var child in items.Children.ToArray()) World.Destroy(child);
        if (list.Count == 0) return;
        // The list may have shrunk since index was last set, and index is a public field, so it is
        // brought into range before use.
        index = Math.Clamp(index, 0, list.Count - 1);
        var data = list[index];
        var language = game?.Language;
        var culture = HistoryFormat.CultureOf(language);
        var had = HistoryKeeper.Of(game)?.ObtainedIn(data) ?? new HashSet<int>();
        var owned = HistoryKeeper.Of(game)?.OwnedIn(data) ?? new Dictionary<int, int>();
        // Without a keeper, completion is counted here against the empty set, so the page still
        // shows its total.
        var done = HistoryKeeper.Of(game)?.CompletionOf(data) ?? Rules.Statistics.CollectionCompletion.Of(data.weapons.getAll(), had);

        if (collectionName != null)
        {
            collectionName.Text = data.name.ToUpper(culture);
            // A fully transparent colour counts as none set and falls back to the theme's text
            // colour.
            collectionName.Color = data.color.A == 0 ? Theme.Text : data.color;
        }
        if (completion != null)
            completion.Text = HistoryTexts.Text(language, done.IsComplete ? HistoryTexts.Completed : HistoryTexts.BookCompletion)
                .Replace("{percent}", done.Percent.ToString(culture), StringComparison.Ordinal)
                .Replace("{owned}", done.Obtained.ToString(culture), StringComparison.Ordinal)
                .Replace("{total}", done.Total.ToString(culture), StringComparison.Ordinal)
                + (done.IsComplete ? $" · {done.Obtained}/{done.Total}" : "");
        // The cast comes before the division, so 3 of 12 gives 0.25 rather than 0; an empty
        // collection gives 0 instead of NaN.
        if (progress != null) progress.FillAmount = done.Total == 0 ? 0 : (float)done.Obtained / done.Total;
        if (pageInfo != null) pageInfo.Text = $"{index + 1} - {list.Count}";

        foreach (var (id, rarity) in InRarityOrder(data))
        {
            var tile = World.Instantiate(tileTemplate, items, Vector3.Zero, resetRotation: true);
            tile.Name = $"BookItem{id}";
            tile.LocalScale = Vector3.One;
            tile.SetActive(true);
            var weapon = game?.Content.FindWeapon(id);
            // The template must carry a BookTile. An id missing from owned counts as 0, so an item
            // once had can show as not owned now.
            tile.GetComponent<BookTile>()!.Show(weapon, rarity, had.Contains(id), owned.GetValueOrDefault(id), game?.Languages, culture);
        }
        items.GetComponent<GridLayout>()?.Apply();
    }
}
