/*
 * Builds the whole main screen once, in a fixed order, and passes the results from step to step in
 * a MainScreenContext. The GameManager with the player comes first, then one empty frame per
 * registered page, the two bars, the pages' contents and the modal panels. Controls made before
 * their target exists are left without a handler, and ConnectGameManager and HandOverShared join
 * them up near the end. A new step must therefore run after the steps whose context entries it
 * reads, and before the two joining steps if they need what it makes.
 */
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Composition;

/// <summary>
/// Builds the main screen: the language manager, the interface canvas with its bars, the seven page panels
/// and their contents, the modal panels (terms, about, patch notes, message dialog), and the "GameManager"
/// object with the player. Every page's content has its own builder (see <see cref="BuildPages"/>).
/// </summary>
public static class MainScreenBuilder
{
    /// <summary>
    /// Repeats the context's value, so the frame built here and the page size the pages take from
    /// the context stay in step; change it there.
    /// </summary>
    public const float NavBarHeight = MainScreenContext.NavBarHeight;
    public const float MenuHeight = MainScreenContext.MenuHeight;
    /// <summary>The width the bottom menu's entries share.</summary>
    public const float MenuWidth = 1200;
    /// <summary>The centre of the page area in canvas pixels (between the bars).</summary>
    public static readonly Vector2 PageCentre = new(0, (MenuHeight - NavBarHeight) / 2);

    /// <summary>
    /// Played in a loop by the audio source that ConnectGameManager puts on the GameManager, apart
    /// from the click sounds, whose source sits on the canvas.
    /// </summary>
    public static readonly SoundClip Music = new("music", 24f);

    /// <summary>
    /// Entry point for a normal start: reads the settings from the world's services, loads the
    /// content, and leaves the rest to the full overload with the game's own pages. The context is
    /// dropped here; call the other overload to keep it.
    /// </summary>
    public static void Build(World world)
    {
        var settings = GameSettings.Load(world.Services);
        var content = ContentCatalog.Load();
        Build(world, settings, content);
    }

    /// <param name="pages">The pages to build; the game's own (<see cref="GamePages"/>) when null.</param>
    public static MainScreenContext Build(World world, GameSettings settings, ContentCatalog content, PageRegistry? pages = null)
    {
        // The language manager sets itself up first: folder, first-start choice, loading, version check.
        var langObj = world.Create("LanguageManager");
        // This one instance goes into both the game context and the screen context, so the parts
        // that show text share the same chosen language.
        var languages = langObj.AddComponent(new LanguageManager { repositoryBaseUrl = settings.LanguageRepositoryBaseUrl });

        var canvas = world.Create("Interface");
        // Scales canvas pixels down to world units, so everything below the canvas is sized and
        // placed in pixels. A child 100 wide covers 100 / PixelsPerUnit world units.
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        canvas.AddComponent(new Image { Color = Theme.Background, GradientBottom = new Color32(8, 9, 14) });
        // The source for short effects. The factory takes it as its click sound, and the settings
        // later receive it as the one the effects slider governs.
        var effects = canvas.AddComponent(new AudioSource());
        var ui = canvas.AddComponent(new InterfaceScript
        {
            ranks = InterfaceScript.RankPictures(),
            tapCircle = TapRipple.Template(Theme.Cyan),
        });
        var factory = new Ui(world) { ClickSound = effects };
        // The registry is settled here, before any frame or menu entry is made, because both are
        // counted from it. Passing another registry changes the frames, the menu and the names the
        // page option accepts together.
        var game = new GameContext(world, settings, content, languages) { Interface = ui, Pages = pages ?? GamePages.Create() };
        var ctx = new MainScreenContext(world, factory, canvas, ui, languages, settings, content) { Effects = effects, Game = game };
        ui.registeredPages = game.Pages;

        // Must come before the bars and panels: the rank toast, the sound button and the patch
        // notes take ctx.Player while they are being built, and would otherwise keep a null
        // player.
        BuildGameManager(ctx);

        // The frames come before the contents, since ConnectGameManager, HandOverShared and the
        // start state below look pages up by their index in ctx.Pages.
        BuildPageFrames(ctx);
        BuildNavBar(ctx);
        BuildMenu(ctx);
        BuildPages(ctx);
        var calendar = Rewards.RewardPages.Build(ctx);
        // Comes after the pages because it extends the lists of close and confirm labels already
        // on the interface, and before ConnectGameManager, which hands the terms and about panels
        // to the settings.
        BuildPanels(ctx);
        ProfilePage.Build(ctx);
        var crafting = Crafting.TradeUpScreen.Build(ctx);
        ui.craftingManager = crafting;
        InspectPanel.Build(ctx, ctx.GameManager.GetComponent<Items.WeaponInfoManager>()!);
        ServicePanels.Build(ctx);
        SaveWarningStrip.Build(ctx);
        // Needs the pages' sliders and buttons and the panels' confirm buttons in place; those
        // that are still null at this point are skipped and get no handler.
        ConnectGameManager(ctx);
        // Needs the dialog from BuildPanels and the calendar and trade-up screen made above, so it
        // cannot move ahead of them.
        HandOverShared(ctx, calendar, crafting);
        Fairness.FairnessScreen.Build(ctx);

        // Page 0 is shown at the start; every other panel waits for its page. A page named with --page opens
        // once the screen has started.
        ui.actualyPage = 0;
        // Hiding waits until the contents are built and joined up. Only the frame at index 0 stays
        // active, matching actualyPage and the menu highlight.
        for (var i = 0; i < ctx.Pages.Length; i++) ctx.Pages[i].SetActive(i == 0);
        ui.menuMgr?.Highlight(0);
        if (world.Services.Options.TryGetValue(GamePages.StartPageOption, out var startName))
        {
            // Only notes the page's number; nothing is opened here. An unknown name is logged with
            // the list of valid ones, and the screen starts on page 0 as usual.
            if (game.Pages.Named(startName) is { } start) ui.startPage = start.Number;
            else world.Log.Error($"--page names no page: \"{startName}\" (pages: {string.Join(", ", game.Pages.Names)}).");
        }
        return ctx;
    }

