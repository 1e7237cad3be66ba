using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Fairness;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Battles;

/// <summary>
/// The case-battle page's view over <see cref="CaseBattles"/>: the setup (case, rounds, bots, the cost), and the
/// battle itself: every draw is made and saved when it starts; then each round's strips roll side by side to their
/// saved landings with the running totals under them, a tie's deciding draw is shown, and the battle is settled.
/// Skip (Space) ends the show at once; leaving the page settles the battle too, and one left running when the game
/// closed is settled at the next start (<see cref="BattleResume"/>).
/// Keys: Left and Right pick the case, Up and Down the rounds, B the bots, Enter starts, Space skips; Escape
/// clears the result, then leaves the page (not while a battle rolls).
/// </summary>
public sealed class BattleView : Component
{
    /// <summary>How much faster than a case page's roll the battle strips roll.</summary>
    public const float RollSpeed = 2.5f;
    public const float PauseSeconds = 0.7f, TieSeconds = 1.8f;

    public GameContext game = null!;
    public Ui ui = null!;
    public SceneObject arena = null!;
    public Image casePicture = null!;
    public Label caseName = null!, casePrice = null!, roundsTxt = null!, botsTxt = null!, costTxt = null!, messageTxt = null!, roundTxt = null!, waitingTxt = null!;
    public UiButton startButton = null!;
    /// <summary>The draws' source; the game's random source when not set.</summary>
    public IRandomSource? random;

    private List<CollectionData> cases = [];
    private Dictionary<int, WeaponData> weapons = [];
    private int caseIndex, rounds = 1, bots = 1;
    private readonly List<BattleColumn> columns = [];
    private string? refusalText;

    private enum Phase { Setup, Rolling, Pause, Tie, Done }
    private Phase phase = Phase.Setup;
    private int round;
    private float timer;

    /// <summary>The battle on show (from its start until it is settled), or null.</summary>
    public Battle? Live { get; private set; }

    /// <summary>The last settled battle's outcome, or null.</summary>
    public BattleOutcome? LastOutcome { get; private set; }

    public int Rounds => rounds;
    public int Bots => bots;
    public CollectionData? Case => cases.Count > 0 ? cases[caseIndex] : null;
    public bool Running => Live != null;

    private Language Lang => game.Language;

    protected override void Start()
    {
        foreach (var w in game.Content.Weapons) weapons.TryAdd(w.weaponId, w);
        cases = [.. game.Content.Collections.Where(c => CaseBattles.CanBattle(c.ToCaseCollection()))];
        game.Interface.Refreshed += RefreshTexts;
        RefreshTexts();
    }

    protected override void OnDestroy()
    {
        if (game?.Interface != null) game.Interface.Refreshed -= RefreshTexts;
    }

    // Leaving the page ends the show: the battle is settled as its draws say.
    protected override void OnDisable()
    {
        if (Live != null) SkipToEnd();
    }

    // ---- setup ----

    public void StepCase(int step)
    {
        if (Running || cases.Count == 0) return;
        caseIndex = (caseIndex + step % cases.Count + cases.Count) % cases.Count;
        refusalText = null;
        RefreshTexts();
    }

    public void StepRounds(int step)
    {
        if (Running) return;
        rounds = Math.Clamp(rounds + step, CaseBattles.MinRounds, CaseBattles.MaxRounds);
        refusalText = null;
        RefreshTexts();
    }

    public void StepBots(int step)
    {
        if (Running) return;
        bots = Math.Clamp(bots + step, CaseBattles.MinBots, CaseBattles.MaxBots);
        refusalText = null;
        RefreshTexts();
    }

    /// <summary>One bot more, and from three back to one (the B key).</summary>
    public void CycleBots() => StepBots(bots >= CaseBattles.MaxBots ? CaseBattles.MinBots - bots : 1);

