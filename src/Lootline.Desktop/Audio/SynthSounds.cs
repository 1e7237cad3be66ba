/*
 * Turns a sound key into mono float samples by adding up sine waves and filtered noise, and packs
 * samples into WAV bytes. A recipe method allocates a silent buffer, lets helpers such as Bell or
 * NoiseBurst add voices at given times, then applies any echo before the fade-out, so that cut-off
 * repeats still end at zero. Render picks the recipe, then ramps the start and scales the peak
 * last, since summed voices may pass 1. Noise generators are created per call with fixed seeds, so
 * renders on several threads share no changing state.
 */
namespace Lootline.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesised in code: mono samples in [-1, 1], the same for the same key and rate.
/// Keys: "case_open", "tick", "drop_rare", "drop_common", "click", "coin", "levelup", "reveal" and "music" (a seamless loop).
/// </summary>
public static class SoundSynth
{
    public static IReadOnlyList<string> Keys { get; } = ["case_open", "tick", "drop_rare", "drop_common", "click", "coin", "levelup", "reveal", "music"];

    /// <summary>Length of the music loop in seconds.</summary>
    public const double MusicSeconds = 24.0;

    /// <summary>Renders a sound; an unknown key gives no samples.</summary>
    public static float[] Render(string key, int sampleRate)
    {
        // Buffer lengths are rate times seconds, so a negative rate would ask for a negative array
        // size and throw.
        sampleRate = Math.Clamp(sampleRate, 8000, 192000);
        var samples = key switch
        {
            "case_open" => CaseOpen(sampleRate),
            "tick" => Tick(sampleRate),
            "drop_rare" => DropRare(sampleRate),
            "drop_common" => DropCommon(sampleRate),
            "click" => Click(sampleRate),
            "coin" => Coin(sampleRate),
            "levelup" => LevelUp(sampleRate),
            "reveal" => Reveal(sampleRate),
            "music" => SynthMusic.Render(sampleRate, MusicSeconds),
            _ => [],
        };
        // The music skips the ramp because its end runs on into its start, and a dip to zero would
        // be heard at each repeat. At 48000 Hz the ramp covers 72 samples.
        if (key != "music") FadeIn(samples, sampleRate, 0.0015);
        // Scaling to a fixed peak means the gains inside a recipe set only the balance between its
        // voices, not the final loudness.
        Normalize(samples, key == "music" ? 0.7f : 0.9f);
        return samples;
    }

