using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Engine.Physics;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Services;

namespace Lootline.Game.Cases;

/// <summary>
/// The case page: lists a collection's prizes, sells the opening, builds the strip of 61 items, watches
/// it roll under the marker, and hands the drop to the player to keep or sell.
/// </summary>
public sealed class CaseScript : Component, ICaseScreen
{
    /// <summary>Number of entries in every strip.</summary>
    public const int StripLength = 61;
    /// <summary>Speed at the start of a roll, in world units per second (negative moves left).</summary>
    public const float StartSpeed = -20f;
    /// <summary>Where the marker's ray starts; it points straight up.</summary>
    public static readonly Vector2 MarkerOrigin = new(0, -1);
    /// <summary>Seconds between two skip adverts.</summary>
    public const int SkipAdvertPause = 90;
    public const string SkipTimerKey = "skipCollection";

    public float scrollSpeed = StartSpeed;
    public float velocity = 3f;
    public int currentCase = -1;
    public bool wasPlayed;
    public string Index = "";
    public bool wasPlayedDrop;
    public bool loadedPrizes;
    /// <summary>The strip; the rolled entries are its children.</summary>
    public SceneObject? sp;
    public SceneObject? prizesParent;
    public SceneObject? weaponDroped;
    public int preferInterfaceId, actualInterfaceId;
    public DropInterface[] dropInterfaces = [];
    public Player.Player? player;
    public InterfaceScript? _is;
    public AudioSource? _as;
    /// <summary>0 opening, 1 tick, 3 rare drop, 4 ordinary drop.</summary>
    public SoundClip?[] ac = [];
    /// <summary>Index of the button group now shown.</summary>
    public int currentBtn { get; set; }
    public SceneObject?[] buttons = [];
    /// <summary>Template of the no-money marker.</summary>
    public SceneObject? noMoney;
    public Vector3 touchPosWorld;
    public CollectionScript? collection;
    public LanguageManager? languageMgr;
    public DropInterface? dView;
    public TouchPhase touchPhase = TouchPhase.Ended;
    public SceneObject? skipBtn;
    public CollectionTimers? timerMgr;
    public int skipCount = 1;
    public DialogView? dialogView;
    /// <summary>Holds the catalogue.</summary>
    public SceneObject? gameManager;

    /// <summary>The entry the marker found at the last look (none in a gap).</summary>
    public WeaponScript? UnderMarker { get; private set; }

    /// <summary>Ticks played since the page was created (the sound queue keeps them too).</summary>
    public int TickCount { get; private set; }

    private WeaponManager? weaponManager;
    private long stripBuiltAt = -1;

    protected override void Start()
    {
        _as ??= GetComponent<AudioSource>();
        ShowConfirm(0);
        languageMgr = World.Find("LanguageManager")?.GetComponent<LanguageManager>() ?? languageMgr;
        _is?.UpdateAll();
    }

    private IRandom Random => World.Services.Random;

    private WeaponManager? Catalogue =>
        weaponManager ??= (gameManager ?? World.Find("GameManager"))?.GetComponent<WeaponManager>();

    private CollectionTimers? Timers =>
        timerMgr ??= collection?.getTimerMgr() ?? World.Find("GameManager")?.GetComponent<CollectionTimers>();

    private string Msg(string key)
    {
        languageMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return languageMgr?.Actual().GetMessage(key) ?? "";
    }

    private void Play(int slot)
    {
        if (_as != null && slot < ac.Length && ac[slot] is { } clip) _as.PlayOneShot(clip);
    }

    // ---- the page ----

    /// <summary>Opens the case page for <see cref="collection"/>.</summary>
    public void InspectBtn()
    {
        collection ??= World.Selection.Current?.GetComponent<CollectionScript>();
        if (collection == null) return;
        _is?.SetPage(1);
        _is?.SetTitle(Msg("collection_page_title").Replace("{name}", collection.collectionName.ToUpper(CultureInfo.CurrentCulture)));
        currentCase = collection.collectionId;
        ClearStrip();
        loadCasePrizes();
        currentBtn = 0;
    }

    public void SetCurrentCase(CollectionScript cs) => collection = cs;

    /// <summary>Forgets the collection shown (the page switch calls it when the player leaves the page).</summary>
    public void ClearCollection() => collection = null;

