/*
 * Gives the rules tests known prices and odds to calculate with, plus simple versions of the
 * cooldown and random interfaces. The case takes its drop lists from `Drops`, so a second case
 * made with other rates still holds the same items. Catalogue and case are static and shared
 * between tests, while cooldowns and random sources collect state and are created by each test for
 * itself.
 */
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Tests;

/// <summary>A small catalogue and one case of it, and helpers the rules tests share.</summary>
internal static class RulesFixture
{
    // grey 1-3, cyan 4-5, blue 6, purple 7, pink 8, no red, knife 9; sticker 10 (grey)
    public static readonly ItemCatalogue Catalogue = new(
    [
        new(1, "Pike | Dusk", "Pike", "Dusk", Rarity.Gray, 1.0f, 1.5f),
        new(2, "Pike | Dawn", "Pike", "Dawn", Rarity.Gray, 1.2f, 1.4f),
        new(3, "Reed | Moss", "Reed", "Moss", Rarity.Gray, 0.8f, 1.9f),
        new(4, "Reed | Tide", "Reed", "Tide", Rarity.Cyan, 3.0f, 1.3f),
        new(5, "Lance | Ash", "Lance", "Ash", Rarity.Cyan, 4.0f, 1.2f),
        new(6, "Lance | Ember", "Lance", "Ember", Rarity.Blue, 12f, 1.3f),
        new(7, "Bolt | Storm", "Bolt", "Storm", Rarity.Purple, 40f, 1.4f),
        new(8, "Bolt | Crown", "Bolt", "Crown", Rarity.Pink, 200f, 1.6f),
        new(9, "Fang | Night", "Fang", "Night", Rarity.Knife, 900f, 1.1f),
        new(10, "Sticker | Owl", "sticker", "Owl", Rarity.Gray, 0.5f, 1.0f),
    ]);

    /// <summary>
    /// Lists and rates pair up by position, from gray to knife, so the rates must come in that
    /// order. The sixth list, red, is empty.
    /// </summary>
    public static DropTable Drops(int[] rates) => new([[1, 2, 3, 10], [4, 5], [6], [7], [8], [], [9]], rates);

    public static readonly CaseCollection Case = new(3, "Quarry Case", CaseCollection.GoldCase, 35f, 3600f, 0,
        Drops([560, 250, 120, 45, 16, 6, 3]));

    /// <summary>Free-case timers as a plain map.</summary>
    public sealed class Cooldowns : ICooldowns
    {
        public Dictionary<string, int> Running { get; } = [];
        public bool IsRunning(string key) => Running.ContainsKey(key);
        /// <summary>
        /// `Add` throws on a key already present, so a test fails if the rules restart a timer that
        /// is still running.
        /// </summary>
        public void Start(string key, int seconds) => Running.Add(key, seconds);
    }

    /// <summary>A seeded source that writes down every draw it makes: "i[min,max)" or "f[min,max]".</summary>
    public sealed class Recording(int seed) : IRandomSource
    {
        private readonly SeededRandomSource random = new(seed);
        public List<string> Draws { get; } = [];

        public int Range(int min, int max)
        {
            Draws.Add($"i[{min},{max})");
            return random.Range(min, max);
        }

        public float Range(float min, float max)
        {
            // The invariant format keeps a bound such as 2.5 written with a point under any system
            // culture.
            Draws.Add(FormattableString.Invariant($"f[{min},{max}]"));
            return random.Range(min, max);
        }
    }
}