    /// <summary>The start button: starts a battle, or skips the one rolling.</summary>
    public void StartOrSkip()
    {
        if (Running)
        {
            SkipToEnd();
            return;
        }
        if (Case is not { } data || Verifying) return;
        var collection = data.ToCaseCollection();
        // a battle of the game's own numbers (or of a test's) starts at once; else it draws from numbers reserved for it
        if (random != null || game.Fairness is not { IsActive: true } fairness)
        {
            Begin(collection, random ?? game.Random, null);
            return;
        }
        var refusal = CaseBattles.Check(game.State, collection, rounds, bots);
        if (refusal != BattleRefusal.None)
        {
            Refuse(refusal, collection);
            return;
        }
        Verifying = true;
        refusalText = null;
        RefreshTexts();
        var (forRounds, forBots) = (rounds, bots);
        fairness.Reserve(OpeningPurpose.Battle(collection.Id, forRounds, forBots), draws =>
        {
            Verifying = false;
            // the page was left meanwhile: nothing is paid, and the numbers go unused
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
            (rounds, bots) = (forRounds, forBots);
            Begin(collection, draws.First.Draws, draws);
        });
    }

    /// <summary>True while the battle waits for the random numbers reserved for it.</summary>
    public bool Verifying { get; private set; }

    /// <summary>The random numbers of the battle on show; null when it draws from the game's own source.</summary>
    public ReservedDraws? Opening { get; private set; }

    private void Refuse(BattleRefusal refusal, CaseCollection collection)
    {
        refusalText = RefusalText(refusal, CaseBattles.Cost(collection, rounds));
        RefreshTexts();
    }

    private void Begin(CaseCollection collection, IRandomSource source, ReservedDraws? draws)
    {
        var battle = CaseBattles.Start(game.State, collection, rounds, bots, source, out var refusal);
        if (battle == null)
        {
            Refuse(refusal, collection);
            return;
        }
        Opening = draws;
        // recorded at once, as the battle itself is: the panel verifies every strip, the bots and the winner
        if (draws != null && battle.Strips is { } strips)
            game.Fairness.Record(draws, OpeningOutcomes.Battle(battle.Bots, strips, battle.TieDraw, battle.Winner));
        refusalText = null;
        LastOutcome = null;
        Live = battle;
        BuildColumns(battle);
        round = -1;
        NextRound();
    }

    private string RefusalText(BattleRefusal refusal, float cost) => refusal switch
    {
        BattleRefusal.BadSetup => Text(BattleKeys.RefuseSetup),
        BattleRefusal.NotAGoldCase => Text(BattleKeys.RefuseGoldCase),
        BattleRefusal.NotEnoughGold => Text(BattleKeys.RefuseGold).Replace("{cost}", Price(cost), StringComparison.Ordinal),
        _ => Text(BattleKeys.RefuseRunning),
    };

    // ---- the show ----

    private void BuildColumns(Battle battle)
    {
        ClearColumns();
        var n = battle.Sides;
        var width = MathF.Min(214, (BattlesPage.ArenaSize.X - 20 - (n - 1) * 10) / n);
        var avatars = AvatarItem.Generated(128);
        for (var s = 0; s < n; s++)
        {
            var x = -(n - 1) * (width + 10) / 2 + s * (width + 10);
            var column = BattleColumn.Build(ui, arena, "BattleSide" + s, width, new Vector2(x, -22));
            if (s == 0)
            {
                var a = avatars[Math.Clamp(game.Player.profilePhoto, 0, avatars.Length - 1)];
                column.Avatar.Picture = a.image;
                column.AvatarBg.Picture = a.bg;
                column.Name.Text = RichText.Escape(game.Player.playerName) + " (" + Text(BattleKeys.You) + ")";
                column.Name.Color = Theme.Accent;
            }
            else if (BattleBot.Of(battle.Bots[s - 1]) is { } bot)
            {
                column.Avatar.Picture = avatars[bot.Avatar % avatars.Length].image;
                column.AvatarBg.Picture = avatars[bot.Avatar % avatars.Length].bg;
                column.Name.Text = bot.Name;
            }
            columns.Add(column);
        }
        waitingTxt.Owner.SetActive(false);
    }

    private void ClearColumns()
    {
        foreach (var c in columns)
        {
            c.Clear(ui);
            World.Destroy(c.Object);
        }
        columns.Clear();
    }

