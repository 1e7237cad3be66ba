using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Content;
using Lootline.Game.UiKit;

namespace Lootline.Game.Services;

/// <summary>
/// The game's own advertising service: house adverts, full-screen cards drawn as screen objects that present the
/// game's features and collections with a countdown. Always ready and needs no network, so it serves on the
/// desktop, on the headless host and in tests alike.
/// </summary>
/// <remarks>
/// One advert, in order:
/// <list type="number">
/// <item>the card opens in front of everything and blocks the screen under it;</item>
/// <item>a rewarded advert counts down <see cref="rewardedSeconds"/>; closing it earlier is Skipped, afterwards Finished;</item>
/// <item>a plain video can be skipped after <see cref="skipAfterSeconds"/> and closes by itself after <see cref="videoSeconds"/>;</item>
/// <item>the close button, Escape and (once allowed) Enter close the card and report the result once.</item>
/// </list>
/// </remarks>
public sealed class HouseAdvertService : Component, IAdvertisingService
{
    public const string LayerName = "HouseAdvert";
    public const string CloseButtonName = "HouseAdvertClose";
    public const string CountdownName = "HouseAdvertCountdown";

    /// <summary>Length of a rewarded advert, in seconds.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>A plain video can be closed after this many seconds.</summary>
    public float skipAfterSeconds = 2f;
    /// <summary>A plain video closes by itself after this many seconds.</summary>
    public float videoSeconds = 5f;
    /// <summary>The collections the adverts may present.</summary>
    public List<CollectionData> collections = [];
    /// <summary>The catalogue the adverts' item pictures come from.</summary>
    public WeaponManager? weapons;
    /// <summary>The languages the adverts' texts are read in (set when the main screen is built).</summary>
    public LanguageManager? languages;

    private SceneObject? layer;
    private Image? backdrop, glow, progress;
    private Label? tag, title, body, countdown;
    private SceneObject? artBox;
    private UiButton? close;
    private Action<ShowResult>? completion;
    private string placement = "";
    private float elapsed;
    private int shown;

    public bool NeedsNetwork => false;
    public bool IsInitialized { get; private set; }

    /// <summary>An advert is on screen.</summary>
    public bool IsShowing => layer is { ActiveSelf: true };

