namespace Lootline.Rules;

/// <summary>A handle on the rules assembly, for code that must name it (tests, reflection over the rules).</summary>
public static class RulesAssembly;
