namespace Lootline.Contracts;

/// <summary>A handle on the contracts assembly, for code that must name it.</summary>
public static class ContractsAssembly;
