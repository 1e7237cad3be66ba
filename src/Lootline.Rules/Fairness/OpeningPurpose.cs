using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Upgrades;

namespace Lootline.Rules.Fairness;

/// <summary>
/// What a reservation of random numbers is for, named before they are known: the kind, the case, and for several
/// openings their count, for a battle its rounds and bots, for an upgrade its target item and how many of the
/// 1,000,000 draws win.
/// </summary>
public sealed record OpeningPurpose(OpeningKind Kind, int CollectionId, int Count = 1, int Rounds = 0, int Bots = 0, int TargetId = 0,
    int WinningDraws = 0)
{
    public static OpeningPurpose Single(int collectionId) => new(OpeningKind.Single, collectionId);

    public static OpeningPurpose Multi(int collectionId, int count) => new(OpeningKind.Multi, collectionId, count);

    public static OpeningPurpose Battle(int collectionId, int rounds, int bots) => new(OpeningKind.Battle, collectionId, Rounds: rounds, Bots: bots);

    public static OpeningPurpose Upgrade(UpgradeTarget target, double chance) =>
        new(OpeningKind.Upgrade, target.CollectionId, TargetId: target.Item.Id, WinningDraws: UpgradeChance.WinningDraws(chance));

    /// <summary>How many nonces the purpose takes: one per opening of several, else one.</summary>
    public int Nonces => Kind == OpeningKind.Multi ? Count : 1;

    /// <summary>Why the purpose cannot be reserved, or null when it can (the case itself is checked by whoever knows the cases).</summary>
    public string? Problem => Kind switch
    {
        OpeningKind.Multi when Array.IndexOf(MultiOpening.Counts, Count) < 0 =>
            $"\"count\" is one of {string.Join(", ", MultiOpening.Counts)}.",
        OpeningKind.Battle when Rounds is < CaseBattles.MinRounds or > CaseBattles.MaxRounds || Bots is < CaseBattles.MinBots or > CaseBattles.MaxBots =>
            $"A battle has {CaseBattles.MinRounds} to {CaseBattles.MaxRounds} \"rounds\" and {CaseBattles.MinBots} to {CaseBattles.MaxBots} \"bots\".",
        OpeningKind.Upgrade when TargetId <= 0 || WinningDraws is < 0 or > UpgradeChance.Draws =>
            $"An upgrade names its \"targetId\" and its \"winningDraws\" (0 to {UpgradeChance.Draws}).",
        _ => null,
    };

    /// <summary>
    /// The bytes of random stream the purpose's first nonce is handed: 4096 for an opening (far more than a strip
    /// takes), 4096 for each strip of a battle and one more for its bots, experience and tie, 256 for an upgrade's
    /// single draw.
    /// </summary>
    public int StreamBytes => Kind switch
    {
        OpeningKind.Battle => StreamBytesPerStrip * (Rounds * (Bots + 1) + 1),
        OpeningKind.Upgrade => 256,
        _ => StreamBytesPerStrip,
    };

    public const int StreamBytesPerStrip = 4096;
}
