using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Raylib_cs;

namespace Lootline.Desktop.Audio;

/// <summary>
/// Plays the world's sound requests through raylib. Each sound is synthesised once and loaded from WAV bytes in
/// memory; a source's main clip plays on its own alias of the sound (so stopping one source leaves others),
/// one-shots round-robin over a few aliases so quick ticks overlap. Loops restart when they end and follow
/// their source's volume and mute every frame. Without an audio device the game runs silently.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    private const int OneShotVoices = 4;

    private readonly IMediaSource media;
    private readonly ILog log;
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Sound[] Voices, int Next)> oneShots = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, (string Key, Sound Voice, bool Loop)> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> aliases = [];

    public AudioOutput(IMediaSource media, ILog log, bool mute)
    {
        this.media = media;
        this.log = log;
        if (mute)
        {
            log.Info("Sound is off (--mute).");
            return;
        }
        QuietAlsa();
        Raylib.InitAudioDevice();
        Enabled = Raylib.IsAudioDeviceReady();
        if (!Enabled) log.Info("No audio device: the game runs without sound.");
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Keeps the sound library's own complaints (no card on a headless machine) off standard error; the log says it once.</summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Whether sound is being played (false when muted or without a device).</summary>
    public bool Enabled { get; }

    /// <summary>Requests handled so far (also counted when silent).</summary>
    public int Handled { get; private set; }

    private readonly List<AudioRequest> requests = [];

    /// <summary>Takes the world's requests of this frame and keeps loops in step with their sources.</summary>
    public void Update(World world)
    {
        var requests = this.requests;
        world.Audio.DrainInto(requests);
        Handled += requests.Count;
        if (!Enabled) return;
        foreach (var r in requests)
        {
            switch (r.Action)
            {
                case AudioAction.Play: Play(r.Source, r.Clip.Key, r.Source.Loop); break;
                case AudioAction.OneShot: OneShot(r.Clip.Key, Volume(r.Source) * r.VolumeScale); break;
                case AudioAction.Stop: Stop(r.Source); break;
            }
        }
        if (playing.Count == 0) return;
        List<AudioSource>? ended = null;
        foreach (var (source, (_, voice, loop)) in playing)
        {
            if (source.IsDestroyed || source.Owner.IsDestroyed || !source.IsPlaying)
            {
                (ended ??= []).Add(source);
                continue;
            }
            Raylib.SetSoundVolume(voice, Volume(source));
            if (!Raylib.IsSoundPlaying(voice))
            {
                if (loop) Raylib.PlaySound(voice);
                else (ended ??= []).Add(source);
            }
        }
        if (ended != null)
            foreach (var s in ended) Stop(s);
    }

    private static float Volume(AudioSource s) => s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f);

    private Sound? Load(string key)
    {
        if (sounds.TryGetValue(key, out var s)) return s;
        Sound? result = null;
        try
        {
            var wav = media.SoundWav(key, SampleRate);
            if (wav != null)
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", wav);
                if (Raylib.IsWaveValid(wave))
                {
                    result = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }
            }
            if (result == null) log.Warning($"Sound \"{key}\" could not be made; it stays silent.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Sound \"{key}\" could not be made: {e.Message}");
        }
        sounds[key] = result;
        return result;
    }

    private void Play(AudioSource source, string key, bool loop)
    {
        Stop(source);
        if (Load(key) is not { } sound) return;
        var voice = Raylib.LoadSoundAlias(sound);
        aliases.Add(voice);
        Raylib.SetSoundVolume(voice, Volume(source));
        Raylib.PlaySound(voice);
        playing[source] = (key, voice, loop);
    }

    private void OneShot(string key, float volume)
    {
        if (Load(key) is not { } sound) return;
        if (!oneShots.TryGetValue(key, out var pool))
        {
            var voices = new Sound[OneShotVoices];
            for (var i = 0; i < voices.Length; i++) { voices[i] = Raylib.LoadSoundAlias(sound); aliases.Add(voices[i]); }
            pool = (voices, 0);
        }
        var v = pool.Voices[pool.Next];
        oneShots[key] = (pool.Voices, (pool.Next + 1) % pool.Voices.Length);
        Raylib.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v);
    }

    private void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var p)) return;
        Raylib.StopSound(p.Voice);
        Raylib.UnloadSoundAlias(p.Voice);
        aliases.Remove(p.Voice);
    }

    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var a in aliases) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
        aliases.Clear();
        foreach (var s in sounds.Values)
            if (s is { } snd) Raylib.UnloadSound(snd);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
