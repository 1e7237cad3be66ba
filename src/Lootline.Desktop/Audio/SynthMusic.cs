namespace Lootline.Desktop.Audio;

/// <summary>
/// The background music: a calm pad, bass and plucked arpeggio over four chords. Every voice is written
/// around the loop (tails past the end land at the start) so the loop point is seamless.
/// </summary>
internal static class SynthMusic
{
    // A minor, F major, C major, G major; two bars each at 80 beats a minute.
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    public static float[] Render(int rate, double seconds)
    {
        var n = (int)(rate * seconds);
        var buf = new float[n];
        var beat = seconds / 32.0;
        var chordLen = beat * 8;
        for (var c = 0; c < Chords.Length; c++)
        {
            var t0 = c * chordLen;
            foreach (var midi in Chords[c]) Pad(buf, rate, t0, chordLen, Freq(midi + 12), 0.07);
            Bass(buf, rate, t0, chordLen, Freq(Chords[c][0] - 12), 0.22);
            Bass(buf, rate, t0 + beat * 4, chordLen / 2, Freq(Chords[c][0] - 12), 0.12);
            int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var s = 0; s < 16; s++)
            {
                var tone = Chords[c][pattern[s % pattern.Length]] + 24 + (s % 8 == 6 ? 12 : 0);
                var accent = s % 4 == 0 ? 1.0 : 0.65;
                Pluck(buf, rate, t0 + s * beat / 2, Freq(tone), 0.06 * accent);
            }
        }
        CircularEcho(buf, (int)(rate * beat * 0.75), 0.35, 4);
        return buf;
    }

    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Add(float[] buf, int index, double v) => buf[((index % buf.Length) + buf.Length) % buf.Length] += (float)v;

    /// <summary>A slow, soft chord tone: two detuned triangle-like voices with a long swell.</summary>
    private static void Pad(float[] buf, int rate, double at, double len, double f, double gain)
    {
        var start = (int)(at * rate);
        var total = (int)((len + 1.5) * rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (double)rate;
            var env = t < 1.2 ? t / 1.2 : t < len ? 1 : Math.Exp(-(t - len) / 0.5);
            var s = 0.0;
            foreach (var detune in new[] { 0.997, 1.003 })
            {
                var p = 2 * Math.PI * f * detune * t;
                s += Math.Sin(p) + 0.2 * Math.Sin(3 * p) / 3 + 0.1 * Math.Sin(2 * p);
            }
            Add(buf, start + i, s * env * gain);
        }
    }

    private static void Bass(float[] buf, int rate, double at, double len, double f, double gain)
    {
        var start = (int)(at * rate);
        var total = (int)((len + 0.4) * rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (double)rate;
            var env = Math.Min(1, t / 0.03) * (t < len ? Math.Exp(-t / (len * 1.5)) : Math.Exp(-len / (len * 1.5)) * Math.Exp(-(t - len) / 0.1));
            var p = 2 * Math.PI * f * t;
            Add(buf, start + i, (Math.Sin(p) + 0.25 * Math.Sin(2 * p)) * env * gain);
        }
    }

    private static void Pluck(float[] buf, int rate, double at, double f, double gain)
    {
        var start = (int)(at * rate);
        var total = (int)(1.2 * rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (double)rate;
            var env = Math.Min(1, t / 0.005) * Math.Exp(-t / 0.28);
            var p = 2 * Math.PI * f * t;
            var s = Math.Sin(p) + 0.35 * Math.Exp(-t / 0.05) * Math.Sin(2 * p) + 0.12 * Math.Exp(-t / 0.03) * Math.Sin(3 * p);
            Add(buf, start + i, s * env * gain);
        }
    }

    /// <summary>Echo that wraps around the loop, keeping the join seamless.</summary>
    private static void CircularEcho(float[] buf, int delay, double feedback, int taps)
    {
        var dry = (float[])buf.Clone();
        var g = feedback;
        for (var k = 1; k <= taps; k++, g *= feedback)
            for (var i = 0; i < buf.Length; i++)
                buf[i] += (float)(dry[((i - k * delay) % buf.Length + buf.Length) % buf.Length] * g);
    }
}
