using Lootline.Engine.Hosting;
using Lootline.Game.Cases;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>
/// Steady frames make (almost) no garbage: the main screen with its collection badges, an idle case page and a
/// strip rolling. What is left is the interface's refresh every 10 seconds and the free-case wait line made
/// again once a second, a few bytes a frame on average; a per-frame text or list made again shows up as tens
/// or hundreds.
/// </summary>
public sealed class FrameAllocationTests
{
    private const int WarmUp = 300, Measured = 600;
    private const double MostBytesPerFrame = 6;

    [Theory]
    [InlineData("main screen")]
    [InlineData("idle case page")]
    [InlineData("roll")]
    public void Steady_frames_allocate_next_to_nothing(string scene)
    {
        using var host = ShellHost.Create();
        host.Step(120);
        CaseScript? cases = null;
        if (scene != "main screen")
        {
            host.World.FindObjectOfType<CollectionManager>()!.parent!.Children[0].GetComponent<CollectionScript>()!.Inspect();
            host.Step(2);
            cases = host.Get("CaseScreen").GetComponent<CaseScript>()!;
        }
        if (scene == "roll")
        {
            host.Player().IncreaseGold(1_000_000);
            cases!.OpenCase();
            host.Step(2);
            Assert.True(host.Player().openingCase);
        }
        var drained = new List<Lootline.Engine.Widgets.AudioRequest>();
        void Frame()
        {
            // the strip stays in the fast part of its roll, so it never stops
            if (cases?.Playback is { Elapsed: > 2 } play) play.Restart();
            host.Step();
            host.World.Audio.DrainInto(drained);
            host.World.Audio.History.Clear();
        }
        for (var i = 0; i < WarmUp; i++) Frame();
        // the best of three stretches: work finished by other threads (the history's writes) lands on this
        // one at times of its own, while bytes made every frame show in every stretch
        var perFrame = double.MaxValue;
        for (var stretch = 0; stretch < 3; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Measured; i++) Frame();
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured);
        }
        Assert.True(perFrame < MostBytesPerFrame, $"{scene}: {perFrame:0.0} B a frame");
    }
}
