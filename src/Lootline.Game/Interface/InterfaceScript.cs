using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Lootline.Game.Services;
using Lootline.Game.UiKit;
using Lootline.Rules.Players;

namespace Lootline.Game.Interface;

/// <summary>
/// The main interface on the "Interface" object: the seven pages under one title bar, the navigation bar,
/// the gold displays and the bottom menu; <see cref="UpdateAll"/>, the one refresh of every interface text
/// (which also levels the player up), called after every visible change and every 10 seconds; and the
/// per-frame input: clicks and touches go to the inventory and to the tap effect, Escape closes the top panel.
/// The inventory and selling operations live in their own files of this class.
/// </summary>
public sealed partial class InterfaceScript : Component, IInterfaceRefresh, ITouchedItem, IPanelsInFront
{
    public const int PageCount = 7;
    public const int CollectionsPage = 0, CaseOpeningPage = 1, InventoryPage = 2, SettingsPage = 3,
        SellPage = 4, MinigamePage = 5, UpgradePage = 6;
    public const float RefreshSeconds = 10f;

    public Label? guiTitle;
    public Label?[] goldTxt = [];
    public Label? sellTxt;
    public Image? navProfileIcon;
    public Label? navProfileName;
    public Label? navProfileExp;
    public Label? clickerTitle;
    public Label?[] perClickMg = new Label?[2];
    public Player.Player? player;
    /// <summary>The case-opening page's controller (found when missing).</summary>
    public ICaseScreen? cs;
    public SceneObject? inventoryParent;
    public SceneObject? popoverMenu;
    public SceneObject? tapCircle;
    public int actualyPage;
    public SceneObject?[] page = new SceneObject?[PageCount];
    public bool invLoaded;
    public float sellPrice;
    public bool sellConfirm;
    public SceneObject? currentWeaponTouched;
    SceneObject? ITouchedItem.currentWeaponTouched { get => currentWeaponTouched; set => currentWeaponTouched = value; }
    public Label?[] upTitleTxt = new Label?[2];
    public Label?[] upItemLevel = new Label?[2];
    public Label?[] upItemDesc = new Label?[2];
    public Label?[] upItemLore = new Label?[2];
    /// <summary>Per track: the player's rank beside the requirement, and what one click of the track pays.</summary>
    public Label?[] upItemRank = new Label?[2];
    public Label?[] upItemPays = new Label?[2];
    public Label?[] backTxts = [];
    public Label?[] closeTxts = [];
    public Label?[] sellTxts = [];
    public LanguageManager? langMgr;
    public string? invType;
    public SceneObject? sellInterface;
    public Label? termsTxt, aboutTxt, saveTxt, effectsCfgTxt, musicCfgTxt;
    public Label?[] sellAllTxts = [];
    public Label? abrirCxTxt;
    public Label?[] confirmTxts = [];
    public Label? caseContainTxt, sellThisTxt;
    public MenuItem? menuMgr;
    public SceneObject? thanksPage, goldPage;
    public Vector3 touchPosWorld;
    public TouchPhase touchPhase = TouchPhase.Ended;
    public float updateTime;
    /// <summary>The rank pictures; entry level − 1 belongs to a level.</summary>
    public Picture[] ranks = [];
    public SceneObject? popoverObj, touchedWeapon;
    public SceneObject? touchCircleObj;

    // ---- beyond the refresh's own list ----

    /// <summary>The buy buttons of the two upgrade tracks (greyed out while the step cannot be bought).</summary>
    public Button?[] upgradeButtons = new Button?[2];
    /// <summary>The clicker's tap target, for the feedback of a tap.</summary>
    public ClickerPad? clickerPad;
    /// <summary>The experience bar under the player's name (filled to the share of the level).</summary>
    public Image? navExpBar;
    /// <summary>The message dialog and the panels Escape closes, front-most first.</summary>
    public DialogView? dialog;
    public SceneObject?[] escapePanels = [];
    /// <summary>The registered pages (titles, Escape, the language refresh); the seven pages' names when none were registered.</summary>
    public PageRegistry registeredPages = PageRegistry.Empty;
    /// <summary>The settings component, which Escape on the settings page closes.</summary>
    public SettingsScript? settings;
    /// <summary>A page to show once the screen has started (the <c>--page</c> option); -1 for none.</summary>
    public int startPage = -1;

