using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Interface;
using Lootline.Rules.Battles;

namespace Lootline.Game.Battles;

/// <summary>
/// Settles a case battle that was still running when the game closed (or that a cloud copy brought in): the first
/// frame that finds one in the loaded state, with no battle page showing it, settles it from its saved draws and
/// tells the player. Quitting never undoes a battle: its price was paid and saved when it started.
/// </summary>
public sealed class BattleResume : Component
{
    public GameContext game = null!;
    public BattleView? view;

    /// <summary>The last battle settled here, or null.</summary>
    public BattleOutcome? Settled { get; private set; }

    protected override void Update(float deltaTime)
    {
        if (game.State.Battle is not { } battle || ReferenceEquals(view?.Live, battle)) return;
        Settled = CaseBattles.Settle(game.State, afterQuit: true);
        if (Settled == null) return;
        World.Log.Info($"A case battle left running was settled from its saved draws: side {battle.Winner} won, {Settled.Received.Count} drops to the player.");
        var result = view?.OutcomeText(Settled) ?? "";
        var text = (game.Language.GetText(BattleKeys.SettledAfterQuit) ?? "").Replace("{result}", result, StringComparison.Ordinal);
        game.Dialog?.Report(text);
    }
}