    public void loadCasePrizes()
    {
        if (collection == null) return;
        var w = collection.weapons;
        foreach (var list in new[] { w.gray, w.cyan, w.blue, w.purple, w.pink, w.red, w.knife })
            foreach (var id in list)
                InstantiatePrize(id);
        loadedPrizes = true;
    }

    public void InstantiatePrize(int id)
    {
        if (prizesParent == null) return;
        var template = Catalogue?.GetWeapon(id);
        if (template == null) return;
        var copy = World.Instantiate(template, prizesParent, Vector3.Zero, resetRotation: true);
        if (copy.GetComponent<BoxCollider2D>() is { } box) World.Destroy(box);
        copy.LocalScale = new Vector3(1, 1, 0);
        copy.LocalPosition = copy.LocalPosition with { Z = 0 };
        copy.GetComponent<WeaponScript>()!.prizeParent = 1;
    }

    /// <summary>Empties the prize list, unless a case is open or the list is empty already.</summary>
    public void clearLoadedPrizes()
    {
        if (player is { openingCase: true } || !loadedPrizes) return;
        loadedPrizes = false;
        if (prizesParent == null) return;
        foreach (var child in prizesParent.Children.ToArray()) World.Destroy(child);
    }

    /// <summary>Shows button group <paramref name="value"/> and hides the one shown.</summary>
    public void ShowConfirm(int value)
    {
        if (value == currentBtn) return;
        if (currentBtn == 0 && player is { openingCase: true }) return;
        if (currentBtn >= 0 && currentBtn < buttons.Length) buttons[currentBtn]?.SetActive(false);
        currentBtn = value;
        if (value >= 0 && value < buttons.Length) buttons[value]?.SetActive(true);
    }

    /// <summary>Leaves the case page for the collections page, when no case is open.</summary>
    public void LeavePage()
    {
        if (player is { openingCase: true }) return;
        _is?.SetPage(0);
        clearLoadedPrizes();
    }

    // ---- buying ----

    public void OpenCase()
    {
        if (player == null || player.openingCase || collection == null) return;
        if (!BuyCase())
        {
            ShowConfirm(0);
            return;
        }
        player.openingCase = true;
        Play(0);
        skipBtn?.SetActive(true);
        LoadCase();
    }

    /// <summary>Pays for the opening (or opens it free when no cooldown runs); false when refused.</summary>
    public bool BuyCase()
    {
        if (player == null || collection == null) return false;
        var cooling = collection.HasReceived();
        if (player.HasGold(collection.buyPrice) || !cooling)
        {
            if (cooling)
            {
                player.goldGasto += collection.buyPrice;
                player.ReduceGold(collection.buyPrice);
            }
            else if (collection.type != 1)
            {
                Timers?.insert(collection.GetCollectionKey(), (int)collection.time);
            }
            player.IncreaseExp(Random.Range(5f, 45f));
            player.casesCount++;
            try
            {
                var services = World.FindObjectOfType<GPGSAuthentication>()
                    ?? throw new InvalidOperationException("The game services are not on this screen.");
                services.increaseLordOfCases();
            }
            catch (Exception e)
            {
                dialogView ??= World.FindObjectOfType<DialogView>();
                dialogView?.Report(e.Message);
            }
            return true;
        }
        ShowNoMoney();
        return false;
    }