    /// <summary>
    /// Runs at the end of every <see cref="UpdateAll"/>: texts outside its own list (panels, the pages of other
    /// screens' parts) refresh themselves here so a language switch relabels everything at once.
    /// </summary>
    public event Action? Refreshed;

    protected override void Start()
    {
        // The player's load refreshes the interface too; this first refresh only makes sure no frame
        // is drawn with empty labels when it comes later.
        UpdateAll();
    }

    // ---- pages ----

    /// <summary>Shows page <paramref name="value"/> (0 to 6). Ignored while a case is being opened.</summary>
    public void SetPage(int value)
    {
        if (value < 0 || value >= page.Length) return;
        if (player != null && player.openingCase) return;
        if (value != CaseOpeningPage)
        {
            if (cs != null)
            {
                if (cs.currentBtn != 0) cs.ShowConfirm(0);
                cs.ClearCollection();
            }
            if (value == InventoryPage)
            {
                LoadInventory("all");
                ShowPanel(actualyPage, false);
            }
        }
        if (value != InventoryPage)
        {
            if (inventoryParent != null && inventoryParent.LocalPosition.Y != 0)
            {
                var p = inventoryParent.LocalPosition;
                inventoryParent.LocalPosition = new Vector3(p.X, 0, p.Z);
            }
            if (!OpensOver(value)) ShowPanel(actualyPage, false);
        }
        // Leaving the sell page for any page but the inventory also hides the inventory beneath it.
        if (actualyPage == SellPage && value is not (SellPage or InventoryPage)) ShowPanel(InventoryPage, false);
        actualyPage = value;
        if (guiTitle != null) guiTitle.Text = Upper(GetPageName());
        ShowPanel(value, true);
        menuMgr?.Highlight(MenuPageOf(value));
    }

    // The page whose menu entry is marked while a page shows (the sell page marks the inventory's).
    private int MenuPageOf(int number) => registeredPages.Numbered(number)?.MenuPage ?? (number == SellPage ? InventoryPage : number);

    // The sell page opens over the page shown; a registered page may say it does too.
    private bool OpensOver(int value) => registeredPages.Numbered(value)?.OpensOver ?? value == SellPage;

    /// <summary>The panel of the current page.</summary>
    public SceneObject? GetPage() => actualyPage >= 0 && actualyPage < page.Length ? page[actualyPage] : null;

    /// <summary>The current page's title in the current language, or null outside pages 0 to 6.</summary>
    public string? GetPageName()
    {
        var key = registeredPages.Numbered(actualyPage)?.Name
            ?? (actualyPage is >= 0 and < PageCount ? MessageKeys.PageNames[actualyPage] : null);
        return key == null ? null : Lang().GetMessage(key);
    }

    /// <summary>Sets the title bar's text as it stands.</summary>
    public void SetTitle(string text)
    {
        if (guiTitle != null) guiTitle.Text = text;
    }

    private void ShowPanel(int index, bool show)
    {
        if (index >= 0 && index < page.Length && page[index] is { } p) p.SetActive(show);
    }

    // ---- the refresh ----

