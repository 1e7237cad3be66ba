using System.Collections;
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Time;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>
/// The paged browser of collections on the collections page: a fixed number of cards per page, arrows to
/// the next and previous page, and the page indicator.
/// </summary>
public sealed class CollectionManager : Component, ICollectionBrowser
{
    /// <summary>Seconds between two cards when they appear one by one.</summary>
    public const float SpawnInterval = 0.6f;

    /// <summary>Container of the cards.</summary>
    public SceneObject? parent;
    /// <summary>The card template, with a <see cref="CollectionScript"/> and an <see cref="Animator"/>.</summary>
    public SceneObject? collectionPrefab;
    public CaseScript? cs;
    /// <summary>The collections in display order; the disabled ones are removed on load. Crafting reads it too.</summary>
    public List<CollectionData> collections = [];
    IReadOnlyList<CollectionData> ICollectionBrowser.Collections => collections;
    public int startCount;
    public List<int> disabledCollections = [];
    public int page = 1;
    public bool changed;
    public bool updating;
    public bool skipAnimation = true;
    public int previous = 1;
    public int oldCountPerPage = 4;
    public int countPerPage = 4;
    public Label? pageInfo;
    public Player.DataMaster? dataMgr;
    public LanguageManager? languageManager;
    /// <summary>Told of every card made, with its collection, after the card is filled (the completed badge joins it so).</summary>
    public Action<SceneObject, CollectionData>? cardMade;

    private Routine? spawning;

    /// <summary>Drops the disabled collections, builds the current page and writes the indicator.</summary>
    public void Load()
    {
        collections.RemoveAll(c => disabledCollections.Contains(c.id));
        UpdateCollections();
        oldCountPerPage = countPerPage;
        if (pageInfo != null) pageInfo.Text = PageText();
    }

    public void UpdateCollections()
    {
        ClearCollections();
        startCount = collections.Count;
        // A page still appearing card by card gives way to the new one.
        spawning?.Stop();
        spawning = StartRoutine(CallSpawn());
    }

    public int getMaxPage()
    {
        if (countPerPage <= 0) return collections.Count == 0 ? 0 : int.MaxValue;
        return (collections.Count + countPerPage - 1) / countPerPage;
    }

    public int getCollectionSize() => collections.Count;

    public bool changedPage() => changed;

    /// <summary>Whether <see cref="nextPage"/> would turn the page now.</summary>
    public bool CanGoForward => !updating && countPerPage * page < collections.Count;

    /// <summary>Whether <see cref="previousPage"/> would turn the page now.</summary>
    public bool CanGoBack => !updating && page > previous;

    public void nextPage()
    {
        if (!CanGoForward) return;
        changed = true;
        previous = page;
        page++;
    }

    public void previousPage()
    {
        if (!CanGoBack) return;
        page--;
        if (previous >= 2) previous--;
        changed = true;
    }

    public IEnumerator CallSpawn()
    {
        updating = true;
        var first = page >= 2 ? countPerPage * (page - 1) : 0;
        var end = Math.Min(first + countPerPage, collections.Count);
        for (var i = first; i < end; i++)
        {
            Spawn(collections[i]);
            if (!skipAnimation) yield return Wait.Seconds(SpawnInterval);
        }
        updating = false;
        yield return null;
    }

    /// <summary>Creates and fills one card.</summary>
    public void Spawn(CollectionData data)
    {
        if (collectionPrefab == null || parent == null) return;
        var card = World.Instantiate(collectionPrefab, parent, Vector3.Zero, resetRotation: true);
        card.LocalPosition = card.LocalPosition with { Z = 0 };
        card.LocalScale = new Vector3(1, 1, 0);
        var c = card.GetComponent<CollectionScript>()!;
        c.languageMgr = languageManager;
        c.isNew = data.isNew;
        c.collectionId = data.id;
        c.collectionName = data.name;
        c.icon = data.icon;
        c.scale = data.scale;
        c.rotation = data.rotation;
        c.position = data.position;
        c.color = data.color;
        c.type = data.type;
        c.buyPrice = data.price;
        c.time = data.time;
        c.adsCount = data.adsCount;
        c.weapons = data.weapons;
        c._cs = cs;
        c.LoadCollection();
        cardMade?.Invoke(card, data);
        if (skipAnimation) card.GetComponent<Animator>()?.CrossFade(Animator.NormalState, 0.1f);
    }

    public void ClearCollections()
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToArray()) World.Destroy(child);
    }

    /// <summary>Minutes and seconds, the minutes not wrapped at an hour.</summary>
    public static string ToSeconds(int time) =>
        (time / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (time % 60).ToString("00", CultureInfo.InvariantCulture);

    private string PageText() =>
        "{page} - {max}".Replace("{page}", page.ToString(CultureInfo.InvariantCulture))
            .Replace("{max}", getMaxPage().ToString(CultureInfo.InvariantCulture));

    protected override void Update(float deltaTime)
    {
        if (startCount != collections.Count) changed = true;
        if (changed)
        {
            UpdateCollections();
            if (pageInfo != null) pageInfo.Text = PageText();
            changed = false;
        }
        if (oldCountPerPage != countPerPage)
        {
            changed = true;
            if (page > 1 && countPerPage * page >= collections.Count) page--;
            oldCountPerPage = countPerPage;
        }
    }
}
