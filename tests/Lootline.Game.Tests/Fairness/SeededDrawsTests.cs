using Lootline.Engine.Platform;
using Lootline.Rules.Fairness;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

public sealed class SeededDrawsTests
{
    /// <summary>A seeded run recorded on the engine's random source plays the same once the roll takes the rules' draws.</summary>
    [Fact]
    public void The_rules_seeded_draws_repeat_the_engines_seeded_random_source()
    {
        var engine = new SeededRandom(2026);
        var rules = new SeededDraws(2026);
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(engine.Range(0, 1000), rules.Range(0, 1000));
            Assert.Equal(engine.Range(5f, 45f), rules.Range(5f, 45f));
            Assert.Equal(engine.Range(3, 3), rules.Range(3, 3));
        }
    }
}