    /// <summary>
    /// Refreshes every interface text in the current language and levels the player up when the level is
    /// full. Safe to re-enter: the level-up's own refreshes run to their end inside this one.
    /// </summary>
    public void UpdateAll()
    {
        // 1
        langMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        var lang = Lang();
        var currency = lang.GetMessage(MessageKeys.Currency) ?? "";
        // 2
        if (player != null)
            foreach (var label in goldTxt)
                if (label != null) label.Text = goldText.Of((player.State.Wallet.ExactGold, currency, CultureInfo.CurrentCulture),
                    static k => GoldFormat.Balance(k.Item1, k.Item3) + k.Item2);
        // 3
        SetAll(backTxts, lang.GetMessage(MessageKeys.Back));
        SetAll(closeTxts, lang.GetMessage(MessageKeys.Close));
        SetAll(sellTxts, lang.GetMessage(MessageKeys.Sell));
        // 4
        Set(caseContainTxt, lang.GetMessage(MessageKeys.CaseContain));
        Set(sellThisTxt, lang.GetMessage(MessageKeys.SellThis));
        Set(abrirCxTxt, lang.GetMessage(MessageKeys.Open));
        // 5
        SetAll(sellAllTxts, lang.GetMessage(MessageKeys.SellAll));
        SetAll(confirmTxts, lang.GetMessage(MessageKeys.Confirm));
        // 6
        Set(termsTxt, lang.GetMessage(MessageKeys.Terms));
        Set(aboutTxt, lang.GetMessage(MessageKeys.About));
        Set(saveTxt, lang.GetMessage(MessageKeys.Save));
        Set(effectsCfgTxt, lang.GetMessage(MessageKeys.Effects));
        Set(musicCfgTxt, lang.GetMessage(MessageKeys.Music));
        if (player != null)
        {
            // 7
            if (navProfileIcon != null && ranks.Length > 0) navProfileIcon.Picture = GetRankImage();
            Set(navProfileName, profileName.Of((RankText.DisplayName(lang, player), CultureInfo.CurrentCulture),
                static k => RichText.Escape(k.Item1.ToUpper(k.Item2))));
            Set(navProfileExp, profileExp.Of((lang, player.exp, CultureInfo.CurrentCulture), static k => RankText.Experience(k.Item1, k.Item2)));
            if (navExpBar != null) navExpBar.FillAmount = Math.Clamp(player.exp / player.GetMaxExp(), 0f, 1f);
            // 8
            if (player.exp * 100f / player.GetMaxExp() >= 100f && player.level is >= 1 and <= Player.Player.MaxLevel - 1)
            {
                player.DecreaseExp(player.exp);
                player.IncreaseLevel();
            }
            // 9
            var clicker = Section(lang, "minigameUI", "clicker");
            Set(perClickMg.ElementAtOrDefault(0), perClickText[0].Of((Text(clicker, "line_0"), player.getTapEarned("n"), CultureInfo.CurrentCulture), PerClick));
            Set(perClickMg.ElementAtOrDefault(1), perClickText[1].Of((Text(clicker, "line_1"), player.getTapEarned("c"), CultureInfo.CurrentCulture), PerClick));
            // 10
            Set(clickerTitle, Text(clicker, "title"));
            // 11
            UpdateUpgradeUI();
        }
        // 12
        if (actualyPage != CaseOpeningPage && guiTitle != null)
            guiTitle.Text = pageTitle.Of((GetPageName() ?? "", CultureInfo.CurrentCulture), static k => Upper(k.Item1));
        // 13
        menuMgr?.updateAll();
        menuMgr?.Highlight(MenuPageOf(actualyPage));
        foreach (var registered in registeredPages.All) registered.RefreshLanguage(this);
        Refreshed?.Invoke();
    }

    // the refresh's texts that show numbers, kept with the numbers they show
    private readonly MadeText<(double, string, CultureInfo)> goldText = new();
    private readonly MadeText<(string, CultureInfo)> profileName = new(), pageTitle = new();
    private readonly MadeText<(Language, float, CultureInfo)> profileExp = new();
    private readonly MadeText<(string, float, CultureInfo)>[] perClickText = [new(), new()];

    private static readonly Func<(string Line, float Value, CultureInfo Culture), string> PerClick =
        static k => k.Line.Replace("{value}", k.Value.ToString("0.00", k.Culture), StringComparison.Ordinal);

