/*
 * Checks how the time of quitting is stored as text, read at the next start and subtracted from
 * the current time. Tests that need two starts run two scenes on one TempFolder: the first leaves
 * the sysString preference behind and the second reads it. Text that cannot be read makes
 * GetOldDate return DateTime.MinValue, the same result as on a first run.
 */
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

public class DataMasterTests
{
    [Fact]
    public void The_first_run_counts_the_time_away_from_year_one()
    {
        using var scene = new GameScene();
        var clock = scene.Clock;
        Assert.Equal(DateTime.MinValue, clock.GetOldDate());
        Assert.Equal(scene.Host.Clock.Now, clock.GetCurrentDate());
        // Year 1 to 2026 is 2025 years of about 31.56 million seconds, or 63.9e9, so the range
        // fits a host date in the middle of the 2020s.
        Assert.InRange(clock.GetDifference(clock.GetOldDate()).TotalSeconds, 63.8e9, 64.0e9);
    }

    [Fact]
    public void The_quit_time_is_stored_as_a_local_binary_date_and_read_at_the_next_start()
    {
        using var folder = new TempFolder();
        // The extra ticks, about 0.12 s, show that fractions of a second survive the round trip.
        var quitAt = new DateTime(2027, 3, 9, 22, 15, 7, DateTimeKind.Local).AddTicks(1234567);
        using (var first = new GameScene(folder.Path, now: quitAt))
            first.World.Quit();
        using var second = new GameScene(folder.Path, now: quitAt.AddHours(5));
        var text = second.Host.Prefs.GetString("sysString");
        // A local date in binary form is its UTC ticks with the top bit set. That bit makes the
        // signed number negative, hence the leading minus sign checked below.
        var expected = unchecked((long)((ulong)quitAt.ToUniversalTime().Ticks | 0x8000000000000000UL));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.StartsWith("-", text);
        Assert.Equal(quitAt, second.Clock.GetOldDate());
        // Comparing two DateTime values looks at the ticks and ignores the kind, so the kind needs
        // its own check.
        Assert.Equal(DateTimeKind.Local, second.Clock.GetOldDate().Kind);
        Assert.Equal(TimeSpan.FromHours(5), second.Clock.GetDifference(second.Clock.GetOldDate()));
    }

    [Fact]
    public void Differences_are_signed()
    {
        using var scene = new GameScene();
        var a = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var b = a.AddSeconds(90.5);
        Assert.Equal(TimeSpan.FromSeconds(90.5), scene.Clock.GetDifference(a, b));
        Assert.Equal(-scene.Clock.GetDifference(a, b), scene.Clock.GetDifference(b, a));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("12.5")]
    public void An_unreadable_quit_time_is_the_earliest_date(string stored)
    {
        using var folder = new TempFolder();
        // This scene is neither stepped nor told to quit, since quitting would store a date over
        // the text under test.
        using (var first = new GameScene(folder.Path, start: false))
        {
            first.Host.Prefs.SetString("sysString", stored);
            first.Host.Prefs.Save();
        }
        using var second = new GameScene(folder.Path);
        Assert.Equal(DateTime.MinValue, second.Clock.GetOldDate());
        // The same text raises an error here: GetDateFromString lets the format error through,
        // while GetOldDate turns it into the earliest date.
        Assert.Throws<FormatException>(() => second.Clock.GetDateFromString(stored));
    }

    [Fact]
    public void Decoding_keeps_the_instant_and_shows_it_in_local_time()
    {
        var instant = new DateTime(2025, 7, 1, 10, 0, 0, DateTimeKind.Utc);
        var local = DataMaster.DecodeBinaryText(DataMaster.ToBinaryText(instant.ToLocalTime()));
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(instant, local.ToUniversalTime());
        // a UTC value keeps its kind
        Assert.Equal(instant, DataMaster.DecodeBinaryText(instant.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
