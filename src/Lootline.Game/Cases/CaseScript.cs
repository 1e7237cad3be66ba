using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Lootline.Game.UiKit;
using Lootline.Rules.Cases;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Cases;

/// <summary>
/// The case page: lists a collection's prizes with their odds, sells the opening, builds the strip of 61
/// items, watches it roll under the marker, and hands the drop to the player to keep or sell.
/// </summary>
/// <remarks>
/// One opening, in order:
/// 1. the open button (or Space/Enter) shows the confirmation; confirm calls <see cref="OpenCase"/>;
/// 2. <see cref="BuyCase"/> pays, opens free, or refuses (the no-money mark and a short note by the button);
/// 3. <see cref="LoadCase"/> puts the strip back at its start and fills its 61 entries with fresh draws;
/// 4. each frame <see cref="Roll"/> slows the strip, ticks on every new entry under the marker, and when it
///    stops the entry under the marker is the drop: it goes into the inventory at once and a save is asked for;
/// 5. keep closes the result panel; sell takes the drop back out of the inventory and pays its price;
///    either one builds a fresh still strip.
/// This file holds the fields and the frame; the page, the roll and the drop have their own files.
/// </remarks>
public sealed partial class CaseScript : Component, ICaseScreen, IAdvertCaseOpener
{
    /// <summary>Number of entries in every strip.</summary>
    public const int StripLength = CaseRoll.StripLength;
    /// <summary>Speed at the start of a roll, in world units per second (negative moves left).</summary>
    public const float StartSpeed = CaseRoll.StartSpeed;
    /// <summary>Where the marker's ray starts; it points straight up.</summary>
    public static readonly Vector2 MarkerOrigin = new(0, -1);
    /// <summary>Seconds between two skip adverts.</summary>
    public const int SkipAdvertPause = 90;
    public const string SkipTimerKey = "skipCollection";

    public float scrollSpeed = StartSpeed;
    public float velocity = 3f;
    public int currentCase = -1;
    public bool wasPlayed;
    /// <summary>The price text of the entry that played the last tick (made from the price only when asked).</summary>
    public string Index
    {
        get => tickedText ??= tickedPrice.ToString(tickedCulture);
        set
        {
            tickedText = value ?? "";
            tickedByPrice = false;
        }
    }

    // The roll keeps the ticked entry's price, not its text: comparing it every frame then formats nothing.
    // The two agree, since a price's default text is its shortest exact form.
    private float tickedPrice;
    private CultureInfo? tickedCulture;
    private string? tickedText = "";
    private bool tickedByPrice;

    private void TickedAt(float price)
    {
        (tickedPrice, tickedCulture, tickedText, tickedByPrice) = (price, CultureInfo.CurrentCulture, null, true);
    }

    private bool TickedOtherThan(float price) => tickedByPrice
        ? !(price.Equals(tickedPrice) && ReferenceEquals(tickedCulture, CultureInfo.CurrentCulture))
        : price.ToString(CultureInfo.CurrentCulture) != tickedText;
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

    /// <summary>The case page's panel (the page that shows the strip).</summary>
    public SceneObject? PageObject;
    SceneObject? ICaseScreen.PageObject => PageObject;

    /// <summary>Controls that lead off the page (back, the menu, the settings): greyed while a case rolls.</summary>
    public Button?[] pageExits = [];

    /// <summary>The entry the marker found at the last look (none in a gap).</summary>
    public WeaponScript? UnderMarker { get; private set; }

    /// <summary>Ticks played since the page was created (the sound queue keeps them too).</summary>
    public int TickCount { get; private set; }

    private WeaponManager? weaponManager;

    protected override void Start()
    {
        _as ??= GetComponent<AudioSource>();
        ShowConfirm(0);
        languageMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        _is?.UpdateAll();
    }

    private IRandom Random => World.Services.Random;

    private IRandomSource Rng => Foundation.EngineRandom.For(World.Services.Random);

    private WeaponManager? Catalogue =>
        weaponManager ??= gameManager?.GetComponent<WeaponManager>();

    private CollectionTimers? Timers =>
        timerMgr ??= collection?.getTimerMgr();

    private string Msg(string key)
    {
        languageMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return languageMgr?.Actual().GetMessage(key) ?? "";
    }

    private void Play(int slot)
    {
        if (_as != null && slot < ac.Length && ac[slot] is { } clip) _as.PlayOneShot(clip);
    }

    protected override void Update(float deltaTime)
    {
        HandleKeys();
        if (player == null) return;
        ShowControlsUsable(!player.openingCase);
        RefreshSelector(player.openingCase);
        if (Verifying) return;
        if (!player.openingCase)
        {
            // However the player left the case page, its prize list goes with it.
            if (loadedPrizes && _is != null && PageObject != null && _is.GetPage() != PageObject) clearLoadedPrizes();
            return;
        }
        if (SeveralOpen) RollSeveral(deltaTime);
        else Roll(deltaTime);
    }

    /// <summary>A uniform integer in [min, max).</summary>
    public int RandomNumber(int min, int max) => Random.Range(min, max);
}