    /// <summary>The rank picture of the player's level; a level above the pictures is lowered to the last one.</summary>
    public Picture GetRankImage()
    {
        if (player == null || ranks.Length == 0) throw new InvalidOperationException("The interface has no player or no rank pictures.");
        if (player.level > ranks.Length) player.level = ranks.Length;
        // A level below 1 (a damaged save) shows the first rank rather than failing the refresh.
        return ranks[Math.Max(1, player.level) - 1];
    }

    /// <summary>The 18 rank pictures.</summary>
    public static Picture[] RankPictures(int count = Player.Player.MaxLevel) =>
        [.. Enumerable.Range(1, count).Select(n => new Picture(new Content.ArtRecipe("rank").With("level", n).ToKey(), 128, 128))];

    public void ThanksBtn() => Toggle(thanksPage);

    public void GoldPageBtn() => Toggle(goldPage);

    private static void Toggle(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(!panel.ActiveSelf);
        if (panel.ActiveSelf) panel.SetAsLastSibling();
    }

    public void RedirectToUrl(string url) => Services.Device.OpenUrl(url);

    // ---- taps and upgrades ----

    /// <summary>
    /// One tap on the clicker: the tap's gold, and 11 times in 200 the critical bonus on top. Taps faster than a
    /// person taps (whatever sends them) are shown as paying nothing, so no autoclicker mints gold.
    /// </summary>
    public void taped()
    {
        if (player == null) return;
        var currency = Lang().GetMessage(MessageKeys.Currency) ?? "";
        if (!player.State.Taps.RateLimit.TryPay(Time.Time))
        {
            clickerPad?.Tapped("+" + 0f.ToString("0.00", CultureInfo.CurrentCulture) + currency, false);
            return;
        }
        var (gold, critical) = player.State.Taps.Tap(Foundation.EngineRandom.For(Services.Random));
        player.IncreaseGold(gold);
        clickerPad?.Tapped("+" + gold.ToString("0.00", CultureInfo.CurrentCulture) + currency, critical);
    }

    /// <summary>
    /// Shows the tap effect at a reference-screen point: type 0 (a mouse press) always, type 1 (a touch)
    /// only when no effect is still shown. The effect lives 0.7 seconds.
    /// </summary>
    public void TouchCircle(float x, float y, float z, int type)
    {
        if (type != 0 && touchCircleObj is { IsDestroyed: false }) return;
        if (tapCircle == null) return;
        var world = World.View.ScreenToWorld(new Vector2(x, y));
        touchPosWorld = new Vector3(world, z);
        var copy = World.Instantiate(tapCircle, Owner, new Vector3(world.X, world.Y, 0));
        copy.LocalScale = Vector3.One;
        var p = copy.LocalPosition;
        copy.LocalPosition = new Vector3(p.X, p.Y, 0);
        copy.SetAsLastSibling();
        touchCircleObj = copy;
        World.Destroy(copy, 0.7f);
    }

    private static string BeforeAfter(System.Text.Json.Nodes.JsonNode? track, string key, string next, string now) =>
        Text(track, key).Replace("{next}", next, StringComparison.Ordinal).Replace("{now}", now, StringComparison.Ordinal);

    private static string Gold(float value, string currency) => value.ToString("0.00", CultureInfo.CurrentCulture) + currency;

    private static string Percent(float value) => value.ToString("0.#", CultureInfo.CurrentCulture);

