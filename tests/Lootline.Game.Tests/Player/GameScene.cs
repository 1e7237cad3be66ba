using System.Globalization;
using System.Text.Json.Nodes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Game.Composition;

namespace Lootline.Game.Tests;

/// <summary>
/// The main screen's "GameManager" in a headless host, optionally with other objects built before or after it.
/// The data folder can be shared between runs (a second scene on the same folder is the next start of the game).
/// </summary>
internal sealed class GameScene : IDisposable
{
    public static readonly ContentCatalog Content = ContentCatalog.Load();

    public GameScene(string? dataPath = null, Action<World>? after = null, bool start = true, DateTime? now = null, int seed = 12345)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataPath = dataPath, Now = now, Seed = seed });
        Host.ClockFollowsFrames = false;
        Host.Register("Main", w =>
        {
            Manager = GameManagerSetup.Build(w, Content, GameSettings.Defaults);
            after?.Invoke(w);
        });
        Host.Open("Main");
        if (start) Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Manager { get; private set; } = null!;
    public Game.Player.Player Player => Manager.GetComponent<Game.Player.Player>()!;
    public CollectionTimers Timers => Manager.GetComponent<CollectionTimers>()!;
    public DataMaster Clock => Manager.GetComponent<DataMaster>()!;
    public WeaponManager Weapons => Manager.GetComponent<WeaponManager>()!;
    public string SavePath => Path.Combine(Host.Files.DataPath, "player.json");

    /// <summary>The clear save document in the file, once the autosaves being written have landed.</summary>
    public JsonObject ReadSaveDocument()
    {
        Player.WaitForSaves();
        return (JsonObject)JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(SavePath)))!;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A data folder that outlives one host, for tests of a second start.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lootline-run-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Runs a piece of code under another number format.</summary>
internal static class WithCulture
{
    public static T Run<T>(string name, Func<T> body)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return body(); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    public static void Run(string name, Action body) => Run(name, () => { body(); return 0; });
}

/// <summary>Stands in for the language manager: the messages an item needs.</summary>
internal sealed class FakeMessages : Component, IMessageSource
{
    public string? GetMessage(string key) => key == "currency" ? " G" : null;
}