    private void NextRound()
    {
        var battle = Live!;
        round++;
        if (round >= battle.Rounds)
        {
            Tie();
            return;
        }
        for (var s = 0; s < battle.Sides; s++)
        {
            if (battle.Strips is { } strips)
            {
                var (strip, landing) = strips[round * battle.Sides + s];
                columns[s].Roll(ui, strip, landing, weapons.GetValueOrDefault, Price);
            }
        }
        phase = Phase.Rolling;
        timer = 0;
        RefreshTexts();
    }

    private void Landed()
    {
        var battle = Live!;
        for (var s = 0; s < battle.Sides; s++)
        {
            var drop = battle.DropOf(round, s);
            columns[s].Last.Text = LastDropText(drop);
        }
        phase = Phase.Pause;
        timer = 0;
        RefreshTexts();
    }

    private void Tie()
    {
        if (Live!.TieDraw != null)
        {
            phase = Phase.Tie;
            timer = 0;
            RefreshTexts();
            return;
        }
        Settle();
    }

    private void Settle()
    {
        var battle = Live!;
        LastOutcome = CaseBattles.Settle(game.State);
        ReportDrops(battle);
        Live = null;
        phase = Phase.Done;
        for (var s = 0; s < columns.Count; s++) columns[s].Highlight(s == battle.Winner);
        RefreshTexts();
    }

    // the player's own pink, red and knife drops of a verified battle go to the live feed, each by its round
    private void ReportDrops(Battle battle)
    {
        if (Opening is not { } draws) return;
        Opening = null;
        for (var r = 0; r < battle.Rounds; r++)
        {
            var drop = battle.DropOf(r, 0);
            var rarity = game.Catalogue.Find(drop.WeaponId)?.Rarity ?? 0;
            game.Fairness.ReportDrop(draws.First.Inputs, drop.WeaponId, drop.IsStattrack, rarity, r);
        }
    }

    /// <summary>Ends the show at once: every strip on its landing, the totals in full, the battle settled.</summary>
    public void SkipToEnd()
    {
        if (Live is not { } battle) return;
        // the strips show the last round, landed
        if (round != battle.Rounds - 1 && battle.Strips is { } strips)
            for (var s = 0; s < battle.Sides && s < columns.Count; s++)
            {
                var (strip, landing) = strips[(battle.Rounds - 1) * battle.Sides + s];
                columns[s].Roll(ui, strip, landing, weapons.GetValueOrDefault, Price);
            }
        foreach (var c in columns) c.Finish();
        round = battle.Rounds - 1;
        for (var s = 0; s < battle.Sides && s < columns.Count; s++)
        {
            var drop = battle.DropOf(round, s);
            columns[s].Last.Text = LastDropText(drop);
        }
        Settle();
    }

    protected override void Update(float deltaTime)
    {
        switch (phase)
        {
            case Phase.Rolling:
                var all = true;
                foreach (var c in columns)
                {
                    c.Advance(deltaTime * RollSpeed);
                    all &= c.Done;
                }
                if (all) Landed();
                break;
            case Phase.Pause:
                timer += deltaTime;
                if (timer >= PauseSeconds) NextRound();
                break;
            case Phase.Tie:
                timer += deltaTime;
                // the deciding draw: the mark runs over the tied sides and stops on the one drawn
                var tied = Live!.TiedSides;
                var steps = (int)(timer / 0.15f);
                var at = timer >= TieSeconds ? Live.Winner : tied[steps % tied.Count];
                for (var s = 0; s < columns.Count; s++) columns[s].Highlight(s == at);
                if (timer >= TieSeconds) Settle();
                break;
        }
        Keys();
    }

    private void Keys()
    {
        if (game.Dialog?.IsShowing() == true) return;
        if (Pressed(Key.Left)) StepCase(-1);
        if (Pressed(Key.Right)) StepCase(1);
        if (Pressed(Key.Up)) StepRounds(1);
        if (Pressed(Key.Down)) StepRounds(-1);
        if (Pressed(Key.B)) CycleBots();
        if (Pressed(Key.Enter) && !Running) StartOrSkip();
        if (Pressed(Key.Space) && Running) SkipToEnd();
    }

    private bool Pressed(Key key)
    {
        if (!Input.GetKeyDown(key) || Input.KeyConsumed(key)) return false;
        Input.ConsumeKey(key);
        return true;
    }