    /// <summary>Rewrites the texts of the upgrade page (page 6).</summary>
    public void UpdateUpgradeUI()
    {
        if (player == null) return;
        var lang = Lang();
        var currency = lang.GetMessage(MessageKeys.Currency) ?? "";
        var section = lang.GetNodeMessage(MessageKeys.UpgradeSection) as System.Text.Json.Nodes.JsonObject;
        // the cards' texts are made again only when something they show may have changed: the interface's
        // refresh runs every 10 seconds, and the page shows the same words until a step is bought or the
        // language, the rank or the pay moves
        var shows = (lang, CultureInfo.CurrentCulture, currency, section, player.level, player.tapMgLvl, player.tapCritical,
            player.getTapEarned("n"), player.getTapEarned("c"));
        var write = shows != upgradeTextsShown;
        upgradeTextsShown = shows;

        // the tap track
        var tap = section?["tap"];
        var l = player.tapMgLvl;
        if (write && l < Player.Player.MaxTapLevel)
        {
            Set(upTitleTxt[0], Text(tap, "title"));
            Set(upItemLevel[0], Text(tap, "level").Replace("{level}", Num(l + 1), StringComparison.Ordinal));
            Set(upItemDesc[0], Requirement(tap, 0, l + 1, currency));
            // what the step buys, against what a click pays now
            Set(upItemLore[0], BeforeAfter(tap, "lore_next", Gold(TapEconomy.TapGoldAt(l + 1), currency), Gold(player.getTapEarned("n"), currency)));
        }
        else if (write)
        {
            Set(upTitleTxt[0], Text(tap, "title"));
            Set(upItemLevel[0], Text(tap, "level").Replace("{level}", "MAX", StringComparison.Ordinal));
        }
        if (l >= Player.Player.MaxTapLevel)
        {
            upItemLore[0]?.Owner.SetActive(false);
            upItemDesc[0]?.Owner.SetActive(false);
        }

        // the critical track
        var crit = section?["critical"];
        var c = player.tapCritical;
        if (write && c < Player.Player.MaxTapLevel)
        {
            Set(upTitleTxt[1], Text(crit, "title"));
            Set(upItemLevel[1], Text(crit, "level").Replace("{level}", Num(c + 1), StringComparison.Ordinal));
            Set(upItemDesc[1], Requirement(crit, 1, c + 1, currency));
            // the chance the step buys (the card's figure is the chance the taps then have), against today's
            var chance = BeforeAfter(crit, "lore_next", Percent(player.GetCriticalChance(c + 1)), Percent(TapEconomy.CriticalChanceAt(c)));
            Set(upItemLore[1], c <= 0
                ? BeforeAfter(crit, "lore_bonus", Gold(TapEconomy.CriticalBonusAt(c + 1), currency), Gold(player.getTapEarned("c"), currency)) + "<br>" + chance
                : chance);
        }
        else if (write)
        {
            Set(upTitleTxt[1], Text(crit, "title"));
            Set(upItemLevel[1], Text(crit, "level").Replace("{level}", "MAX", StringComparison.Ordinal));
        }
        if (c >= Player.Player.MaxTapLevel)
        {
            upItemLore[1]?.Owner.SetActive(false);
            upItemDesc[1]?.Owner.SetActive(false);
        }

        // the player's rank, green when it meets the requirement, and what a click pays now
        var n = player.getTapEarned("n");
        for (var type = 0; type < 2 && write; type++)
        {
            var current = type == 0 ? l : c;
            if (upItemRank.ElementAtOrDefault(type) is { } rank)
            {
                var enough = current >= Player.Player.MaxTapLevel || player.level >= player.GetNecessaryLevel(type, current + 1);
                rank.Text = (Language.TextOf((section?["rank"])) ?? "")
                    .Replace("{rank}", $"<color={(enough ? "#7CE38B" : "#FF8A8A")}>{RankText.Name(lang, player, player.level)}</color>", StringComparison.Ordinal);
            }
            // a critical click pays the click and the bonus: the amount that floats up from the coin
            var pays = type == 0 ? n : n + player.getTapEarned("c");
            Set(upItemPays.ElementAtOrDefault(type), Text(type == 0 ? tap : crit, "pays")
                .Replace("{value}", pays.ToString("0.00", CultureInfo.CurrentCulture) + currency, StringComparison.Ordinal));
        }

        // the buy buttons: hidden at the last level, greyed out while the rank or the gold is short
        for (var type = 0; type < 2; type++)
        {
            if (upgradeButtons.ElementAtOrDefault(type) is not { } button) continue;
            var current = type == 0 ? l : c;
            var atMax = current >= Player.Player.MaxTapLevel;
            button.Owner.SetActive(!atMax);
            if (!atMax)
                button.Interactable = player.level >= player.GetNecessaryLevel(type, current + 1)
                    && player.gold >= player.GetNecessaryMoney(type, current + 1);
        }
    }

    private (Language, CultureInfo, string, System.Text.Json.Nodes.JsonObject?, int, int, int, float, float) upgradeTextsShown;

    private string Requirement(System.Text.Json.Nodes.JsonNode? track, int type, int toLevel, string currency) =>
        Text(track, "requeriment")
            .Replace("{level}", RankText.Name(Lang(), player!, player!.GetNecessaryLevel(type, toLevel)), StringComparison.Ordinal)
            .Replace("{gold}", Num(player.GetNecessaryMoney(type, toLevel)) + currency, StringComparison.Ordinal);

    // ---- per frame ----

    protected override void Update(float deltaTime)
    {
        // the page asked for at the start opens once everything on the screen has started
        if (startPage >= 0)
        {
            var asked = startPage;
            startPage = -1;
            SetPage(asked);
        }
        if (updateTime >= RefreshSeconds)
        {
            updateTime = 0;
            UpdateAll();
        }
        updateTime += deltaTime;
        UpdatePanelOrder();

        var input = Input;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            touchWeapon(input.MousePosition);
            TouchCircle(input.MousePosition.X, input.MousePosition.Y, 0, 0);
        }
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == touchPhase)
        {
            var t = input.GetTouch(0).Position;
            touchWeapon(t);
            TouchCircle(t.X, t.Y, 0, 1);
        }