    // ---- the GameManager object ----

    /// <summary>The "GameManager" object with the player and the game's other components.</summary>
    private static void BuildGameManager(MainScreenContext ctx)
    {
        // The setup fills ctx.Game's entries as it makes the components, which is why the player
        // can be read back from ctx.Game two lines below.
        var gm = GameManagerSetup.Build(ctx.World, ctx.Content, ctx.GameSettings, ctx.Game);
        ctx.GameManager = gm;
        ctx.Player = ctx.Game.Player;
    }

    /// <summary>Adds the settings (with the music source) to the GameManager and hands the player its interface references.</summary>
    private static void ConnectGameManager(MainScreenContext ctx)
    {
        var gm = ctx.GameManager;
        var ui = ctx.Interface;
        var player = ctx.Player;
        // The interface and the player refer to each other, and the interface was made first, so
        // the link is closed in both directions here.
        ui.player = player;
        player._is = ui;
        // Added only when missing, so a second music track cannot start beside an existing one. It
        // must come before Configure runs, because Configure fetches this source for the music
        // volume.
        if (gm.GetComponent<AudioSource>() == null) gm.AddComponent(new AudioSource { Clip = Music, Loop = true });
        var settingsPage = ctx.Pages[InterfaceScript.SettingsPage];
        // Shared by both branches below, so the settings get the same controls whether they are
        // found or newly made.
        void Configure(SettingsScript settings)
        {
            settings._as = ctx.Effects;
            settings.geral = gm.GetComponent<AudioSource>();
            settings.player = player;
            settings.container = settingsPage;
            settings.termos = ui.termsPanel;
            settings.about = ui.aboutPanel;
            settings.volume = ctx.EffectsSlider;
            settings.musicVolume = ctx.MusicSlider;
            settings.interfaceScript = ui;
        }
        // The settings may already be on the GameManager; either way they get this screen's controls.
        var settings = gm.GetComponent<SettingsScript>();
        // GameManagerSetup already adds a SettingsScript, so its GameManager takes the else
        // branch. When none is found, the new one is configured before it is added, so it joins
        // the object with its references set.
        if (settings == null)
        {
            settings = new SettingsScript();
            Configure(settings);
            gm.AddComponent(settings);
        }
        else Configure(settings);
        ctx.Settings = settings;
        ctx.Game.SettingsPanel = settings;
        ui.settings = settings;
        // The slider's new value is ignored in the handler: ChangeVolume takes no argument, and
        // the settings hold the slider itself since Configure.
        settings.volume?.onValueChanged.Add(_ => settings.ChangeVolume());
        settings.musicVolume?.onValueChanged.Add(_ => settings.ChangeMusicVolume());
        // The buttons from here to the about panel's close button were built without a click
        // handler, because the settings they call were not yet reachable.
        ctx.SettingsButton?.onClick.Add(settings.Open);
        ctx.SaveButton?.onClick.Add(settings.Close);
        ctx.TermsButton?.onClick.Add(settings.OpenTerms);
        ctx.AboutButton?.onClick.Add(settings.OpenAbout);
        ui.termsConfirmButton?.onClick.Add(settings.CloseTerms);
        ui.aboutCloseButton?.onClick.Add(settings.CloseAbout);
        // The language list is optional: without one, the language manager simply has no drop-down
        // to serve.
        if (ctx.LanguageList is { } list) ctx.LanguageManager.AttachDropDown(list);
        ctx.LanguageManager.interfaceMgr = ui;
    }

