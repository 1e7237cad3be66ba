using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Tests;

/// <summary>A headless host with one empty screen open, for building small scenes in tests.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(Action<World>? build = null, HeadlessOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Host.Register("test", w => build?.Invoke(w));
        Host.Open("test");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public void Dispose() => Host.Dispose();
}

/// <summary>A shared list of hook names (a plain object, so copies of a recorder share it).</summary>
internal sealed class HookLog : List<string>
{
}

/// <summary>Records the hooks it receives into a shared log, tagged with its name.</summary>
internal sealed class Recorder : Component
{
    public HookLog log = [];
    public string id = "";

    protected internal override void Awake() => log.Add(id + ".Awake");
    protected internal override void OnEnable() => log.Add(id + ".OnEnable");
    protected internal override void Start() => log.Add(id + ".Start");
    protected internal override void Update(float deltaTime) => log.Add(id + ".Update");
    protected internal override void OnDisable() => log.Add(id + ".OnDisable");
    protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => log.Add(id + ".Pause:" + paused);
    protected internal override void OnApplicationQuit() => log.Add(id + ".Quit");
}