        // A selected drop-down list takes Escape for itself; when it was already closed, the key is ours.
        var selectedList = World.Selection.Current?.GetComponent<Dropdown>();
        if (input.GetKeyDown(Key.Escape) && (!input.KeyConsumed(Key.Escape) || (selectedList != null && selectedList == closedList)))
        {
            input.ConsumeKey(Key.Escape);
            Escape();
        }
        closedList = selectedList is { IsOpen: false } ? selectedList : null;
    }

    // The selected drop-down list when it was closed at the end of the last frame.
    private Dropdown? closedList;

    /// <summary>Escape: closes the front-most panel (the dialog first), else leaves the sell page, else goes back to page 0 (leaving the settings saves them).</summary>
    public void Escape()
    {
        if (dialog != null && dialog.IsShowing())
        {
            dialog.Show(false);
            return;
        }
        SceneObject? front = null;
        foreach (var panel in escapePanels)
            if (panel is { ActiveInHierarchy: true } && (front == null || HierarchyOrder.IsInFront(panel, front)))
                front = panel;
        if (front != null)
        {
            front.SetActive(false);
            return;
        }
        if (sellInterface is { ActiveInHierarchy: true })
        {
            SellInterface();
            return;
        }
        // the page's own Escape (the sell page leaves without selling, the settings save), else back to page 0
        if (registeredPages.Numbered(actualyPage) is { } shown && shown.Escape(this)) return;
        if (actualyPage != CollectionsPage) SetPage(CollectionsPage);
    }

    // ---- helpers ----

    /// <summary>The current language (an empty one before the manager exists).</summary>
    public Language Lang()
    {
        langMgr ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return langMgr?.Actual() ?? Language.Empty(LanguageManager.English);
    }

    private static string Upper(string? text) => (text ?? "").ToUpper(CultureInfo.CurrentCulture);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static System.Text.Json.Nodes.JsonNode? Section(Language lang, string section, string key) =>
        (lang.GetNodeMessage(section) as System.Text.Json.Nodes.JsonObject)?[key];

    private static string Text(System.Text.Json.Nodes.JsonNode? section, string key) =>
        section is System.Text.Json.Nodes.JsonObject o ? Language.TextOf(o[key]) ?? "" : "";

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    private static void SetAll(Label?[] labels, string? text)
    {
        foreach (var label in labels) Set(label, text);
    }
}