    /// <summary>
    /// Hands what the screen shares to the parts built before it existed: the message dialog, the calendar, the
    /// house adverts, the browser and the trade-up screen, so no part has to look them up.
    /// </summary>
    private static void HandOverShared(MainScreenContext ctx, Rewards.RewardViewScript calendar, Crafting.CraftingManager crafting)
    {
        var game = ctx.Game;
        var ui = ctx.Interface;
        var browser = ctx.Page(InterfaceScript.CollectionsPage).GetComponent<Cases.CollectionManager>();
        // Null when the interface holds no CaseScript, for example with a registry lacking the
        // case page. The steps below that need it then check for null or pass the null on.
        var cases = ui.cs as Cases.CaseScript;
        game.Calendar = calendar;
        game.Browser = browser;
        game.Cases = cases;
        game.Crafting = crafting;
        ui.calendar = game.Calendar;
        ui.houseAdverts = game.HouseAdverts;
        // The ??= assignments in this method fill only what is still empty, so a reference set by
        // a part's own builder is kept.
        if (game.HouseAdverts != null) game.HouseAdverts.languages ??= ctx.LanguageManager;
        ui.weaponInfoManager ??= ctx.GameManager.GetComponent<Items.WeaponInfoManager>();
        // Plain assignment, unlike most links here: the player takes this screen's dialog even if
        // it had another.
        ctx.Player.dialogView = ctx.Dialog;
        if (game.Adverts != null)
        {
            game.Adverts.dialogView = ctx.Dialog;
            game.Adverts.cs ??= cases;
        }
        if (ctx.GameManager.GetComponent<Cases.CollectionTimers>() is { } timers) timers.collectionManager ??= browser;
        if (cases != null) cases.dialogView ??= ctx.Dialog;
        crafting.collectionManager ??= browser;
        if (crafting.view != null) crafting.view.dialogView ??= ctx.Dialog;
        // Hidden panels are searched too, since links such as the one in the about text sit in
        // panels that are closed at this time. That link is made before the dialog exists, so it
        // cannot receive it earlier.
        foreach (var link in ctx.Canvas.GetComponentsInChildren<TextHyperLink>(includeInactive: true)) link.dialog ??= ctx.Dialog;
    }

    // ---- frame ----

    private static void BuildPageFrames(MainScreenContext ctx)
    {
        var area = ctx.Ui.Box(ctx.Canvas, "Pages", MainScreenContext.PageSize, PageCentre);
        var registered = ctx.Game.Pages;
        // A frame's index is its place in the registry, and constants such as
        // InterfaceScript.SettingsPage index the same array. Reordering the registry without
        // changing those constants would point them at the wrong page.
        var pages = new SceneObject[registered.Count];
        for (var i = 0; i < pages.Length; i++)
            pages[i] = ctx.Ui.Box(area, registered[i].ObjectName, MainScreenContext.PageSize, Vector2.Zero);
        ctx.Pages = pages;
        ctx.Interface.page = pages;
    }

