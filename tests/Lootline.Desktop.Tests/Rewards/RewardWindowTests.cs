using System.Net;
using System.Text;
using Lootline.Desktop.Tests.Window;
using Lootline.Game.Localization;
using Lootline.Game.Rewards;
using Lootline.Testing;
using Xunit;

namespace Lootline.Desktop.Tests.Rewards;

/// <summary>
/// The reward calendar and the house adverts in the real window, dated by a loopback time service on a
/// Wednesday: today's claim, a missed day claimed through a watched advert, and an advert case opened.
/// </summary>
public class RewardWindowTests
{
    /// <summary>Answers every GET with one date and time.</summary>
    private sealed class TimeService : IDisposable
    {
        private readonly HttpListener listener = new();

        public TimeService(string answer)
        {
            var port = LoopbackPort.Free();
            Url = $"http://127.0.0.1:{port}/time";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                    var body = Encoding.UTF8.GetBytes(answer);
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose() => listener.Close();
    }

    public static readonly TheoryData<string, string> Languages = new() { { "en-US", "en_US" }, { "pt-BR", "pt_BR" }, { "ru-RU", "ru_RU" } };

    // Day items of the week sit side by side, Monday first; x of Monday and Wednesday in reference pixels.
    private const int MondayX = 148, WednesdayX = 476, DayY = 400;

    [Theory]
    [MemberData(nameof(Languages))]
    public void TodayAndAMissedDayAreClaimedAndAnAdvertCaseOpens(string culture, string prefix)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var time = new TimeService("05-03-2025 14:00:00");
        using var game = new GameProcess();
        File.WriteAllText(game.PathIn("settings.json"), $"{{\"timeServiceUrl\": \"{time.Url}\"}}");
        string Shot(string name) => game.PathIn($"shots/{name}.png");
        string Labels(string name) => game.PathIn($"labels/{name}.txt");
        var steps = string.Join("; ",
            "wait-screen Main 30", "frames 10", "click-name TermsConfirmButton", "wait-for RewardDay(Clone) 20", "wait 0.5",
            $"screenshot {Shot("calendar")}", $"dump-labels {Labels("calendar")}",
            $"click-screen {WednesdayX} {DayY}", "frames 5",
            $"click-screen {MondayX} {DayY}", "frames 5", $"screenshot {Shot("retro")}", $"dump-labels {Labels("retro")}",
            "click-name RetroConfirmButton", "wait 1.5", $"screenshot {Shot("advert")}", $"dump-labels {Labels("advert")}",
            "wait 4", "click-name HouseAdvertClose", "frames 5", $"dump-labels {Labels("claimed")}",
            "key Escape", "frames 5",
            // the advert cases are on the third page of the browser, the first of them last on it
            "click-name NextPageButton", "frames 3", "click-name NextPageButton", "wait 3",
            // the advert case's page comes first; its open button plays the advert
            "click-screen 1080 330", "wait 1.5", "click-name OpenCaseButton", "click-name ConfirmOpenButton", "wait 1.5",
            $"screenshot {Shot("case-advert")}", "wait 4.5",
            "click-name HouseAdvertClose", "frames 10", $"dump-labels {Labels("case")}");
        var r = game.Run("--mute", "--lang", culture, "--seed", "3", "--script-inline", steps, "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        var lang = new Language(prefix, file);
        string States(string labels) => string.Join(",", File.ReadAllLines(Labels(labels))
            .Where(l => l.StartsWith("RewardDayStatusText\t", StringComparison.Ordinal)).Select(l => l.Split('\t')[1]));
        string T(string key) => lang.GetText(key)!;

        // the week as the time service dates it: Monday and Tuesday missed, Wednesday today
        Assert.Equal(string.Join(",", T(RewardTexts.Retro), T(RewardTexts.Retro), T(RewardTexts.Receive),
            T(RewardTexts.Incomplete), T(RewardTexts.Incomplete), T(RewardTexts.Incomplete), T(RewardTexts.Incomplete)), States("calendar"));
        // the retro panel names Monday's gold
        Assert.Contains(File.ReadAllLines(Labels("retro")),
            l => l.StartsWith("RetroConfirmText\t", StringComparison.Ordinal) && l.Contains(T(RewardTexts.GoldAmount).Replace("%gold", "100")));
        Assert.Contains(File.ReadAllLines(Labels("advert")), l => l.StartsWith("HouseAdvertTitle\t", StringComparison.Ordinal));
        // both claimed: 250 to start, 100 from Monday's advert (Wednesday gives a sticker)
        Assert.Equal(string.Join(",", T(RewardTexts.Collected), T(RewardTexts.Retro), T(RewardTexts.Collected),
            T(RewardTexts.Incomplete), T(RewardTexts.Incomplete), T(RewardTexts.Incomplete), T(RewardTexts.Incomplete)), States("claimed"));
        Assert.Contains(File.ReadAllLines(Labels("claimed")), l => l.StartsWith("GoldDisplayText\t350", StringComparison.Ordinal));
        // the watched case advert opened the case page
        // (the case's name in the player's language)
        var crate = T("collection_names.12").ToUpper(System.Globalization.CultureInfo.GetCultureInfo(culture));
        Assert.Contains(File.ReadAllLines(Labels("case")), l => l.StartsWith("Title\t", StringComparison.Ordinal) && l.Contains(crate));

        foreach (var name in new[] { "calendar", "retro", "advert", "case-advert" })
        {
            var png = new Png(Shot(name));
            Assert.True(png.DistinctColours(40, 80, 1240, 640) >= 60, $"{culture} {name}: hardly anything is drawn");
        }
        // the advert covers the whole screen: its card border runs along the top
        Assert.False(new Png(Shot("advert")).IsUniform(60, 150, 600, 600), $"{culture}: the advert shows no art");
        KeepShots(culture, game);
    }

    /// <summary>Copies the screenshots next to the test binaries ("screenshots/rewards/CULTURE-NAME.png"), for looking at them.</summary>
    private static void KeepShots(string culture, GameProcess game)
    {
        var target = Path.Combine(AppContext.BaseDirectory, "screenshots", "rewards");
        Directory.CreateDirectory(target);
        foreach (var png in Directory.GetFiles(game.PathIn("shots"), "*.png"))
            File.Copy(png, Path.Combine(target, $"{culture}-{Path.GetFileName(png)}"), overwrite: true);
    }
}
