using System.Runtime.CompilerServices;
using Lootline.Engine.Platform;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Foundation;

/// <summary>The screen's random source as the rules take it: the very same draws, in the same order.</summary>
public sealed class EngineRandom : IRandomSource
{
    private static readonly ConditionalWeakTable<IRandom, EngineRandom> Wrappers = [];

    private readonly IRandom random;

    private EngineRandom(IRandom random) => this.random = random;

    /// <summary>The one wrapper of <paramref name="random"/> (made on first use).</summary>
    public static EngineRandom For(IRandom random) => Wrappers.GetValue(random, r => new EngineRandom(r));

    public int Range(int min, int max) => random.Range(min, max);

    public float Range(float min, float max) => random.Range(min, max);
}
