using Xunit;

namespace Lootline.Server.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartTests
{
    [Fact]
    public async Task A_data_folder_that_cannot_be_written_stops_the_start_with_one_line_naming_it()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-read-only-").FullName;
        try
        {
            using (new Unwritable(folder))
            {
                var (server, answered) = await ServerProcess.StartAsync("--data", folder);
                await using var _ = server;
                Assert.False(answered);
                Assert.Equal(2, await server.ExitCodeAsync());
                var line = Assert.Single(server.Output);
                Assert.StartsWith("stderr: Lootline.Server: The service cannot open its store in the data folder " + folder, line);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
