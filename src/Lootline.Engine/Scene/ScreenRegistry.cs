namespace Lootline.Engine.Scene;

/// <summary>Screens by name: each is a function that builds its objects and components into an empty world.</summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<World> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"No screen named \"{name}\".");

    public IEnumerable<string> Names => builders.Keys;
}