    /// <summary>Escape on the page: nothing while a battle rolls; clears a shown result; else the page is left.</summary>
    public bool Escape()
    {
        if (Running) return true;
        if (LastOutcome != null || refusalText != null)
        {
            LastOutcome = null;
            refusalText = null;
            ClearColumns();
            phase = Phase.Setup;
            RefreshTexts();
            return true;
        }
        return false;
    }

    // ---- texts ----

    public void RefreshTexts()
    {
        if (Case is { } data)
        {
            casePicture.Picture = data.icon;
            caseName.Text = data.name.ToUpper(CultureInfo.CurrentCulture);
            casePrice.Text = Price(data.price);
            costTxt.Text = Text(BattleKeys.Cost).Replace("{cost}", Price(CaseBattles.Cost(data.ToCaseCollection(), rounds)), StringComparison.Ordinal);
        }
        roundsTxt.Text = rounds.ToString(CultureInfo.CurrentCulture);
        botsTxt.Text = bots.ToString(CultureInfo.CurrentCulture);
        startButton.Label.Text = Text(Running ? BattleKeys.Skip : BattleKeys.Start);
        var battle = Live ?? LastOutcome?.Battle;
        roundTxt.Text = battle == null ? "" : Text(BattleKeys.Round)
            .Replace("{n}", (Math.Clamp(round, 0, battle.Rounds - 1) + 1).ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
            .Replace("{total}", battle.Rounds.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        if (battle != null)
        {
            var shownRounds = phase is Phase.Rolling ? round : round + 1;
            for (var s = 0; s < columns.Count && s < battle.Sides; s++)
                columns[s].Total.Text = Price((float)battle.TotalOf(s, Math.Clamp(shownRounds, 0, battle.Rounds)));
        }
        waitingTxt.Owner.SetActive(battle == null);
        messageTxt.Color = Theme.Pink;
        if (Verifying)
        {
            messageTxt.Text = Text(FairnessTexts.Verifying);
            messageTxt.Color = Theme.Gold;
        }
        else if (refusalText != null) messageTxt.Text = refusalText;
        else if (phase == Phase.Tie && Live != null)
            messageTxt.Text = Text(BattleKeys.Tie)
                .Replace("{value}", Price((float)Live.TotalOf(Live.Winner)), StringComparison.Ordinal)
                .Replace("{name}", SideName(Live, Live.Winner), StringComparison.Ordinal);
        else if (LastOutcome is { } o)
        {
            messageTxt.Text = OutcomeText(o);
            messageTxt.Color = o.Battle.PlayerWon ? Theme.Gold : Theme.Pink;
        }
        else messageTxt.Text = "";
    }

    /// <summary>What a settled battle gave, in the current language.</summary>
    public string OutcomeText(BattleOutcome o)
    {
        var text = o.Battle.PlayerWon
            ? Text(BattleKeys.Won)
                .Replace("{count}", o.Received.Count.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
                .Replace("{value}", Price((float)o.Battle.Pot), StringComparison.Ordinal)
            : Text(BattleKeys.Lost).Replace("{name}", SideName(o.Battle, o.Battle.Winner), StringComparison.Ordinal);
        if (o.Battle.TieDraw != null)
            text = Text(BattleKeys.Tie)
                .Replace("{value}", Price((float)o.Battle.TotalOf(o.Battle.Winner)), StringComparison.Ordinal)
                .Replace("{name}", SideName(o.Battle, o.Battle.Winner), StringComparison.Ordinal) + " " + text;
        return text;
    }

    private string LastDropText(Rules.Items.OwnedItem drop) =>
        WeaponScript.LocalName(weapons.GetValueOrDefault(drop.WeaponId)?.weaponName ?? "?", game.Languages) + "\n" + Price(drop.Price);

    private string SideName(Battle battle, int side) =>
        side == 0 ? Text(BattleKeys.You) : BattleBot.Of(battle.Bots[side - 1])?.Name ?? "?";

    private string Text(string key) => Lang.GetText(key) ?? "";

    private string Price(float price) => WeaponScript.PriceText(price, game.Languages);
}
