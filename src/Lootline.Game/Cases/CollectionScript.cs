using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// One collection card on the collections page. It shows the case's name, picture, price and free-case
/// timer, decides what a tap does, and answers the roll's drop-rate questions.
/// </summary>
public sealed class CollectionScript : Component, IAdvertCase
{
    /// <summary>Tag of the card child shown only for new collections.</summary>
    public const string BadgeTag = "collection-badge";
    /// <summary>Tag of the card children that take the collection colour.</summary>
    public const string ChangeColorTag = "change-color";

    public int collectionId;
    public string collectionName = "";
    public int type;
    public float buyPrice;
    public float time;
    public Label? timer;
    public int adsCount;
    public bool isNew;
    public Label? newTxt;
    /// <summary>The record's own lists (shared, not copied).</summary>
    public WeaponsData weapons = new();
    public Picture? icon;
    public SceneObject? iconParent;
    public Vector2 position = new(1, 1);
    public Vector3 rotation = new(1, 1, 1);
    public Vector3 scale = new(1, 1, 1);
    public SceneObject? adsIcon;
    public CaseScript? _cs;
    /// <summary>Adverts completed in the current cycle; lives only on the card.</summary>
    public int count;
    public Color32 color;
    public Label? nameTxt;
    public Label? priceTxt;
    public LanguageManager? languageMgr;
    public CollectionTimers? timerMgr;

    protected override void Awake()
    {
        timerMgr ??= World.Find("GameManager")?.GetComponent<CollectionTimers>();
    }

    /// <summary>"CID#" followed by the id.</summary>
    public string GetCollectionKey()
    {
        // asked every frame by the card and the case page: made once per id
        if (collectionKey == null || collectionKeyId != collectionId)
        {
            collectionKeyId = collectionId;
            collectionKey = CaseCollection.KeyOf(collectionId);
        }
        return collectionKey;
    }

    private string? collectionKey;
    private int collectionKeyId;

    /// <summary>True while the free opening (or the advert cycle) is used up.</summary>
    public bool HasReceived() => getTimerMgr()?.exists(GetCollectionKey()) ?? false;

    public CollectionTimers? getTimerMgr()
    {
        if (timerMgr == null && WorldOrNull != null)
            timerMgr = World.Find("GameManager")?.GetComponent<CollectionTimers>();
        return timerMgr;
    }

    /// <summary>The card's lists and rates as the rules read them (the lists themselves).</summary>
    public DropTable Drops => weapons.ToDropTable();

    /// <summary>The collection as the rules read it.</summary>
    public CaseCollection ToCaseCollection() => new(collectionId, collectionName, type, buyPrice, time, adsCount, Drops);

    public int GetDropRate(int rarity) => Drops.GetDropRate(rarity);

    /// <summary>The cumulative threshold: the rates of rarity 0 up to and including <paramref name="rarity"/>.</summary>
    public int GetTotalRate(int rarity) => Drops.GetTotalRate(rarity);

    /// <summary>
    /// The rarity that a draw in [0, 1000) gives: the first rarity whose list is not empty and whose
    /// cumulative threshold is at least the draw; -1 when the draw lies above all of them.
    /// </summary>
    public int RarityForDraw(int draw) => Drops.RarityForDraw(draw);

    /// <summary>
    /// Draws the item of one rolled entry: a rarity by the collection's rates, then a uniform id of that
    /// rarity's list. Null when the draw chooses no rarity.
    /// </summary>
    public int? DrawItemId(IRandom random) => Drops.DrawItemId(Foundation.EngineRandom.For(random));

    /// <summary>One completed advert of an advert case; the last of a cycle starts the cooldown.</summary>
    public void IncrementCount()
    {
        count++;
        if (count < adsCount) return;
        var timers = getTimerMgr();
        if (timers != null && !timers.exists(GetCollectionKey()))
            timers.insert(GetCollectionKey(), (int)time);
        count = 0;
    }

    /// <summary>What a tap on the card does.</summary>
    public void Inspect()
    {
        switch (type)
        {
            case 1:
                // the page first: the player sees what the case holds, and its advert plays when they open it
                if (count >= adsCount || HasReceived()) return;
                if (_cs == null)
                {
                    RequestCaseAdvert();
                    return;
                }
                _cs.collection = this;
                _cs.InspectBtn();
                break;
            case 0:
                if (_cs == null) return;
                _cs.collection = this;
                _cs.InspectBtn();
                break;
        }
    }