    /// <summary>Seconds the advert on screen has been shown.</summary>
    public float Elapsed => elapsed;

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string placementName) =>
        IsInitialized && !IsShowing && placementName is AdPlacements.RewardedVideo or AdPlacements.Video;

    public AdvertContent? GetContent(string placementName) => IsReady(placementName) ? new AdvertContent(placementName) : null;

    public void Show(AdvertContent content, Action<ShowResult>? onDone)
    {
        if (IsShowing)
        {
            onDone?.Invoke(ShowResult.Failed);
            return;
        }
        Build();
        placement = content.Placement;
        completion = onDone;
        elapsed = 0;
        Present(shown++);
        layer!.SetActive(true);
        layer.SetAsLastSibling();
        Refresh();
    }

    /// <summary>Closes the advert on screen as the player would (the close button, Escape).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        if (placement == AdPlacements.Video && elapsed < skipAfterSeconds) return; // not skippable yet
        Finish(elapsed >= Length ? ShowResult.Finished : ShowResult.Skipped);
    }

    private float Length => placement == AdPlacements.Video ? videoSeconds : rewardedSeconds;

    private void Finish(ShowResult result)
    {
        layer?.SetActive(false);
        var done = completion;
        completion = null;
        done?.Invoke(result);
    }

    protected override void Update(float deltaTime)
    {
        if (!IsShowing) return;
        elapsed += deltaTime;
        if (placement == AdPlacements.Video && elapsed >= videoSeconds)
        {
            Finish(ShowResult.Finished);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (countdown == null || close == null || progress == null) return;
        var left = (int)MathF.Ceiling(MathF.Max(0, Length - elapsed));
        var secondsText = left.ToString(CultureInfo.CurrentCulture);
        if (placement == AdPlacements.Video)
        {
            var skipIn = (int)MathF.Ceiling(MathF.Max(0, skipAfterSeconds - elapsed));
            countdown.Text = skipIn > 0 ? Text("advertUI.skipIn").Replace("{seconds}", skipIn.ToString(CultureInfo.CurrentCulture)) : Text("advertUI.skip");
            close.Button.Interactable = skipIn == 0;
        }
        else
        {
            countdown.Text = left > 0 ? Text("advertUI.rewardIn").Replace("{seconds}", secondsText) : Text("advertUI.rewardEarned");
            countdown.Color = left > 0 ? Theme.Text : Theme.Gold;
            close.Button.Interactable = true;
        }
        progress.FillAmount = Length > 0 ? Math.Clamp(elapsed / Length, 0, 1) : 1;
        tag!.Text = Text("advertUI.tag");
    }

    private string Text(string key)
    {
        return languages?.Actual().GetText(key) ?? key;
    }

    // ---- the card ----

    /// <summary>What the advert presents: the features in turn, every other one a collection.</summary>
    private void Present(int index)
    {
        string[] features = ["calendar", "tradeup", "bots", "clicker"];
        string[] icons = ["gift", "hammer", "bot", "clicker"];
        Color32[] colours = [Theme.Gold, Theme.Purple, Theme.Cyan, Theme.Pink];
        foreach (var child in artBox!.Children.ToArray()) World.Destroy(child);
        var ui = new Ui(World);
        if (index % 2 == 1 && collections.Count > 0)
        {
            var c = collections[(index / 2) % collections.Count];
            Accent(c.color);
            title!.Text = c.name.ToUpper(CultureInfo.CurrentCulture);
            body!.Text = Text("advertUI.house.collection.text").Replace("{name}", c.name);
            if (c.icon != null) ui.IconImage(artBox, "HouseAdvertCase", c.icon, new Vector2(300, 300), new Vector2(0, 40));
            // the collection's rarest finishes fan out under the case
            var best = new[] { c.weapons.knife, c.weapons.red, c.weapons.pink }.SelectMany(l => l).Take(3).ToList();
            for (var i = 0; i < best.Count; i++)
            {
                var w = weapons?.weapons.FirstOrDefault(x => x.weaponId == best[i]);
                if (w?.weaponSkin == null) continue;
                var card = ui.Panel(artBox, "HouseAdvertItem" + i, new Vector2(150, 112), new Vector2(-165 + i * 165, -150), Theme.SurfaceRaised);
                card.GetComponent<Image>()!.OutlineColor = WeaponScript.ColorOf(w.rarity);
                ui.IconImage(card, "HouseAdvertItemArt" + i, w.weaponSkin, new Vector2(136, 100), Vector2.Zero);
            }
            return;
        }
        var f = (index / 2) % features.Length;
        Accent(colours[f]);
        title!.Text = Text($"advertUI.house.{features[f]}.title");
        body!.Text = Text($"advertUI.house.{features[f]}.text");
        var halo = ui.Box(artBox, "HouseAdvertHalo", new Vector2(340, 340), new Vector2(0, 0));
        halo.AddComponent(new Image { Color = colours[f].WithAlpha(40), CornerRadius = 170, RaycastTarget = false });
        ui.IconImage(artBox, "HouseAdvertIcon", Ui.UiIcon(icons[f], 256), new Vector2(230, 230), Vector2.Zero, colours[f]);
    }

    private void Accent(Color32 colour)
    {
        glow!.Color = colour.WithAlpha(60);
        backdrop!.GetComponent<Image>()!.OutlineColor = colour.WithAlpha(200);
        progress!.Color = colour;
        title!.Color = colour;
    }

    private void Build()
    {
        if (layer is { IsLive: true }) return;
        var ui = new Ui(World);
        layer = World.Create(LayerName);
        layer.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        layer.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        // the whole screen catches the pointer: nothing under the advert can be pressed
        layer.AddComponent(new Image { Color = new Color32(6, 7, 12, 245) });
        var card = ui.Panel(layer, "HouseAdvertCard", new Vector2(1200, 640), Vector2.Zero, Theme.Surface, outline: true);
        backdrop = card.GetComponent<Image>();
        backdrop!.OutlineWidth = 3;
        backdrop.GradientBottom = Theme.Background;
        var glowBox = ui.Box(card, "HouseAdvertGlow", new Vector2(560, 560), new Vector2(-290, -10));
        glow = glowBox.AddComponent(new Image { Color = Theme.Accent.WithAlpha(60), CornerRadius = 280, RaycastTarget = false });
        artBox = ui.Box(card, "HouseAdvertArt", new Vector2(560, 520), new Vector2(-290, -10));

        tag = ui.Label(card, "HouseAdvertTag", "", new Vector2(300, 30), new Vector2(-430, 288), Theme.SmallSize, Theme.TextMuted, TextAlign.Left, bold: true);
        tag.Wrap = false;
        title = ui.Label(card, "HouseAdvertTitle", "", new Vector2(540, 110), new Vector2(290, 120), 40, Theme.Accent, TextAlign.Left, bold: true);
        body = ui.Label(card, "HouseAdvertText", "", new Vector2(540, 200), new Vector2(290, -40), Theme.HeadingSize, Theme.Text, TextAlign.TopLeft);
        ui.IconImage(card, "HouseAdvertLogo", new Picture("logo", 512, 256), new Vector2(240, 120), new Vector2(140, -205));

        countdown = ui.Label(card, CountdownName, "", new Vector2(380, 40), new Vector2(300, 282), Theme.BodySize, Theme.Text, TextAlign.Right, bold: true);
        countdown.Wrap = false;
        close = ui.Button(card, CloseButtonName, "", new Vector2(56, 56), new Vector2(556, 282), Close, ButtonStyle.Secondary, Ui.UiIcon("close"), iconOnly: true);
        DisabledLook.Add(close);
        // Escape and Enter close the card once allowed, and Space does nothing: the keys never reach the page or
        // the panel under the advert, even while the close button is still greyed
        var escape = ui.Button(card, "HouseAdvertEscape", "", new Vector2(1, 1), new Vector2(0, -400), Close, ButtonStyle.Flat);
        escape.Button.Shortcut = Key.Escape;
        var enter = ui.Button(card, "HouseAdvertEnter", "", new Vector2(1, 1), new Vector2(0, -400), Close, ButtonStyle.Flat);
        enter.Button.Shortcut = Key.Enter;
        var space = ui.Button(card, "HouseAdvertSpace", "", new Vector2(1, 1), new Vector2(0, -400), null, ButtonStyle.Flat);
        space.Button.Shortcut = Key.Space;

        var track = ui.Box(card, "HouseAdvertTrack", new Vector2(1140, 8), new Vector2(0, -300));
        track.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = 4, RaycastTarget = false });
        var bar = ui.Box(track, "HouseAdvertProgress", new Vector2(1140, 8), Vector2.Zero);
        progress = bar.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 4, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });
        layer.SetActive(false);
    }
}