    private void ShowNoMoney()
    {
        var at = Vector3.Zero;
        var input = World.Input;
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == touchPhase)
        {
            var p = World.View.ScreenToWorld(input.GetTouch(0).Position);
            at = touchPosWorld = new Vector3(p, 0);
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            // A mouse click is the desktop's touch.
            var p = World.View.ScreenToWorld(input.MousePosition);
            at = touchPosWorld = new Vector3(p, 0);
        }
        if (noMoney == null) return;
        var page = _is?.GetPage();
        var marker = World.Instantiate(noMoney, page, at, resetRotation: true);
        marker.LocalPosition = marker.LocalPosition with { Z = 0 };
        marker.LocalScale = new Vector3(1.2f, 1.2f, 0);
        World.Destroy(marker, 1f);
    }

    // ---- the strip ----

    /// <summary>Ends a finished opening and builds a fresh strip of 61 entries.</summary>
    public void LoadCase()
    {
        if (player is { openingCase: true } && scrollSpeed == 0) player.openingCase = false;
        scrollSpeed = StartSpeed;
        ClearStrip();
        simulateCases();
        velocity = Random.Range(2.5f, 3.0f);
        if (player != null) ShowGroupsUsable(!player.openingCase);
    }

    private void ClearStrip()
    {
        if (sp == null) return;
        foreach (var child in sp.Children.ToArray()) World.Destroy(child);
    }

    private void simulateCases()
    {
        if (sp == null || collection == null) return;
        var catalogue = Catalogue;
        if (catalogue == null) return;
        for (var i = 0; i < StripLength; i++)
        {
            if (collection.DrawItemId(Random) is { } id) catalogue.GetWeapon(id);
            var template = catalogue.weaponTemplate;
            if (template == null) return;
            var copy = World.Instantiate(template, sp, Vector3.Zero, resetRotation: true);
            var weapon = copy.GetComponent<WeaponScript>()!;
            weapon.PreLoad();
            copy.LocalPosition = copy.LocalPosition with { Z = 0 };
            copy.LocalScale = new Vector3(1, 1, 0);
            weapon.prizeParent = 1;
            copy.Name += i.ToString(CultureInfo.InvariantCulture);
        }
        // Lay the strip out now, so the marker never sees the entries piled up where they were made.
        sp.GetComponent<HorizontalLayout>()?.Apply();
        stripBuiltAt = World.Time.FrameCount;
    }

    /// <summary>The entry under the marker, if any.</summary>
    public WeaponScript? EntryUnderMarker()
    {
        var hit = World.Physics.Raycast(MarkerOrigin, Vector2.UnitY);
        return hit?.Collider.Owner.GetComponent<WeaponScript>();
    }

    protected override void Update(float deltaTime)
    {
        HandleKeys();
        if (player == null) return;
        ShowGroupsUsable(!player.openingCase);
        if (!player.openingCase)
        {
            // However the player left the case page, its prize list goes with it.
            if (loadedPrizes && _is != null && PageObject != null && _is.GetPage() != PageObject) clearLoadedPrizes();
            return;
        }
        Roll(deltaTime);
    }

    private bool? groupsUsable;
    private readonly List<Button> groupButtons = [];

    // While a case rolls the open and confirm buttons do nothing: show them greyed out.
    private void ShowGroupsUsable(bool usable)
    {
        if (groupsUsable == usable) return;
        groupsUsable = usable;
        if (groupButtons.Count == 0)
            foreach (var group in buttons)
                if (group != null) groupButtons.AddRange(group.GetComponentsInChildren<Button>(includeInactive: true));
        foreach (var b in groupButtons) b.Interactable = usable;
    }

    /// <summary>The case page's panel (the page that shows the strip).</summary>
    public SceneObject? PageObject;

    /// <summary>One frame of the roll: slow down, look under the marker, tick, and drop when stopped.</summary>
    public void Roll(float deltaTime)
    {
        scrollSpeed = MoveTowards(scrollSpeed, 0, velocity * deltaTime);
        // New entries draw their prices when they first appear, at the next frame: the marker waits for them.
        if (World.Time.FrameCount == stripBuiltAt) return;
        var entry = UnderMarker = EntryUnderMarker();
        if (entry != null)
        {
            if (scrollSpeed != 0 && !wasPlayed)
            {
                Play(1);
                TickCount++;
                Index = PriceText(entry);
                wasPlayed = true;
            }
            if (scrollSpeed == 0 && !wasPlayedDrop)
            {
                Drop(entry);
                wasPlayedDrop = true;
            }
            if (PriceText(entry) != Index) wasPlayed = false;
            if (wasPlayedDrop && scrollSpeed != 0) wasPlayedDrop = false;
        }
        else if (scrollSpeed == 0)
        {
            // Stopped in a gap: creep left until an entry lies under the marker.
            scrollSpeed = MoveTowards(0, -7, velocity * deltaTime);
        }
    }

    private string PriceText(WeaponScript w)
    {
        // looked at every frame of the roll: formatted again only for another entry, price or culture
        if (w != pricedEntry || w.weaponPrice != pricedValue || CultureInfo.CurrentCulture != pricedCulture || pricedText == null)
        {
            pricedEntry = w;
            pricedValue = w.weaponPrice;
            pricedCulture = CultureInfo.CurrentCulture;
            pricedText = w.weaponPrice.ToString(CultureInfo.CurrentCulture);
        }
        return pricedText;
    }

    private WeaponScript? pricedEntry;
    private float pricedValue;
    private CultureInfo? pricedCulture;
    private string? pricedText;

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private void Drop(WeaponScript entry)
    {
        if (player == null) return;
        skipBtn?.SetActive(false);
        weaponDroped = entry.Owner;
        entry.prizeParent = 0;
        entry.collectionId = currentCase;
        Picture? picture;
        if (entry.weaponInspect == null || entry.IsSticker())
        {
            dView = dropInterfaces.Length > 1 ? dropInterfaces[1] : null;
            picture = entry.weaponSkin;
        }
        else
        {
            dView = dropInterfaces.Length > 0 ? dropInterfaces[0] : null;
            picture = entry.weaponInspect;
        }
        var price = entry.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture) + Msg("currency");
        dView?.Show(entry.weaponName, picture, price, entry.isStattrack, entry.GetColor());
        switch (entry.rarity)
        {
            case WeaponRarity.KNIFE:
                player.IncreaseExp(Random.Range(15f, 50f));
                player.knifes++;
                Report(s => s.IncreaseKnivesDropped(), "Knives dropped: ");
                Play(3);
                break;
            case WeaponRarity.RED:
                player.IncreaseExp(Random.Range(10f, 35f));
                player.arcanes++;
                Report(s => s.IncreaseArcaneDropped(), "Arcane dropped: ");
                Play(3);
                break;
            default:
                Play(4);
                break;
        }
    }

    private void Report(Action<GPGSAuthentication> report, string failurePrefix)
    {
        try
        {
            var services = World.FindObjectOfType<GPGSAuthentication>()
                ?? throw new InvalidOperationException("The game services are not on this screen.");
            report(services);
        }
        catch (Exception e)
        {
            Debug.Log(failurePrefix + e.Message);
        }
    }

    // ---- during and after the roll ----

    /// <summary>Hurries the roll: half a second ahead, then a slight drift back to a stop.</summary>
    public void skip()
    {
        World.Find("ScrollPanel")?.GetComponent<ScrollScript>()?.Skip();
        scrollSpeed = 1;
        skipBtn?.SetActive(false);
        if (skipCount < 5)
        {
            skipCount++;
            return;
        }
        var timers = Timers;
        if (timers != null && timers.exists(SkipTimerKey))
        {
            Debug.Log("Skip timer: " + timers.get(SkipTimerKey));
            return;
        }
        WorldOrNull?.FindObjectOfType<AdManager>()?.PlayAds(AdsType.SkipReward);
        timers?.insert(SkipTimerKey, SkipAdvertPause);
        skipCount = 1;
    }

    /// <summary>Keeps the drop: it goes to the inventory.</summary>
    public void back()
    {
        if (weaponDroped?.GetComponent<WeaponScript>() is not { } weapon || player == null) return;
        player.inventory.Add(weapon.ToStr());
        dView?.Hide();
        ShowConfirm(0);
        FinishDrop();
    }

    /// <summary>Sells the drop for its price.</summary>
    public void SellDrop()
    {
        if (weaponDroped?.GetComponent<WeaponScript>() is not { } weapon || player == null) return;
        player.IncreaseGold(weapon.weaponPrice);
        dView?.Hide();
        FinishDrop();
    }

    private void FinishDrop()
    {
        var opened = collection;
        LoadCase();
        weaponDroped = null;
        if (World.FindObjectOfType<GPGSAuthentication>() is { IsAuthenticated: true } services) services.OpenSave(true);
        if (opened?.type == 1)
        {
            _is?.SetPage(0);
            clearLoadedPrizes();
        }
    }

    // ---- keyboard ----

    private void HandleKeys()
    {
        if (_is == null || PageObject == null || _is.GetPage() != PageObject || !PageObject.ActiveInHierarchy) return;
        if (player is not { openingCase: false }) return;
        dialogView ??= World.FindObjectOfType<DialogView>();
        if (dialogView != null && dialogView.IsShowing()) return;
        var input = World.Input;
        foreach (var key in OpenKeys)
        {
            if (!input.GetKeyDown(key) || input.KeyConsumed(key)) continue;
            input.ConsumeKey(key);
            // the same road as the buttons: the confirmation group, then the opening
            ShowConfirm(1);
            OpenCase();
            return;
        }
    }

    private static readonly Key[] OpenKeys = [Key.Space, Key.Enter];

    /// <summary>A uniform integer in [min, max).</summary>
    public int RandomNumber(int min, int max) => Random.Range(min, max);
}