    // The advert manager on "GameManager" opens this case when the advert finishes.
    internal void RequestCaseAdvert()
    {
        if (WorldOrNull?.FindObjectOfType<AdManager>() is { } ads) ads.caseAds(this);
        else Debug.Log($"No advert manager: the advert case {GetCollectionKey()} cannot be opened.");
    }

    /// <summary>Fills the card's labels and picture from its fields.</summary>
    public void LoadCollection()
    {
        if (nameTxt != null) nameTxt.Text = ShownName.ToUpper(CultureInfo.CurrentCulture);
        if (buyPrice != 0 && priceTxt != null)
            priceTxt.Text = "<color=#D3D42D>" + MathF.Round(buyPrice).ToString(CultureInfo.CurrentCulture) + Msg("currency");
        foreach (var child in Owner.Children)
        {
            if (type == 1 && child.Name == "price" && priceTxt != null) priceTxt.Text = Msg("free");
            if (child.Tag == BadgeTag)
            {
                child.SetActive(isNew);
                if (newTxt != null) newTxt.Text = Msg("new").ToUpper(CultureInfo.CurrentCulture) + "!";
            }
            if (child.Tag == ChangeColorTag)
            {
                if (child.GetComponent<Image>() is { } image) image.Color = color;
                if (child.GetComponent<Label>() is { } label) label.Color = color;
            }
        }
        if (iconParent != null)
        {
            var image = iconParent.GetComponent<Image>();
            if (image != null) image.Picture = icon;
            iconParent.LocalPosition = new Vector3(position.X, position.Y, 0);
            iconParent.LocalEulerAngles = rotation;
            iconParent.LocalScale = scale;
            image?.SetNativeSize();
        }
    }

    protected override void Update(float deltaTime)
    {
        languageMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        timerMgr ??= World.Find("GameManager")?.GetComponent<CollectionTimers>();
        if (timer == null) return;
        var key = GetCollectionKey();
        var seconds = timerMgr != null && timerMgr.exists(key) ? timerMgr.get(key) : -1;
        // the line changes once a second at most: it is written again only when what it shows changed
        var shows = (languageMgr?.Actual(), seconds, type, color);
        if (shows == timerShows && ReferenceEquals(timer.Text, timerText)) return;
        if (seconds >= 0)
        {
            var line = Msg(type == 1 ? "free_ads_case_time" : "free_case_time");
            timer.Text = line.Replace("{time}", "<color=#" + color.ToHexRgba() + ">" + ToSeconds(seconds));
        }
        else
        {
            timer.Text = Msg(type == 1 ? "free_ads_case_avaible" : "free_case_avaible");
        }
        timerShows = shows;
        timerText = timer.Text;
    }

    private (Language?, int, int, Color32) timerShows;
    private string? timerText;

    /// <summary>mm:ss below an hour, hh:mm:ss from an hour on; each number with at least two digits.</summary>
    public static string ToSeconds(int time)
    {
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        var minutes = time / 60 % 60;
        var seconds = time % 60;
        return time < 3600
            ? Two(minutes) + ":" + Two(seconds)
            : Two(time / 3600) + ":" + Two(minutes) + ":" + Two(seconds);
    }

    /// <summary>The case's name in the player's language ("collection_names" by id), else its own name.</summary>
    public string ShownName
    {
        get
        {
            languageMgr ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
            var language = languageMgr?.Actual();
            // read again only for another language (the case page asks every frame)
            if (!ReferenceEquals(language, shownNameOf) || shownName == null || shownNameId != collectionId)
            {
                shownNameOf = language;
                shownNameId = collectionId;
                shownName = language?.GetText("collection_names." + collectionId.ToString(CultureInfo.InvariantCulture)) is { Length: > 0 } name
                    ? name : collectionName;
            }
            return shownName;
        }
    }

    private object? shownNameOf;
    private string? shownName;
    private int shownNameId;

    private string Msg(string key)
    {
        languageMgr ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return languageMgr?.Actual().GetMessage(key) ?? "";
    }
}

/// <summary>The name, picture and item ids of a collection, as a plain record.</summary>
public sealed class CollectionInfo
{
    public string name = "";
    public Picture? icon;
    public int[] weapons = [];
}

/// <summary>A screen component kept for the collection inspector; it has nothing to load yet.</summary>
public sealed class CollectionInspect : Component
{
    public void load()
    {
    }
}