    /// <summary>
    /// Fills the top bar from left to right: player, title, gold, sound, settings. Positions are
    /// offsets from the bar's centre, so the left half is negative. Texts start empty and the
    /// labels are handed to the interface to fill.
    /// </summary>
    private static void BuildNavBar(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        // Half the bar's height is taken off the canvas's top edge because positions name centres;
        // the bar's upper side then meets the screen's.
        var bar = ctx.NavBar = ui.Box(ctx.Canvas, "NavBar", new Vector2(View.ReferenceWidth, NavBarHeight), new Vector2(0, View.ReferenceHeight / 2 - NavBarHeight / 2));
        bar.AddComponent(new Image { Color = Theme.Bar });
        ui.Rule(bar, "NavBarEdge", View.ReferenceWidth, new Vector2(0, -NavBarHeight / 2 + 1), Theme.Border);

        // the player: the chosen avatar with the rank picture as a badge on its corner, name, experience
        ui.IconImage(bar, "NavAvatarBackground", new Picture("avatarbg?index=2", 256, 256), new Vector2(58, 58), new Vector2(-598, 0));
        ui.IconImage(bar, "NavAvatar", new Picture("avatar?index=2", 256, 256), new Vector2(58, 58), new Vector2(-598, 0));
        // The badge's centre lies 24 right and 17 below the avatar's, so its 30 pixels cover the
        // lower right corner and reach 10 pixels past the avatar's right side. The first rank's
        // picture stands in it at the start.
        s.navProfileIcon = ui.IconImage(bar, "NavProfileIcon", InterfaceScript.RankPictures(1)[0], new Vector2(30, 30), new Vector2(-574, -17));
        // Name, experience and bar share a column 270 wide centred on −420, from −555 to −285. It
        // begins just right of the badge, which ends at −559; widening the column means moving its
        // centre too.
        s.navProfileName = ui.Label(bar, "NavProfileName", "", new Vector2(270, 28), new Vector2(-420, 15), 22, Theme.Text, TextAlign.Left, bold: true);
        s.navProfileName.Wrap = false;
        s.navProfileExp = ui.Label(bar, "NavProfileExp", "", new Vector2(270, 22), new Vector2(-420, -9), Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        s.navProfileExp.Wrap = false;
        var track = ui.Box(bar, "NavExpTrack", new Vector2(270, 6), new Vector2(-420, -26));
        track.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = 3, RaycastTarget = false });
        // As large as its track; progress shows through FillAmount, from 0 for empty to 1 for
        // full, and not through the size.
        var fill = ui.Box(track, "NavExpBar", new Vector2(270, 6), Vector2.Zero);
        s.navExpBar = fill.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 3, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });

        // the title and its curve
        s.guiTitle = ui.Label(bar, "Title", "", new Vector2(460, 46), new Vector2(0, 6), Theme.TitleSize, Theme.Text, bold: true);
        s.guiTitle.Wrap = false;
        BuildTitleCurve(ctx, bar);

        // gold, and the settings
        var gold = ui.Button(bar, "GoldDisplay", "", new Vector2(250, 48), new Vector2(380, 0), s.GoldPageBtn,
            ButtonStyle.Secondary, Ui.UiIcon("coin"), iconTint: Theme.Gold);
        // Kept for the gold panel, built later, which must know the control that opens it.
        ctx.GoldDisplay = gold.Object;
        gold.Label.Color = Theme.Gold;
        gold.Label.Align = TextAlign.Right;
        // it opens the help on earning gold: say so with a mark at its end
        ui.IconImage(gold.Object, "GoldDisplayHelp", Ui.UiIcon("info"), new Vector2(22, 22), new Vector2(103, 0), Theme.TextMuted);
        s.goldTxt = [gold.Label];
        // The right end is tight: gold spans 255 to 505, the sound button 513 to 563, and this
        // button 568 to 624. Widening one means shifting its neighbours.
        var settings = ui.Button(bar, "SettingsButton", "", new Vector2(56, 56), new Vector2(596, 0), null, ButtonStyle.Flat, Ui.UiIcon("gear"), iconOnly: true);
        ctx.SettingsButton = settings.Button;
        BuildSoundButton(ctx, bar);
        BuildRankUpToast(ctx, bar);
    }

    // the toast of a new rank, under the top bar: its picture, its name, what it unlocks; a click closes it
    private static void BuildRankUpToast(MainScreenContext ctx, SceneObject bar)
    {
        var ui = ctx.Ui;
        // at the left, clear of the sound hint at the right
        var toast = ui.Panel(ctx.Canvas, "RankUpToast", new Vector2(560, 96), new Vector2(-330, View.ReferenceHeight / 2 - NavBarHeight - 60), Theme.SurfaceRaised, Theme.Radius);
        // The toast hangs on the canvas, 60 below the bar's lower edge by its centre. Being 96
        // high, it leaves a gap of 12 pixels.
        toast.GetComponent<Image>()!.OutlineColor = Theme.Gold;
        var picture = ui.IconImage(toast, "RankUpPicture", InterfaceScript.RankPictures(1)[0], new Vector2(80, 80), new Vector2(-228, 0));
        var title = ui.Label(toast, "RankUpTitle", "", new Vector2(430, 36), new Vector2(50, 18), Theme.HeadingSize, Theme.Gold, TextAlign.Left, bold: true);
        title.Wrap = false;
        title.MinFontSize = 14;
        var unlocks = ui.Label(toast, "RankUpUnlocks", "", new Vector2(430, 30), new Vector2(50, -20), Theme.SmallSize, Theme.Text, TextAlign.Left);
        unlocks.Wrap = false;
        unlocks.MinFontSize = 11;
        // The component sits on the bar, which stays active, and not on the toast, which is
        // switched off at the end of this method and shown when needed.
        var component = bar.AddComponent(new RankUpToast
        {
            player = ctx.Player, toast = toast, picture = picture, title = title, unlocks = unlocks,
            audio = ui.ClickSound, langMgr = ctx.LanguageManager,
        });
        // Makes the whole toast clickable by using its own background as the button's graphic, so
        // no separate close control is needed.
        var close = toast.AddComponent(new Button { TargetGraphic = toast.GetComponent<Image>(), HoverTint = Color32.White });
        close.onClick.Add(component.Hide);
        toast.SetActive(false);
    }

    // effects and music on or off together (M), and the one-time hint under it that sound is off
    private static void BuildSoundButton(MainScreenContext ctx, SceneObject bar)
    {
        var ui = ctx.Ui;
        var sound = ui.Button(bar, "SoundButton", "", new Vector2(50, 50), new Vector2(538, 0), null, ButtonStyle.Flat, Ui.UiIcon("sound_off"), iconOnly: true);
        sound.Button.Shortcut = Engine.Input.Key.M;
        var hint = ui.Panel(ctx.Canvas, "SoundHint", new Vector2(420, 64), new Vector2(390, View.ReferenceHeight / 2 - NavBarHeight - 40), Theme.SurfaceRaised, Theme.SmallRadius);
        hint.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        ui.IconImage(hint, "SoundHintIcon", Ui.UiIcon("sound_off"), new Vector2(30, 30), new Vector2(-184, 0), Theme.Accent);
        var text = ui.Label(hint, "SoundHintText", "", new Vector2(360, 56), new Vector2(20, 0), Theme.SmallSize, Theme.Text, TextAlign.Left);
        text.MinFontSize = 11;
        text.BestFit = true;
        hint.SetActive(false);
        // Made after the button because it needs the button's icon, which is why the button gets
        // its click handler only on the last line.
        var toggle = bar.AddComponent(new SoundToggle
        {
            player = ctx.Player, icon = sound.Icon, hint = hint, hintTxt = text, langMgr = ctx.LanguageManager,
        });
        sound.Button.onClick.Add(toggle.Toggle);
    }

    /// <summary>A soft curve under the title, drawn through three anchors.</summary>
    private static void BuildTitleCurve(MainScreenContext ctx, SceneObject bar)
    {
        var ui = ctx.Ui;
        var curve = ui.Box(bar, "TitleCurve", new Vector2(360, 20), new Vector2(0, -26));
        var a = ui.Box(curve, "CurveStart", Vector2.One, new Vector2(-170, 4));
        var b = ui.Box(curve, "CurveControl", Vector2.One, new Vector2(0, -10));
        var c = ui.Box(curve, "CurveEnd", Vector2.One, new Vector2(170, 4));
        // The line is drawn in world space, outside the canvas's scaling, so its width is
        // converted by hand: 3 canvas pixels divided by PixelsPerUnit.
        var line = curve.AddComponent(new LineDrawer { Width = 3f / View.PixelsPerUnit, Color = Theme.Accent.WithAlpha(170), UseWorldSpace = true });
        // The anchors are passed as objects, so the curve is tied to the bar's layout. The middle
        // one lies 14 pixels lower than the two ends, which gives the sag.
        curve.AddComponent(new CurveManager { line = line, point0 = a, point1 = b, point3 = c });
    }

    /// <summary>
    /// Builds the bottom bar from the registry's menu entries; pages without an entry get a frame
    /// but no button. The buttons share MenuWidth, so adding an entry narrows them all.
    /// </summary>
    private static void BuildMenu(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var bar = ui.Box(ctx.Canvas, "BottomMenu", new Vector2(View.ReferenceWidth, MenuHeight), new Vector2(0, -View.ReferenceHeight / 2 + MenuHeight / 2));
        bar.AddComponent(new Image { Color = Theme.Bar });
        ui.Rule(bar, "BottomMenuEdge", View.ReferenceWidth, new Vector2(0, MenuHeight / 2 - 1), Theme.Border);
        // one entry per registered page with a menu entry, spread evenly from the left
        var entries = ctx.Game.Pages.Menu;
        var n = entries.Count;
        // The four arrays run in parallel: index i is the same entry in each. Page numbers and
        // label keys are known now, while labels and markers are filled in by the loop below.
        var menu = bar.AddComponent(new MenuItem
        {
            languageManager = ctx.LanguageManager,
            texts = new Label?[n],
            markers = new Image?[n],
            pages = [.. entries.Select(p => p.Number)],
            keys = [.. entries.Select(p => p.Menu!.LabelKey)],
        });
        // With 8 entries the spacing is 150: buttons are 130 wide and their centres run from −525
        // to 525, symmetric about the middle. Math.Max keeps the spacing finite when there are no
        // entries.
        var spacing = MenuWidth / Math.Max(1, n);
        for (var i = 0; i < n; i++)
        {
            // The page's number, not i: the two differ once a page without a menu entry comes
            // earlier. Declared inside the loop, so each button's click keeps its own number.
            var target = entries[i].Number;
            var what = entries[i].Menu!;
            var entry = ui.Button(bar, what.ObjectName, "", new Vector2(spacing - 20, 66), new Vector2(-(n - 1) * spacing / 2 + i * spacing, -2), () => s.SetPage(target),
                ButtonStyle.Flat, Ui.UiIcon(what.Icon), fontSize: Theme.SmallSize + 1, iconAbove: true);
            entry.Label.Color = Theme.TextMuted;
            menu.texts[i] = entry.Label;
            // Centred 31 above the middle of a button 66 high, so its 4 pixels end exactly at the
            // button's top edge. It takes no pointer hits, which leaves the whole button
            // clickable.
            var marker = ui.Box(entry.Object, what.ObjectName + "Marker", new Vector2(120, 4), new Vector2(0, 31));
            menu.markers[i] = marker.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 2, RaycastTarget = false });
        }
        s.menuMgr = menu;
    }

    // ---- pages ----

    /// <summary>Fills the registered pages' panels, each by its own page, in page order.</summary>
    private static void BuildPages(MainScreenContext ctx)
    {
        foreach (var page in ctx.Game.Pages.All) page.Build(ctx);
    }

    // ---- modal panels ----

    private static void BuildPanels(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        // Starts from the labels already on the interface, so those added by earlier builders
        // survive when the arrays are replaced at the end of this method.
        var closeLabels = new List<Label?>(s.closeTxts);
        var confirmLabels = new List<Label?>(s.confirmTxts);

        // the gold panel: how to earn gold (opened from the gold display)
        var goldPanel = ui.Panel(ctx.Canvas, "GoldPanel", new Vector2(380, 190), new Vector2(400, 186), Theme.SurfaceRaised);
        goldPanel.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(150);
        Localized(ui.Label(goldPanel, "GoldPanelTitle", "", new Vector2(296, 36), new Vector2(-18, 64), Theme.HeadingSize, Theme.Gold, bold: true), MessageKeys.GoldTitle);
        Localized(ui.Label(goldPanel, "GoldPanelText", "", new Vector2(340, 112), new Vector2(0, -22), Theme.SmallSize, Theme.Text, TextAlign.TopLeft), MessageKeys.GoldText);
        // a close control in the corner, and a press anywhere else closes it too
        var goldClose = ui.Button(goldPanel, "GoldPanelCloseButton", "", new Vector2(40, 40), new Vector2(164, 67), s.GoldPageBtn,
            ButtonStyle.Flat, Ui.UiIcon("close"), iconOnly: true);
        _ = goldClose;
        // The opener is named because a press on the gold display also lies outside the panel, yet
        // that button has its own click handler, GoldPageBtn, the same one the close control uses.
        goldPanel.AddComponent(new ClickOutsideCloses { opener = ctx.GoldDisplay });
        goldPanel.SetActive(false);
        s.goldPage = goldPanel;

        // terms of use
        var (terms, termsCard) = ui.Overlay(ctx.Canvas, "TermsPanel", new Vector2(860, 580));
        Localized(ui.Label(termsCard, "TermsTitle", "", new Vector2(780, 46), new Vector2(0, 244), Theme.TitleSize, Theme.Accent, bold: true), MessageKeys.TermsTitle);
        Localized(ui.Label(termsCard, "TermsText", "", new Vector2(780, 380), new Vector2(0, 10), Theme.BodySize, Theme.Text, TextAlign.TopLeft), MessageKeys.TermsText);
        var termsOk = ui.Button(termsCard, "TermsConfirmButton", "", new Vector2(280, 58), new Vector2(0, -240), null, ButtonStyle.Primary);
        termsOk.Button.Shortcut = Engine.Input.Key.Enter;
        s.termsPanel = terms;
        // Has no handler yet; ConnectGameManager attaches the settings' CloseTerms to it through
        // this field.
        s.termsConfirmButton = termsOk.Button;
        confirmLabels.Add(termsOk.Label);

        // about, with its links and the thanks
        var (about, aboutCard) = ui.Overlay(ctx.Canvas, "AboutPanel", new Vector2(860, 500));
        Localized(ui.Label(aboutCard, "AboutTitle", "", new Vector2(780, 46), new Vector2(0, 204), Theme.TitleSize, Theme.Accent, bold: true), MessageKeys.AboutTitle);
        var aboutText = ui.Label(aboutCard, "AboutText", "", new Vector2(780, 280), new Vector2(0, 20), Theme.BodySize, Theme.Text, TextAlign.TopLeft);
        Localized(aboutText, MessageKeys.AboutText);
        aboutText.Owner.AddComponent(new TextHyperLink
        {
            websiteUrl = ctx.GameSettings.WebsiteUrl,
            creditsUrl = ctx.GameSettings.CreditsUrl,
            languageManager = ctx.LanguageManager,
        });
        var thanksButton = ui.Button(aboutCard, "ThanksButton", "", new Vector2(56, 56), new Vector2(-380, -200), s.ThanksBtn, ButtonStyle.Flat, Ui.UiIcon("star"), iconOnly: true);
        _ = thanksButton;
        var aboutClose = ui.Button(aboutCard, "AboutCloseButton", "", new Vector2(260, 58), new Vector2(0, -200), null, ButtonStyle.Primary);
        s.aboutPanel = about;
        s.aboutCloseButton = aboutClose.Button;
        closeLabels.Add(aboutClose.Label);
        // A child of the about card, so it disappears with the about panel as well as on its own.
        var thanks = ui.Panel(aboutCard, "ThanksPanel", new Vector2(520, 120), new Vector2(0, -110), Theme.SurfaceRaised);
        thanks.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        Localized(ui.Label(thanks, "ThanksText", "", new Vector2(490, 100), Vector2.Zero, Theme.SmallSize, Theme.Text), MessageKeys.ThanksText);
        thanks.SetActive(false);
        s.thanksPage = thanks;

        // patch notes
        var (notes, notesCard) = ui.Overlay(ctx.Canvas, "PatchNotesPanel", new Vector2(860, 580));
        var notesTitle = Localized(ui.Label(notesCard, "PatchNotesTitle", "", new Vector2(780, 46), new Vector2(0, 244), Theme.TitleSize, Theme.Accent, bold: true),
            MessageKeys.PatchNotesTitle);
        // Given as a function, so the version is asked for when the text is put together and not
        // fixed while the screen is built.
        notesTitle.replacements["{version}"] = () => ctx.World.Services.Device.AppVersion;
        var notesText = Localized(ui.Label(notesCard, "PatchNotesText", "", new Vector2(780, 390), new Vector2(0, 6), Theme.BodySize, Theme.Text, TextAlign.TopLeft),
            MessageKeys.PatchNotesText);
        notesText.replacements["{version}"] = () => ctx.World.Services.Device.AppVersion;
        // Made before the close button, whose click is this view's Hide, and handed to the player,
        // which was created long before this panel.
        var patchNotes = notes.AddComponent(new PatchNotesView { player = ctx.Player, panel = notes });
        s.patchNotesPanel = notes;
        ctx.Player.patchNotesView = patchNotes;
        var notesClose = ui.Button(notesCard, "PatchNotesCloseButton", "", new Vector2(260, 58), new Vector2(0, -240), patchNotes.Hide, ButtonStyle.Primary);
        notesClose.Button.Shortcut = Engine.Input.Key.Enter;
        closeLabels.Add(notesClose.Label);

        // the message dialog, in front of everything
        var (dialogLayer, dialogCard) = ui.Overlay(ctx.Canvas, "Dialog", new Vector2(640, 320));
        var message = ui.Label(dialogCard, "DialogMessage", "", new Vector2(580, 180), new Vector2(0, 44), Theme.BodySize, Theme.Text);
        var dialog = dialogLayer.AddComponent(new DialogView { messageTxt = message, panel = dialogLayer });
        var ok = ui.Button(dialogCard, "DialogCloseButton", "", new Vector2(240, 58), new Vector2(0, -106), () => dialog.Show(false), ButtonStyle.Primary);
        ok.Button.Shortcut = Engine.Input.Key.Enter;
        closeLabels.Add(ok.Label);
        // Escape closes the message too, and only it: the panel under it keeps its own Escape for later.
        var escape = ui.Button(dialogCard, "DialogEscape", "", new Vector2(1, 1), new Vector2(0, -159), () => dialog.Show(false), ButtonStyle.Flat);
        // The button exists only to carry the shortcut: one pixel in size, without text, and one
        // pixel inside the bottom edge of a card 320 high (−159 against −160).
        escape.Button.Shortcut = Engine.Input.Key.Escape;

        s.closeTxts = [.. closeLabels];
        s.confirmTxts = [.. confirmLabels];
        s.dialog = dialog;
        // The message dialog is left out because it has its own Escape button above.
        s.escapePanels = [terms, about, notes, thanks, goldPanel];
        ctx.Dialog = dialog;
        // The service reports were created with the GameManager but look up the game's dialog
        // through a function at the time of use, so setting it this late still reaches them.
        ctx.Game.Dialog = dialog;
    }

    /// <summary>
    /// Ties a label made with empty text to a message key and returns the attached component, so
    /// that a caller can add replacements such as the version.
    /// </summary>
    private static LocalizedLabel Localized(Label label, string key, bool upper = false) => LocalizedLabel.Attach(label, key, upper);
}
