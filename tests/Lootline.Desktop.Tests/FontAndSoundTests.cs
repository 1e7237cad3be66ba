/*
 * Checks the fonts, glyph lists and synthesised sounds the desktop build uses, without opening a
 * window. The font tests compare the two code point lists, one for the interface and one for
 * names, with each other, with the glyphs in the font files, and with what text layout draws for
 * names in several scripts. The sound tests render samples by key, then measure length, level and
 * the loop joint. The WAV test reads the encoded bytes back field by field, so any change to the
 * header layout or the sample scaling shows there.
 */
using Lootline.Desktop.Art;
using Lootline.Desktop.Audio;
using SkiaSharp;
using Xunit;

namespace Lootline.Desktop.Tests;

public class FontFilesTests
{
    [Fact]
    public void Font_files_and_licence_ship_with_the_build()
    {
        foreach (var path in new[] { FontFiles.Regular, FontFiles.Bold })
        {
            Assert.True(File.Exists(path), path);
            // FromFile parses the file, so one that exists but is not a readable font fails at the
            // null check below.
            using var face = SKTypeface.FromFile(path);
            Assert.NotNull(face);
        }
        Assert.True(File.Exists(Path.Combine(FontFiles.Directory, "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void Code_points_cover_the_interface_alphabets_once_each_in_order()
    {
        var points = FontFiles.CodePoints();
        // Sorting and removing duplicates must give the same sequence back, which tests order and
        // uniqueness in one comparison.
        Assert.Equal(points.OrderBy(p => p).Distinct(), points);
        var names = FontFiles.NameCodePoints();
        Assert.Equal(names.OrderBy(p => p).Distinct(), names);
        Assert.Empty(names.Intersect(points)); // a name's glyph is looked for where the interface's is missing
        // Both ends of each range are included. 127 falls in the gap between 126 and 160, and is
        // asserted absent below.
        foreach (var range in new[] { (32, 126), (160, 255), (256, 383), (1024, 1119) })
            for (var c = range.Item1; c <= range.Item2; c++)
                Assert.Contains(c, points);
        foreach (var c in "ЖжЁёЯя…•—–№«»€✓") Assert.Contains((int)c, points);
        Assert.DoesNotContain(127, points);
    }

    // Names may be written in any script the fonts cover: every glyph their layout draws is baked.
    [Theory]
    [InlineData("דָּנִיֵּאל כֹּהֵן")]
    [InlineData("محمد عبد الله")]
    [InlineData("لا إله ﻷ آمنة")]
    [InlineData("پگاه چوبک ژاله کیانی")]
    [InlineData("Zoë q\u0301 n\u0303 a\u0308\u0301 ñ")]
    public void Every_glyph_a_name_in_these_scripts_draws_is_baked(string name)
    {
        var points = FontFiles.CodePoints().Concat(FontFiles.NameCodePoints()).ToHashSet();
        var layout = Lootline.Desktop.Rendering.TextLayout.Layout(Lootline.Engine.Widgets.RichText.Parse(name), 20, 20, false, false, false,
            Lootline.Engine.Widgets.TextAlign.Left, 1, 1000, 40, new Even());
        // The glyphs the layout puts out are checked, not the characters of the name, since layout
        // may draw a different code point from the one typed.
        var missing = layout.Glyphs.Select(g => g.CodePoint).Where(c => !points.Contains(c)).Distinct().ToList();
        Assert.True(missing.Count == 0, "not baked: " + string.Join(", ", missing.Select(c => $"U+{c:X4}")));
    }

    /// <summary>
    /// Every glyph is half the text size wide, 10 at size 20, so the layout test needs no font file
    /// for its measurements.
    /// </summary>
    private sealed class Even : Lootline.Desktop.Rendering.IGlyphMetrics
    {
        public float Advance(int codePoint, bool bold, float size) => size / 2;
    }

    [Fact]
    public void Every_listed_code_point_has_a_glyph_in_both_fonts()
    {
        foreach (var path in new[] { FontFiles.Regular, FontFiles.Bold })
        {
            using var face = SKTypeface.FromFile(path);
            using var font = new SKFont(face);
            // GetGlyph gives 0 for a character the font has no glyph for.
            var missing = FontFiles.CodePoints().Concat(FontFiles.NameCodePoints()).Where(c => font.GetGlyph(c) == 0).ToList();
            Assert.True(missing.Count == 0, $"{Path.GetFileName(path)} lacks {string.Join(", ", missing.Select(c => $"U+{c:X4}"))}");
        }
    }
}

public class SoundSynthTests
{
    /// <summary>
    /// Sound key, then the shortest and longest length allowed in seconds, both inclusive.
    /// </summary>
    public static TheoryData<string, double, double> Lengths => new()
    {
        { "case_open", 0.6, 1.0 },
        { "tick", 0.015, 0.04 },
        { "drop_rare", 1.2, 1.8 },
        { "drop_common", 0.4, 0.8 },
        { "click", 0.025, 0.06 },
        { "coin", 0.12, 0.3 },
        { "levelup", 0.8, 1.3 },
        { "reveal", 0.9, 1.3 },
        { "music", 16, 30 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sounds_are_deterministic_audible_in_range_and_about_the_right_length(string key, double minSeconds, double maxSeconds)
    {
        const int rate = 22050;
        var a = SoundSynth.Render(key, rate);
        var b = SoundSynth.Render(key, rate);
        // Compared sample by sample: a render that drew on unseeded randomness would fail here.
        Assert.Equal(a, b);
        // Samples divided by rate give seconds: at 22050, "tick" may have 331 to 882 samples.
        Assert.InRange(a.Length / (double)rate, minSeconds, maxSeconds);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Max(Math.Abs) > 0.3f, "too quiet");
        Assert.True(Math.Abs(a[0]) < 0.05f, "starts with a pop");
    }

    [Fact]
    public void Sound_length_follows_the_sample_rate()
    {
        var low = SoundSynth.Render("coin", 22050);
        var high = SoundSynth.Render("coin", 44100);
        // Twice the rate must give twice the samples, give or take two for rounding.
        Assert.InRange(high.Length, low.Length * 2 - 2, low.Length * 2 + 2);
    }

    [Fact]
    public void Music_loops_without_a_click()
    {
        var s = SoundSynth.Render("music", 22050);
        var steps = new List<float>(s.Length);
        for (var i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // With the steps sorted upwards, this is the one 99% of the way along: of 1000 steps,
        // index 990. A few extreme jumps therefore do not raise the limit.
        var typicalLargeStep = steps[(int)(steps.Count * 0.99)];
        // When the music repeats, the last sample is followed by the first, so that jump is
        // measured like any other step.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typicalLargeStep, $"jump at the loop point {Math.Abs(s[0] - s[^1])} vs {typicalLargeStep}");
    }

    [Fact]
    public void Unknown_sound_gives_no_samples() => Assert.Empty(SoundSynth.Render("explosion", 44100));

    [Fact]
    public void Wav_has_a_16_bit_mono_pcm_header_and_clamped_samples()
    {
        // Six samples of two bytes make 12 bytes after the 44-byte header. The last two samples
        // lie outside -1 to 1 to exercise the clamping.
        var wav = SoundSynth.ToWav16([0f, 1f, -1f, 0.5f, 2f, -3f], 32000);
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself: 56 - 8 = 48.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(16, BitConverter.ToInt32(wav, 16));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(32000, BitConverter.ToInt32(wav, 24));
        // Bytes per second: 32000 samples of 2 bytes, one channel.
        Assert.Equal(64000, BitConverter.ToInt32(wav, 28));
        Assert.Equal(2, BitConverter.ToInt16(wav, 32));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        Assert.Equal(12, BitConverter.ToInt32(wav, 40));
        // The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // which must round to 16384 rather than be cut off, and 2 and -3 end at the same values as
        // 1 and -1.
        short[] expected = [0, 32767, -32767, 16384, 32767, -32767];
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BitConverter.ToInt16(wav, 44 + i * 2));
    }
}
