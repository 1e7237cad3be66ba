/*
 * Runs each reader of outside text on thousands of damaged inputs and checks that it either loads
 * them or fails in its agreed way. Mutated turns a valid text into a generator of broken ones
 * through Mutate, and Fuzz feeds those to a property, a callback that throws when a rule is
 * broken. Where files are involved, the property also saves again and checks that the result loads
 * and that refused content was kept aside. Several properties reuse one folder or scene for all
 * their cases, so they clear leftovers first and must run one at a time.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.Robustness;

/// <summary>
/// Every reader of outside text, fed mutated and random inputs: it loads or reports, never throws anything
/// else, and never lets a good file be replaced without a kept copy. The cases are drawn from a fixed seed;
/// with LOOTLINE_FUZZ_SECONDS set (bench/fuzz) each reader runs that long on fresh random seeds instead and a
/// failure is shrunk and printed with its seed.
/// </summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// Readers that need disk work or encryption for each case run a fraction of this: 250 for the
    /// save file and 1000 for the preferences.
    /// </summary>
    private const int Cases = 2000;

    // ---- the readers ----

    [Fact]
    public void The_save_document_reader_loads_or_reports()
    {
        Fuzz(Mutated(ValidSave), text =>
        {
            try
            {
                var d = SaveDocument.Parse(text);
                // A number such as 1e309 can overflow to infinity while parsing, so a document
                // that loads must also have finite amounts. FormatException is the only refusal
                // allowed; another exception fails the case.
                Assert.True(float.IsFinite(d.gold) && float.IsFinite(d.exp) && float.IsFinite(d.maxGold) && float.IsFinite(d.goldGasto));
            }
            catch (FormatException) { }
        }, Cases, seed: 1);
    }

    [Fact]
    public void The_time_answer_reader_reads_a_date_or_reports()
    {
        Fuzz(Gen.OneOf(Mutated("05-03-2025 14:00:00"), Gen.String), text =>
        {
            try
            {
                var time = Game.Rewards.RewardViewScript.ReadServerTime(text);
                // Writing the date back must give the very same text, so the reader may accept
                // nothing looser than this format. "5-3-2025 14:00:00" read as a date would fail,
                // since it comes back as "05-03-2025 14:00:00".
                Assert.Equal(text, time.ToString("dd-MM-yyyy HH:mm:ss", CultureInfo.InvariantCulture));
            }
            catch (FormatException) { }
        }, Cases, seed: 11);
    }

    [Fact]
    public void A_save_file_loads_or_is_kept_aside_before_the_next_save()
    {
        using var scene = new GameScene();
        var folder = scene.Host.Files.DataPath;
        var gen = Gen.Select(Mutated(ValidSave), Gen.Bool);
        Fuzz(gen, input =>
        {
            var (clear, encrypted) = input;
            // The loader takes both clear and encrypted saves, so both forms are tried with the
            // same damage inside.
            var stored = encrypted ? DataEncryptor.Encrypt(clear) : clear;
            // The scene is shared by all cases, and a copy left by an earlier one would break the
            // count below.
            foreach (var f in Directory.GetFiles(folder, "player.json.damaged-*")) File.Delete(f);
            WriteFile(scene.SavePath, stored);
            var loaded = true;
            try
            {
                scene.Player.LoadPlayer(null);
            }
            catch (FormatException)
            {
                loaded = false;
            }
            // This save overwrites the file, so after a failed load the old content must have been
            // copied aside by the time it finishes.
            scene.Player.SavePlayer(false);
            var aside = Directory.GetFiles(folder, "player.json.damaged-*");
            // Compared as bytes, with the text encoded as WriteFile does it. Halves of character
            // pairs are replaced alike on both sides and do not count as a difference.
            if (loaded) Assert.Empty(aside);
            else Assert.Equal(Encoding.UTF8.GetBytes(stored), File.ReadAllBytes(Assert.Single(aside)));
            SaveDocument.Parse(DataEncryptor.Decrypt(File.ReadAllText(scene.SavePath))); // what was written loads
        }, Cases / 8, seed: 2);
    }

    [Fact]
    public void The_item_text_reader_parses_or_refuses()
    {
        var gen = Gen.OneOf(Mutated("1:7:12.5:0"), Mutated("0:301:1,25:11"), Gen.String);
        Fuzz(gen, text =>
        {
            // The two entry points must agree: Parse succeeds exactly when TryParse says yes, and
            // otherwise throws FormatException.
            var ok = ItemString.TryParse(text, out _);
            try
            {
                ItemString.Parse(text);
                Assert.True(ok);
            }
            catch (FormatException)
            {
                Assert.False(ok);
            }
        }, Cases, seed: 3);
    }

    [Fact]
    public void The_preferences_load_and_save_and_keep_a_copy_of_what_they_drop()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        var valid = "{\n  \"language\": {\"text\": \"pt_BR\"},\n  \"adsTimer\": {\"int\": 30},\n  \"onlineBot\": {\"float\": 12.5},\n  \"sysString\": {\"text\": \"-8584458211111111111\"}\n}";
        Fuzz(Mutated(valid), text =>
        {
            // Clears the kept copies as well as the preferences file, so what is found below
            // belongs to this case.
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            WriteFile(path, text);
            var log = new MemoryLog();
            var prefs = new JsonPrefsStore(path, log);
            // The values do not matter here. An edit may have changed an entry's type or removed
            // it, and reading it must still not throw.
            _ = (prefs.GetString("language"), prefs.GetInt("adsTimer"), prefs.GetFloat("onlineBot"));
            prefs.SetInt("gameOpenCounter", 1);
            prefs.Save();
            var kept = Directory.GetFiles(folder.Path, "prefs.json.damaged-*");
            // Either a copy exists and matches the input byte for byte, or nothing may have been
            // logged as dropped or damaged. A loss without a copy fails the case.
            if (kept.Length > 0) Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(kept[0]));
            else Assert.DoesNotContain(log.Lines, l => l.Contains("dropped") || l.Contains("damaged"));
            Assert.Equal(1, new JsonPrefsStore(path, log).GetInt("gameOpenCounter")); // what was written loads
        }, Cases / 2, seed: 4);
    }

    [Fact]
    public void The_settings_load_or_fall_back_to_the_shipped_ones()
    {
        using var folder = new TempFolder();
        var files = new DiskFileSystem(folder.Path);
        var valid = "{\"saveEncryption\": {\"password\": \"abc123\", \"salt\": \"00ff10\"}, \"websiteUrl\": \"https://example.org/\", \"leaderboards\": {\"a\": \"b\"}}";
        Fuzz(Mutated(valid), text =>
        {
            WriteFile(Path.Combine(folder.Path, GameSettings.FileName), text);
            var settings = GameSettings.Load(files, new MemoryLog());
            // A reported problem means that the shipped settings are in force; a file without one
            // may have changed the password.
            if (settings.Problem != null) Assert.Equal(GameSettings.Defaults.SavePassword, settings.SavePassword);
            // An odd password or salt that was accepted would otherwise show up only when the game
            // saves.
            DataEncryptor.Encrypt("{}", settings); // whatever loaded can encrypt a save
        }, Cases, seed: 5);
    }

    [Fact]
    public void Language_files_and_bodies_load_or_are_refused_and_look_ups_never_throw()
    {
        var valid = BuiltInLanguages.Read("ru_RU");
        // The full Russian file covers real content, while in the tiny one a few edits are far
        // more likely to hit the structure than a message.
        var gen = Gen.OneOf(Mutated(valid, maxEdits: 4), Mutated("{\"name\":\"N\",\"version\":\"1.2\",\"messages\":{\"home\":\"H\",\"upgradeUI\":{\"tap\":{\"title\":\"T\"}}}}"));
        Fuzz(gen, text =>
        {
            if (!LanguageFile.TryParse(text, out var file, out var problem))
            {
                Assert.False(string.IsNullOrEmpty(problem));
                return;
            }
            // A file that was accepted must also build a Language and answer every key without
            // throwing, whether or not the key is there. A refused one must give a reason.
            var language = new Language("fz", file);
            foreach (var key in MessageKeys.All) language.GetText(key);
            LanguageManager.TryReadVersion(language.version, out _);
        }, Cases, seed: 6);
    }

    [Fact]
    public void The_free_case_timers_text_loads_or_is_ignored()
    {
        using var scene = new GameScene();
        // The last login is set before any timers load: three minutes before the scene's clock, in
        // the game's own text form.
        scene.Player.lastLogin = DataMaster.ToBinaryText(scene.Host.Clock.Now.AddMinutes(-3));
        Fuzz(Mutated("{\"CID#3\": 3541, \"skipCollection\": 12, \"CID#1\": -4}"), text =>
        {
            scene.Timers.LoadFromJson(text);
            Assert.True(scene.Timers.loaded);
        }, Cases, seed: 7);
    }

    // ---- inputs ----

    private static readonly string ValidSave =
        "{\"name\":\"Ann\",\"tapMgLvl\":2,\"tapCritical\":1,\"level\":4,\"exp\":120.5,\"gold\":900.25,\"terms\":1,\"gasto\":40," +
        "\"maxgold\":950,\"casescount\":12,\"anuncios\":1,\"arcanes\":0,\"crafted\":2,\"knifes\":1,\"profilePhoto\":3,\"medal\":-1," +
        "\"volume\":0.5,\"musicVolume\":0.25,\"timers\":\"{\\\"CID#3\\\":120}\",\"lastLogin\":\"-8584458211111111111\"," +
        "\"patch_notes\":\"1.0.0\",\"receivedRewards\":[1,2],\"receivedRewardsCount\":2,\"itemsCount\":3," +
        "\"inventory\":[\"1:7:12.5:0\",\"0:44:3.75:2\",\"1:301:0.5:11\"]}";

    // Pieces that break readers in interesting ways: structure, escapes, halves of character pairs, numbers
    // past every range, and texts of the other number formats.
    private static readonly string[] Tokens =
    [
        "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true", "\"\\ud800\"", "\\udc00", "\\u0000", "NaN", "\"NaN\"",
        "\"Infinity\"", "1e309", "-1e309", "1e39", "9999999999999", "-0", "0.0000001", "\"1,5\"", "\"x\"", "é", "😀",
        "\"name\":\"B\"", "\"gold\":", "\"itemsCount\":99", "\"lastLogin\":\"now\"", "{\"int\":", "{\"float\":", "{\"text\":",
    ];

    /// <summary>A valid text with 1 to <paramref name="maxEdits"/> random edits (inserts, cuts, copies of a stretch, swaps).</summary>
    internal static Gen<string> Mutated(string valid, int maxEdits = 6) =>
        Gen.Int[0, int.MaxValue].Array[1, maxEdits].Select(edits => Mutate(valid, edits));

    /// <summary>
    /// One number drives a whole edit: the remainder by 6 picks the kind, the quotient by 7 its
    /// argument, and the remainder by length plus one the position. For 10 characters and the
    /// number 7, that is kind 1, argument 1, position 7, so two characters are cut and 8 remain.
    /// Edits apply in turn, each to the result of the one before.
    /// </summary>
    private static string Mutate(string text, int[] edits)
    {
        var sb = new StringBuilder(text);
        foreach (var e in edits)
        {
            // Adding one lets the position fall just behind the last character, so text can be
            // appended, and keeps the division valid when earlier edits have emptied the text.
            var pos = (int)((uint)e % (uint)(sb.Length + 1));
            var arg = e / 7;
            switch (e % 6)
            {
                case 0:
                    sb.Insert(pos, Tokens[arg % Tokens.Length]);
                    break;
                case 1:
                    // Cuts 1 to 12 characters, or what is left after the position, which is none
                    // at the very end.
                    sb.Remove(pos, Math.Min(1 + arg % 12, sb.Length - pos));
                    break;
                case 2: // a copy of a stretch: repeated keys and members
                    var len = Math.Min(1 + arg % 40, sb.Length - pos);
                    sb.Insert(pos, sb.ToString(pos, len));
                    break;
                case 3:
                    // The new character stays below 0x3000, so this edit makes no half of a
                    // character pair; those come from the tokens as escapes or from cutting a pair
                    // apart. At the end there is no character to replace.
                    if (pos < sb.Length) sb[pos] = (char)(arg % 0x3000);
                    break;
                case 4:
                    // Cuts off everything after the position, like a file whose writing stopped
                    // midway.
                    sb.Length = pos;
                    break;
                default:
                    // Looks for the next digit from the position on and puts a token in front of
                    // it, which spoils numbers more often than a random position would: "-0"
                    // before 900.25 gives -0900.25. Without a digit ahead, the text stays as it
                    // is.
                    var digit = sb.ToString().IndexOfAny("0123456789".ToCharArray(), Math.Min(pos, sb.Length));
                    if (digit >= 0) sb.Insert(digit, Tokens[arg % Tokens.Length]);
                    break;
            }
        }
        return sb.ToString();
    }

    // A file as a program or a disk would leave it: UTF-8, with any half of a character pair replaced.
    private static void WriteFile(string path, string text) => File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    // ---- running ----

    internal static void Fuzz<T>(Gen<T> gen, Action<T> property, int cases, ulong seed)
    {
        // Only plain digits above zero switch to the timed run. NumberStyles.None refuses signs
        // and spaces, so "-5" or " 5" leaves the fixed cases in use.
        if (int.TryParse(Environment.GetEnvironmentVariable("LOOTLINE_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
        {
            // One thread only, because properties delete and rewrite the same files and share a
            // scene between cases.
            gen.Sample(property, time: seconds, threads: 1, writeLine: s => Console.Error.WriteLine(s));
            return;
        }
        // A generator made from the same seed gives the same inputs on each run, so a failing case
        // number can be reproduced. Changing Tokens, the edits or a valid text changes the cases.
        var pcg = new PCG(1u, seed);
        for (var i = 0; i < cases; i++)
        {
            var input = gen.Generate(pcg, null, out _);
            try
            {
                property(input);
            }
            catch (Exception e)
            {
                // Inputs are not shrunk on this path, so the message carries the case number, the
                // seed and the whole input, with the first exception kept inside.
                throw new InvalidOperationException($"Case {i} of seed {seed} fails for input {Check.Print(input)}: {e.Message}", e);
            }
        }
    }
}
