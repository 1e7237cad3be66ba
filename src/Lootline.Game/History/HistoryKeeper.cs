using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Rules.Statistics;

namespace Lootline.Game.History;

/// <summary>
/// The history on the main screen's "GameManager": it opens the store in the data folder, records the rules' events
/// through a <see cref="HistoryRecorder"/>, tells the player once when the database had to be kept aside, and knows
/// which items of each collection the player ever had (for the collection book and the completed badges). Closing
/// the screen finishes the records handed in and closes the database.
/// </summary>
public sealed class HistoryKeeper : Component
{
    private readonly Dictionary<int, HashSet<int>> obtained = [];
    private Task<Dictionary<int, HashSet<int>>>? loading;
    private string? untold;

    public GameContext? game;
    public HistoryStore? Store { get; private set; }
    public HistoryRecorder? Recorder { get; private set; }

    /// <summary>The keeper of the screen's "GameManager", if it has one.</summary>
    public static HistoryKeeper? Of(GameContext? game) => game?.GameManager?.GetComponent<HistoryKeeper>();

    /// <summary>Adds the keeper to the "GameManager" with its store in the data folder.</summary>
    public static HistoryKeeper Attach(SceneObject manager, GameContext game)
    {
        var keeper = manager.AddComponent(new HistoryKeeper { game = game });
        var services = game.World.Services;
        try
        {
            var store = new HistoryStore(services.Files.DataPath, services.Log, () => services.Clock.Now);
            keeper.Begin(store, () => services.Clock.UtcNow);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or TypeLoadException or DllNotFoundException or TypeInitializationException)
        {
            // the database engine is missing from this installation: the game plays on without a history
            services.Log.Error($"The history cannot be kept: {e.Message}");
        }
        return keeper;
    }

    internal void Begin(HistoryStore store, Func<DateTime> utcNow)
    {
        Store = store;
        if (game != null)
        {
            Recorder = new HistoryRecorder(game.State, store.Record, utcNow);
            Recorder.Obtained += item => Add(item.CollectionId, item.WeaponId);
        }
        loading = store.Query(HistoryQueries.Obtained, []);
    }

    private void Add(int collection, int weapon)
    {
        if (!obtained.TryGetValue(collection, out var set)) obtained[collection] = set = [];
        if (set.Add(weapon)) version++;
    }

    // Moves on whenever what the player had or owns may have changed; each collection's completion is kept with
    // the number it was counted at, so the badges asking twice a second cost nothing while nothing changes.
    private int version;
    private readonly Dictionary<int, (int Version, CollectionData Of, CollectionCompletion Completion)> completions = [];

    /// <summary>
    /// A number that changes whenever an item is obtained, the history finishes loading or the inventory changes:
    /// while it stays the same, every <see cref="CompletionOf"/> answers the same.
    /// </summary>
    public int Version
    {
        get
        {
            TakeLoaded();
            Owned();
            return version;
        }
    }

    /// <summary>The item ids of <paramref name="collection"/> the player ever had: recorded, or owned now.</summary>
    public IReadOnlySet<int> ObtainedIn(CollectionData collection)
    {
        TakeLoaded();
        var had = new HashSet<int>(obtained.GetValueOrDefault(collection.id) ?? []);
        if (Owned().TryGetValue(collection.id, out var owned)) had.UnionWith(owned.Keys);
        return had;
    }

    // The owned items counted by collection and id, counted again only when the inventory changed (the badges ask
    // twice a second, and an inventory may hold a hundred thousand items).
    private Dictionary<int, Dictionary<int, int>> ownedCount = [];
    private List<string>? countedList;
    private int countedLength = -1, countedChanges = -1, inventoryChanges;
    private bool watchingInventory;

    private Dictionary<int, Dictionary<int, int>> Owned()
    {
        if (game?.Player is not { } player) return ownedCount;
        var inventory = player.State.Inventory;
        if (!watchingInventory)
        {
            inventory.Changed += () => inventoryChanges++;
            watchingInventory = true;
        }
        if (ReferenceEquals(countedList, inventory.Texts) && countedLength == inventory.Count && countedChanges == inventoryChanges) return ownedCount;
        var counts = new Dictionary<int, Dictionary<int, int>>();
        for (var i = 0; i < inventory.Count; i++)
        {
            if (!inventory.TryFieldsAt(i, out var item)) continue;
            if (!counts.TryGetValue(item.CollectionId, out var ids)) counts[item.CollectionId] = ids = [];
            ids[item.WeaponId] = ids.GetValueOrDefault(item.WeaponId) + 1;
        }
        (ownedCount, countedList, countedLength, countedChanges) = (counts, inventory.Texts, inventory.Count, inventoryChanges);
        version++;
        return ownedCount;
    }

    /// <summary>How much of the collection the player ever had (counted again only when <see cref="Version"/> moved).</summary>
    public CollectionCompletion CompletionOf(CollectionData collection)
    {
        var now = Version;
        if (completions.TryGetValue(collection.id, out var kept) && kept.Version == now && ReferenceEquals(kept.Of, collection)) return kept.Completion;
        var completion = CollectionCompletion.Of(collection.weapons.getAll(), ObtainedIn(collection));
        completions[collection.id] = (now, collection, completion);
        return completion;
    }

    /// <summary>How many of each item id of <paramref name="collection"/> the player owns now.</summary>
    public IReadOnlyDictionary<int, int> OwnedIn(CollectionData collection) =>
        Owned().TryGetValue(collection.id, out var owned) ? owned : new Dictionary<int, int>();

    private void TakeLoaded()
    {
        if (loading is not { IsCompletedSuccessfully: true } done) return;
        loading = null;
        foreach (var (collection, ids) in done.Result)
            foreach (var id in ids) Add(collection, id);
    }

    protected override void Update(float deltaTime)
    {
        TakeLoaded();
        if (Store?.TakeProblem() is { } file) untold = file;
        if (untold == null || game?.Dialog is not { } dialog) return;
        var text = HistoryTexts.Text(game.Language, HistoryTexts.Damaged);
        if (text == HistoryTexts.Damaged) text = HistoryTexts.DamagedEnglish;
        if (dialog.Report(text.Replace("{file}", untold, StringComparison.Ordinal))) untold = null;
    }

    // Quitting (or the screen closing) writes the openings still waiting for their drop and closes the database.
    protected override void OnApplicationQuit() => Close();

    protected override void OnDestroy() => Close();

    private void Close()
    {
        Recorder?.Flush();
        Store?.Dispose();
    }
}
