using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Game.Composition;

namespace Lootline.Benchmarks.Save;

/// <summary>The main screen's "GameManager" alone in a headless host, with the shipped content and the default settings.</summary>
internal sealed class GameManagerBench : IDisposable
{
    public GameManagerBench()
    {
        Host = new HeadlessHost();
        SceneObject? manager = null;
        Host.Register("Main", w => manager = GameManagerSetup.Build(w, ContentCatalog.Load(), GameSettings.Defaults));
        Host.Open("Main");
        Host.Step();
        Player = manager!.GetComponent<Player>()!;
        Weapons = manager.GetComponent<WeaponManager>()!;
    }

    public HeadlessHost Host { get; }
    public Player Player { get; }
    public WeaponManager Weapons { get; }

    /// <summary>Adds <paramref name="count"/> owned items: ids 1 to 300 over twelve collections, one in twenty a plain one.</summary>
    public void FillInventory(int count)
    {
        for (var i = 0; i < count; i++)
            Player.inventory.Add(string.Create(CultureInfo.InvariantCulture, $"{(i % 20 == 0 ? 0 : 1)}:{i % 300 + 1}:{3.5f + i * 0.37f}:{i % 12}"));
    }

    public void Dispose() => Host.Dispose();
}
