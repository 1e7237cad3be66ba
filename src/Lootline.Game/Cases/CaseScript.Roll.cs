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
        // an advert case opens once its advert has been watched to the end (it then calls here again)
        if (collection.type == 1 && advertWatchedFor != collection)
        {
            collection.RequestCaseAdvert();
            ShowConfirm(0);
            return;
        }
        // the purchase and the drop it decides reach the save file together
        player.HoldSaves();
        var held = true;
        try
        {
            if (OpenCount > 1 && multi != null)
            {
                // the saves stay held while the strips wait for their random numbers
                held = !OpenSeveral(OpenCount);
                return;
            }
            if (!BuyCase())
            {
                ShowConfirm(0);
                return;
            }
            advertWatchedFor = null;
            player.openingCase = true;
            Play(0);
            if (Fairness is { IsActive: true } fairness)
            {
                // the strip is built from the opening's own random numbers once they are known; the purchase
                // waits for its drop before either reaches the save file
                Verifying = true;
                held = false;
                var buyer = player;
                fairness.Begin(currentCase, draws =>
                {
                    try
                    {
                        Verifying = false;
                        Opening = draws;
                        skipBtn?.SetActive(true);
                        LoadCase();
                        DecideDrop();
                    }
                    finally
                    {
                        buyer.ReleaseSaves();
                    }
                });
                return;
            }
            skipBtn?.SetActive(true);
            LoadCase();
            DecideDrop();
        }
        finally
        {
            if (held) player.ReleaseSaves();
        }
    }

    /// <summary>An opening is under way (bought, rolling or waiting for keep or sell).</summary>
    public bool Rolling => player?.openingCase == true;

    /// <summary>True while the opening waits for its verified random numbers (the strip does not move yet).</summary>
    public bool Verifying { get; private set; }

    /// <summary>The random numbers and inputs of the opening under way; null when it draws from the screen's source.</summary>
    public OpeningDraws? Opening { get; private set; }

    private VerifiedOpenings? fairness;
    private VerifiedOpenings? Fairness => fairness ??= player?.GetComponent<VerifiedOpenings>();

    // The advert case whose advert was watched to the end: its next opening is paid for.
    private CollectionScript? advertWatchedFor;

    /// <summary>
    /// The advert for <paramref name="watched"/> was watched to the end: on its page the opening starts at once;
    /// from anywhere else the page opens, ready to open the case.
    /// </summary>
    public void AdvertWatched(CollectionScript watched)
    {
        advertWatchedFor = watched;
        var showing = collection == watched && _is?.actualyPage == Interface.InterfaceScript.CaseOpeningPage;
        collection = watched;
        if (showing) OpenCase();
        else InspectBtn();
    }

    // the adverts only ever hold a collection card as their pending case
    void IAdvertCaseOpener.AdvertWatched(IAdvertCase watched)
    {
        if (watched is CollectionScript card) AdvertWatched(card);
    }

    /// <summary>The drop of the opening under way, decided when it started and saved with its purchase.</summary>
    public PendingDrop? Decided { get; private set; }

    // The landing follows from the strip and its planned travel alone: the drop is known (and saved) before the
    // strip moves, so a quit or a crash during the roll still gives the player what they paid for.
    private void DecideDrop()
    {
        Decided = null;
        if (player == null || Strip == null || Motion == null) return;
        var entry = Strip.Entries[Motion.LandingIndex];
        var rarity = Catalogue?.Find(entry.WeaponId)?.Rarity ?? WeaponRarity.GRAY;
        Decided = player.AddPendingOpening(CaseRoll.DropOf(entry, currentCase), rarity);
    }

    /// <summary>Pays for the opening (or opens it free when no cooldown runs); false when refused.</summary>
    public bool BuyCase()
    {
        if (player == null || collection == null) return false;
        // the rules pay (or start the cooldown), grant the experience and count the case; the save and the
        // cases leaderboard hear of it from them
        if (player.State.BuyCase(collection.ToCaseCollection(), (ICooldowns?)Timers ?? NoCooldowns.Instance, Rng)) return true;
        Refuse();
        return false;
    }

    // The no-money mark and the note beside the open button.
    private void Refuse()
    {
        ShowNoMoney();
        RefusedAt = World.Time.Time;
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
        else if (ShownButtons() is { } group)
        {
            // a key press: the mark stands over the buttons it refused
            var c = group.WorldBounds.Center;
            at = new Vector3(c.X, c.Y, 0);
        }
        if (noMoney == null) return;
        var page = _is?.GetPage();
        var marker = World.Instantiate(noMoney, page, at, resetRotation: true);
        marker.LocalPosition = marker.LocalPosition with { Z = 0 };
        if (NoMoneyLift(at) is { } lift) marker.LocalPosition += new Vector3(0, lift, 0);
        marker.LocalScale = new Vector3(1.2f, 1.2f, 0);
        World.Destroy(marker, 1f);
    }

    // A mark at a point on the open or confirm buttons would cover their text: it rises to stand just above them.
    private float? NoMoneyLift(Vector3 at)
    {
        if (ShownButtons() is not { } group || noMoney == null) return null;
        var b = group.WorldBounds;
        if (at.X < b.X || at.X > b.XMax || at.Y < b.Y || at.Y > b.YMax) return null;
        // in the page's reference pixels; the group's bounds tell how many world units make one
        var perPixel = b.Height / group.Size.Y;
        return (b.YMax - at.Y) / perPixel + 6 + noMoney.Size.Y * 1.2f / 2;
    }

    private SceneObject? ShownButtons()
    {
        foreach (var group in buttons)
            if (group is { ActiveInHierarchy: true }) return group;
        return null;
    }

    /// <summary>Ends a finished opening, puts the strip back at its start and fills it with 61 fresh draws.</summary>
    public void LoadCase()
    {
        if (player is { openingCase: true } && scrollSpeed == 0)
        {
            player.openingCase = false;
            // the plain video a skip earned waits for the drop to be kept or sold: it never covers the drop panel
            if (skipAdvertDue)
            {
                skipAdvertDue = false;
                WorldOrNull?.FindObjectOfType<AdManager>()?.PlayAds(AdsType.SkipReward);
            }
        }
        scrollSpeed = StartSpeed;
        // The panel only goes back by itself in a frame without an opening; an opening started in the frame of
        // a keep or sell would otherwise build its strip where the last one stopped, and soon run off its end.
        ScrollPanel?.ResetPos();
        // the strip's entries stay: the next strip refills them (see MakeEntries)
        wasPlayedDrop = false;
        wasPlayed = false;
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

    /// <summary>The strip's whole travel, planned on the fixed step when it was built.</summary>
    public RollMotion? Motion { get; private set; }

    /// <summary>The travel being shown: the strip panel follows it.</summary>
    public RollPlayback? Playback { get; private set; }

    /// <summary>
    /// Where the laid-out entries lie under the marker, in world units, with the strip at its start: the marker is
    /// the world line x = 0.
    /// </summary>
    public static StripGeometry GeometryOf(SceneObject strip)
    {
        if (strip.Children.Count == 0) return new StripGeometry(1, 0, 0);
        var first = strip.Children[0].WorldBounds;
        var pitch = strip.Children.Count > 1 ? strip.Children[1].WorldBounds.X - first.X : first.Width;
        return new StripGeometry(pitch, first.Width, MarkerOrigin.X - first.X);
    }

    // The rules draw the 61 entries (item, stattrack flag, price) and the deceleration; the page shows them.
    private RolledStrip? simulateCases()
    {
        Strip = null;
        var catalogue = Catalogue;
        if (sp == null || collection == null || catalogue == null)
        {
            ClearStrip();
            return null;
        }
        // a verified opening rolls as the service replays it: from its own numbers, nothing looked up before
        var strip = Strip = Opening is { } opening
            ? CaseRoll.Roll(collection.Drops, catalogue, opening.Draws, lastLookedUp: 0)
            : CaseRoll.Roll(collection.Drops, catalogue, Rng, catalogue.Template.weaponId);
        MakeEntries(sp, strip, weapon => PrizeTile.KeepTextsReadable(weapon, 1f));
        stripBuiltAt = World.Time.FrameCount;
        Motion = RollMotion.Plan(strip, GeometryOf(sp));
        Playback = new RollPlayback(Motion);
        return strip;
    }

    // The entries of a drawn strip, in order: copies of the catalogue's item template as the rules drew them, each
    // finished by <paramref name="finish"/>; then the strip is laid out, so nothing sees them piled up where made.
    // A strip that still holds the entries of its last roll gets them back refilled, the same objects in the same
    // places, so a new strip costs its draws and texts rather than 61 copies of the template.
    // With <paramref name="lookUpEvery"/> (entries made after later strips were drawn) an entry of no rarity looks its
    // item up again, as the template no longer stands where it stood at the draw.
    private void MakeEntries(SceneObject strip, RolledStrip rolled, Action<WeaponScript> finish, bool lookUpEvery = false)
    {
        var catalogue = Catalogue;
        if (catalogue == null) return;
        var refill = HoldsEntries(strip, rolled.Entries.Count);
        if (!refill)
            for (var i = strip.Children.Count - 1; i >= 0; i--) World.Destroy(strip.Children[i]);
        for (var i = 0; i < rolled.Entries.Count; i++)
        {
            var entry = rolled.Entries[i];
            // a draw of no rarity shows the template as it stands: the item looked up last
            if (!entry.FromTemplate || (lookUpEvery && entry.WeaponId != 0)) catalogue.GetWeapon(entry.WeaponId);
            var template = catalogue.weaponTemplate;
            if (template == null) break;
            WeaponScript weapon;
            if (refill)
            {
                weapon = strip.Children[i].GetComponent<WeaponScript>()!;
                weapon.TakeItemOf(template.GetComponent<WeaponScript>()!);
            }
            else
            {
                var copy = World.Instantiate(template, strip, Vector3.Zero, resetRotation: true);
                copy.LocalPosition = copy.LocalPosition with { Z = 0 };
                copy.LocalScale = new Vector3(1, 1, 0);
                copy.Name += i.ToString(CultureInfo.InvariantCulture);
                weapon = copy.GetComponent<WeaponScript>()!;
            }
            weapon.TakeDrawn(entry.IsStattrack, entry.Price);
            weapon.PreLoad();
            weapon.prizeParent = 1;
            finish(weapon);
        }
        strip.GetComponent<HorizontalLayout>()?.Apply();
    }

    // Whether the strip holds exactly the entries of an earlier roll, each still an item.
    private static bool HoldsEntries(SceneObject strip, int count)
    {
        var children = strip.Children;
        if (children.Count != count) return false;
        for (var i = 0; i < count; i++)
            if (children[i].GetComponent<WeaponScript>() == null) return false;
        return true;
    }

    /// <summary>The entry under the marker, if any.</summary>
    public WeaponScript? EntryUnderMarker()
    {
        var hit = World.Physics.Raycast(MarkerOrigin, Vector2.UnitY);
        return hit?.Collider.Owner.GetComponent<WeaponScript>();
    }

    /// <summary>
    /// One frame of the roll: the strip follows its planned travel, each new entry under the marker ticks, and when
    /// the travel ends the planned landing is the drop.
    /// </summary>
    public void Roll(float deltaTime)
    {
        var play = Playback;
        if (play == null) return;
        var done = play.Advance(deltaTime) || play.Done;
        scrollSpeed = play.Speed;
        ScrollPanel?.Follow(play.Offset);
        // New entries draw their prices when they first appear, at the next frame: the marker waits for them.
        if (World.Time.FrameCount == stripBuiltAt) return;
        var index = play.EntryUnderMarker;
        var entry = UnderMarker = EntryAt(index);
        if (entry != null && !done)
        {
            if (!wasPlayed)
            {
                Play(1);
                TickCount++;
                TickedAt(entry.weaponPrice);
                wasPlayed = true;
            }
            if (TickedOtherThan(entry.weaponPrice)) wasPlayed = false;
        }
        if (done && !wasPlayedDrop && EntryAt(play.Motion.LandingIndex) is { } landing)
        {
            UnderMarker = landing;
            Drop(landing);
            wasPlayedDrop = true;
        }
    }

    private WeaponScript? EntryAt(int index) =>
        sp != null && index >= 0 && index < sp.Children.Count ? sp.Children[index].GetComponent<WeaponScript>() : null;

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Hurries the roll: the rest of its travel plays within half a second and stops on the same landing.</summary>
    // A skip earned the plain video: it plays once the opening ends (the drop kept or sold).
    private bool skipAdvertDue;

    public void skip()
    {
        if (SeveralOpen) SkipSeveral();
        else ScrollPanel?.Skip();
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
        skipAdvertDue = true;
        timers?.insert(SkipTimerKey, SkipAdvertPause);
        skipCount = 1;
    }
}
