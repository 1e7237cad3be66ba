using Xunit;

namespace Lootline.Rules.Tests;

public class RulesProjectTests
{
    /// <summary>The rules stand on their own: no engine, no drawing library, no game views underneath.</summary>
    [Fact]
    public void The_rules_reference_no_engine_and_no_drawing()
    {
        var references = typeof(RulesAssembly).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(references, n => n.StartsWith("Lootline.", StringComparison.Ordinal));
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase)
                                             || n.Contains("Skia", StringComparison.OrdinalIgnoreCase));
    }
}
