using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Services;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

// Buying an opening, building the strip, and the roll under the marker (with the skip).
public sealed partial class CaseScript
{
    private long stripBuiltAt = -1;

    /// <summary>When the last purchase was refused (game seconds), for the note beside the open button; null: never.</summary>
    public double? RefusedAt { get; private set; }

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
        // the rules pay (or start the cooldown), grant the experience and count the case; the save and the
        // cases leaderboard hear of it from them
        if (player.State.BuyCase(collection.ToCaseCollection(), (ICooldowns?)Timers ?? NoCooldowns.Instance, Rng)) return true;
        ShowNoMoney();
        RefusedAt = World.Time.Time;
        return false;
    }

    // Without timers on the screen no cooldown ever runs, and none is kept.
    private sealed class NoCooldowns : ICooldowns
    {
        public static readonly NoCooldowns Instance = new();
        public bool IsRunning(string key) => false;
        public void Start(string key, int seconds) { }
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

    /// <summary>Ends a finished opening, puts the strip back at its start and builds 61 fresh entries.</summary>
    public void LoadCase()
    {
        if (player is { openingCase: true } && scrollSpeed == 0) player.openingCase = false;
        scrollSpeed = StartSpeed;
        // The panel only goes back by itself in a frame without an opening; an opening started in the frame of
        // a keep or sell would otherwise build its strip where the last one stopped, and soon run off its end.
        ScrollPanel?.ResetPos();
        ClearStrip();
        velocity = simulateCases() is { } strip ? strip.Velocity : Random.Range(CaseRoll.MinVelocity, CaseRoll.MaxVelocity);
        if (player != null) ShowControlsUsable(!player.openingCase);
    }

    private ScrollScript? scrollPanel;
    private ScrollScript? ScrollPanel =>
        scrollPanel ??= sp?.GetComponentInParent<ScrollScript>() ?? World.Find("ScrollPanel")?.GetComponent<ScrollScript>();

    private void ClearStrip()
    {
        if (sp == null) return;
        foreach (var child in sp.Children.ToArray()) World.Destroy(child);
    }

    /// <summary>The strip of the last roll as the rules drew it.</summary>
    public RolledStrip? Strip { get; private set; }

    // The rules draw the 61 entries (item, stattrack flag, price) and the deceleration; the page shows them.
    private RolledStrip? simulateCases()
    {
        Strip = null;
        if (sp == null || collection == null) return null;
        var catalogue = Catalogue;
        if (catalogue == null) return null;
        var strip = Strip = CaseRoll.Roll(collection.Drops, catalogue, Rng, catalogue.Template.weaponId);
        for (var i = 0; i < strip.Entries.Count; i++)
        {
            var entry = strip.Entries[i];
            // a draw of no rarity shows the template as it stands: the item looked up last
            if (!entry.FromTemplate) catalogue.GetWeapon(entry.WeaponId);
            var template = catalogue.weaponTemplate;
            if (template == null) break;
            var copy = World.Instantiate(template, sp, Vector3.Zero, resetRotation: true);
            var weapon = copy.GetComponent<WeaponScript>()!;
            weapon.TakeDrawn(entry.IsStattrack, entry.Price);
            weapon.PreLoad();
            copy.LocalPosition = copy.LocalPosition with { Z = 0 };
            copy.LocalScale = new Vector3(1, 1, 0);
            weapon.prizeParent = 1;
            copy.Name += i.ToString(CultureInfo.InvariantCulture);
            PrizeTile.KeepTextsReadable(weapon, 1f);
        }
        // Lay the strip out now, so the marker never sees the entries piled up where they were made.
        sp.GetComponent<HorizontalLayout>()?.Apply();
        stripBuiltAt = World.Time.FrameCount;
        return strip;
    }

    /// <summary>The entry under the marker, if any.</summary>
    public WeaponScript? EntryUnderMarker()
    {
        var hit = World.Physics.Raycast(MarkerOrigin, Vector2.UnitY);
        return hit?.Collider.Owner.GetComponent<WeaponScript>();
    }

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

    /// <summary>Hurries the roll: half a second ahead, then a slight drift back to a stop.</summary>
    public void skip()
    {
        ScrollPanel?.Skip();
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
}
