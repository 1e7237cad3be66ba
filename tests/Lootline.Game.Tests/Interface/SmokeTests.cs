/*
 * Opens the main screen, runs five more frames, checks the title and prints the log.
 */
using Xunit;

namespace Lootline.Game.Tests.Interface;

public class SmokeTests
{
    [Fact]
    public void MainScreenOpens()
    {
        using var host = ShellHost.Create();
        host.Step(5);
        Assert.Equal("COLLECTIONS", host.TextOf("Title"));
        foreach (var l in host.Log.Lines) Console.WriteLine(l);
    }
}