    /// <summary>Wraps samples as a 16-bit PCM mono WAV file in memory.</summary>
    public static byte[] ToWav16(float[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        // The stream writes straight into this array and cannot grow it, so the 44 header bytes
        // and two bytes per sample must match what is written below.
        var wav = new byte[44 + dataBytes];
        using var ms = new MemoryStream(wav);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        // Bytes per second: one channel of two bytes per sample, so 44100 Hz gives 88200. It must
        // agree with the block size and bit depth written next.
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Without the clamp a sample above 1 could overflow the short and flip sign. With it,
            // 1 becomes 32767 and -1 becomes -32767.
            var v = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(v * 32767f));
        }
        return wav;
    }

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        // An empty or silent buffer stays as it is, which avoids dividing by a peak of zero.
        if (max < 1e-6f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * k, -1f, 1f);
    }

    private static float[] Buffer(int rate, double seconds) => new float[(int)(rate * seconds)];

    /// <summary>
    /// Adds a decaying sine to what the buffer already holds. The drop is the share of the pitch
    /// lost, in a straight line, over four decay times: 120 Hz with drop 0.4 and decay 0.06 reaches
    /// 72 Hz after 0.24 s.
    /// </summary>
    private static void Click(float[] buf, int rate, double at, double freq, double decay, double gain, double drop = 0)
    {
        var start = (int)(at * rate);
        var phase = 0.0;
        for (var i = start; i < buf.Length; i++)
        {
            var t = (i - start) / (double)rate;
            var env = Math.Exp(-t / decay);
            if (env < 1e-4) break;
            // Phase is accumulated step by step because the frequency changes; computing it from t
            // alone would bend the pitch wrongly.
            phase += 2 * Math.PI * freq * (1 - drop * Math.Min(1, t / (decay * 4))) / rate;
            buf[i] += (float)(Math.Sin(phase) * env * gain);
        }
    }

    private static void NoiseBurst(float[] buf, int rate, double at, double decay, double gain, double brightness, SynthNoise noise)
    {
        var start = (int)(at * rate);
        var lp = 0.0;
        var prev = 0.0;
        for (var i = start; i < buf.Length; i++)
        {
            var t = (i - start) / (double)rate;
            var env = Math.Exp(-t / decay);
            if (env < 1e-4) break;
            var n = noise.Next();
            // A one-pole low-pass: brightness near 1 lets the noise through almost unchanged, near
            // 0 leaves a dull rumble. The difference between successive outputs then puts back
            // some high end.
            lp += brightness * (n - lp);
            var hp = lp - prev;
            prev = lp;
            buf[i] += (float)((lp * 0.5 + hp) * env * gain);
        }
    }

    /// <summary>A bell-like tone: a few inharmonic partials, each fading at its own pace.</summary>
    private static void Bell(float[] buf, int rate, double at, double freq, double decay, double gain)
    {
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, 1), (2.0, 0.45, 0.6), (2.76, 0.3, 0.45), (4.07, 0.15, 0.3), (5.4, 0.08, 0.2)];
        var start = (int)(at * rate);
        for (var i = start; i < buf.Length; i++)
        {
            var t = (i - start) / (double)rate;
            var attack = Math.Min(1, t / 0.004);
            var sum = 0.0;
            foreach (var (ratio, amp, pd) in partials)
            {
                // Partials near or above half the sample rate would fold back as false tones. At
                // 8000 Hz the limit is 3600, so a 1568 Hz bell keeps its 3136 Hz partial and drops
                // the one at 4328.
                if (freq * ratio > rate * 0.45) continue;
                sum += amp * Math.Exp(-t / (decay * pd)) * Math.Sin(2 * Math.PI * freq * ratio * t);
            }
            buf[i] += (float)(sum * attack * gain);
        }
    }

    /// <summary>
    /// Note 69 is 440 Hz and every 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    private static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static float[] Tick(int rate)
    {
        var buf = Buffer(rate, 0.025);
        var noise = new SynthNoise(11);
        Click(buf, rate, 0, 3200, 0.0025, 0.8);
        NoiseBurst(buf, rate, 0, 0.0015, 0.6, 0.9, noise);
        FadeOut(buf, rate, 0.004);
        return buf;
    }

    /// <summary>
    /// This overload is the finished "click" sound; the one taking a buffer is a building block
    /// that other recipes use too.
    /// </summary>
    private static float[] Click(int rate)
    {
        var buf = Buffer(rate, 0.04);
        var noise = new SynthNoise(23);
        Click(buf, rate, 0, 1800, 0.007, 0.9, 0.35);
        Click(buf, rate, 0, 3600, 0.002, 0.3);
        NoiseBurst(buf, rate, 0, 0.002, 0.35, 0.5, noise);
        FadeOut(buf, rate, 0.006);
        return buf;
    }

    private static float[] Coin(int rate)
    {
        var buf = Buffer(rate, 0.2);
        // The second note is added over the first, which has decayed to about 40% of its level by
        // 0.055 s.
        foreach (var (at, midi, gain) in new[] { (0.0, 83, 0.6), (0.055, 88, 0.8) })
        {
            var start = (int)(at * rate);
            var f = Note(midi);
            for (var i = start; i < buf.Length; i++)
            {
                var t = (i - start) / (double)rate;
                var env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.06);
                var p = 2 * Math.PI * f * t;
                buf[i] += (float)(gain * env * (Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.12 * Math.Sin(3 * p)));
            }
        }
        FadeOut(buf, rate, 0.02);
        return buf;
    }

    private static float[] DropCommon(int rate)
    {
        var buf = Buffer(rate, 0.6);
        Bell(buf, rate, 0, Note(76), 0.3, 0.5);
        Bell(buf, rate, 0.07, Note(83), 0.28, 0.4);
        FadeOut(buf, rate, 0.08);
        return buf;
    }

    private static float[] DropRare(int rate)
    {
        var buf = Buffer(rate, 1.5);
        int[] arp = [72, 76, 79, 84, 88, 91];
        // Notes enter 85 ms apart and grow from gain 0.35 to 0.55; the last starts at 0.425 s and
        // rings twice as long.
        for (var i = 0; i < arp.Length; i++)
            Bell(buf, rate, i * 0.085, Note(arp[i]), i == arp.Length - 1 ? 0.7 : 0.35, 0.35 + i * 0.04);
        // Shimmer: a cluster of high, slightly detuned partials that swells and fades.
        var noise = new SynthNoise(97);
        double[] shimmer = [Note(96), Note(96) * 1.003, Note(100), Note(103) * 0.998];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)rate;
            if (t < 0.35) continue;
            // The half sine runs from 0.35 s to 1.5 s, the buffer's full length, so the shimmer
            // returns to zero just as the sound ends.
            var env = Math.Sin(Math.PI * Math.Min(1, (t - 0.35) / 1.15));
            var sum = 0.0;
            // Each partial pulses at its own rate (6, 7.7, 9.4 and 11.1 Hz) and starts at another
            // phase, so they do not throb together.
            for (var k = 0; k < shimmer.Length; k++)
                if (shimmer[k] < rate * 0.45)
                    sum += Math.Sin(2 * Math.PI * shimmer[k] * t + k) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (6 + k * 1.7) * t));
            buf[i] += (float)(env * env * (0.05 * sum + 0.015 * noise.Next()));
        }
        Echo(buf, rate, 0.11, 0.3, 4);
        FadeOut(buf, rate, 0.15);
        return buf;
    }

    private static float[] CaseOpen(int rate)
    {
        var buf = Buffer(rate, 0.8);
        // Both latches and the air draw from this one generator in turn, so reordering the calls
        // changes the samples.
        var noise = new SynthNoise(5);
        // Two latches snapping open.
        foreach (var at in new[] { 0.0, 0.085 })
        {
            NoiseBurst(buf, rate, at, 0.006, 0.9, 0.6, noise);
            Click(buf, rate, at, 2300, 0.018, 0.45, 0.1);
            Click(buf, rate, at + 0.002, 760, 0.03, 0.5, 0.2);
        }
        // The lid: a low thump, then air rushing out through a sweeping filter.
        Click(buf, rate, 0.17, 120, 0.06, 0.7, 0.4);
        var lp = 0.0;
        var lp2 = 0.0;
        for (var i = (int)(0.15 * rate); i < buf.Length; i++)
        {
            var t = i / (double)rate - 0.15;
            var len = 0.65;
            var x = t / len;
            // Raising a negative number to 1.5 gives NaN, which would spoil the mix, so the sine
            // is held at zero or above.
            var env = Math.Pow(Math.Max(0, Math.Sin(Math.PI * Math.Min(1, x))), 1.5) * (1 - 0.4 * x);
            var cutoff = 300 + 3800 * Math.Sin(Math.PI * Math.Min(1, x * 0.9));
            // Converts the cutoff in Hz to a per-sample smoothing factor. Two such filters in a
            // row cut the highs more steeply than one.
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
            lp += a * (noise.Next() - lp);
            lp2 += a * (lp - lp2);
            buf[i] += (float)(lp2 * env * 1.6);
        }
        FadeOut(buf, rate, 0.05);
        return buf;
    }

    /// <summary>The reveal of a drop from purple up: a rising swell of filtered noise that opens on a low thump and a bright chord.</summary>
    private static float[] Reveal(int rate)
    {
        var buf = Buffer(rate, 1.1);
        var noise = new SynthNoise(53);
        var lp = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)rate;
            if (t > 0.5) break;
            // the filter opens as the swell rises
            var brightness = 0.02 + 0.5 * (t / 0.5) * (t / 0.5);
            lp += brightness * (noise.Next() - lp);
            // The swell reaches 0.81 at 0.45 s, then closes to zero by 0.5 s, where the bells
            // enter. The thump at 0.48 s covers the gap.
            var env = Math.Pow(t / 0.5, 2) * (t < 0.45 ? 1 : Math.Max(0, 1 - (t - 0.45) / 0.05));
            buf[i] += (float)(0.9 * lp * env);
        }
        Click(buf, rate, 0.48, 70, 0.12, 0.9, 0.5);
        foreach (var midi in new[] { 72, 79, 84 }) Bell(buf, rate, 0.5, Note(midi), 0.45, 0.22);
        Echo(buf, rate, 0.09, 0.25, 3);
        FadeOut(buf, rate, 0.1);
        Normalize(buf, 0.8f);
        return buf;
    }

    private static float[] LevelUp(int rate)
    {
        var buf = Buffer(rate, 1.0);
        (double At, int Midi, double Len)[] notes = [(0, 67, 0.14), (0.11, 71, 0.14), (0.22, 74, 0.14), (0.33, 79, 0.62)];
        foreach (var (at, midi, len) in notes)
        {
            var start = (int)(at * rate);
            var f = Note(midi);
            var phase = 0.0;
            for (var i = start; i < buf.Length; i++)
            {
                var t = (i - start) / (double)rate;
                var env = Math.Min(1, t / 0.01) * (t < len ? 1 : Math.Exp(-(t - len) / 0.08));
                // The attack also starts from zero, so without the test on t the loop would stop
                // at the note's first sample.
                if (t > len && env < 1e-3) break;
                // Only the last note, 0.62 s long, gets vibrato: 0.6% either way, growing in over
                // 0.2 s.
                var vib = len > 0.3 ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2) : 1;
                phase += 2 * Math.PI * f * vib / rate;
                // A bright brassy tone from a handful of harmonics.
                var s = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(4 * phase) + 0.08 * Math.Sin(5 * phase);
                buf[i] += (float)(0.3 * env * s);
            }
        }
        Bell(buf, rate, 0.33, Note(91), 0.4, 0.25);
        Bell(buf, rate, 0.45, Note(95), 0.35, 0.18);
        Echo(buf, rate, 0.09, 0.25, 3);
        FadeOut(buf, rate, 0.1);
        return buf;
    }

    private static void Echo(float[] buf, int rate, double delay, double feedback, int taps)
    {
        var d = (int)(delay * rate);
        // Repeats read from this untouched copy, so tap k is exactly feedback to the power k: 0.3,
        // 0.09, 0.027 and so on. Repeats past the buffer's end are dropped.
        var dry = (float[])buf.Clone();
        var g = feedback;
        for (var k = 1; k <= taps; k++, g *= feedback)
            for (var i = k * d; i < buf.Length; i++)
                buf[i] += (float)(dry[i - k * d] * g);
    }

    /// <summary>A very short ramp so a sound never starts with a pop.</summary>
    private static void FadeIn(float[] buf, int rate, double seconds)
    {
        // With a length of zero the loop does not run, so nothing is divided by zero.
        var n = Math.Min(buf.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++) buf[i] *= i / (float)n;
    }

    private static void FadeOut(float[] buf, int rate, double seconds)
    {
        var n = Math.Min(buf.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++)
            buf[buf.Length - 1 - i] *= i / (float)n;
    }
}

/// <summary>Seeded white noise for the synthesiser (xorshift, so every render is identical).</summary>
internal sealed class SynthNoise(uint seed)
{
    /// <summary>
    /// Xorshift can never leave zero, so a zero seed would give the same value forever and is
    /// replaced.
    /// </summary>
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 2147483648.0 - 1.0;
    }
}
