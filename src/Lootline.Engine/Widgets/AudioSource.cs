using Lootline.Engine.Media;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// A sound source. Playing posts a request that the front end turns into sound; the headless host keeps
/// a history of them, so tests can count ticks.
/// </summary>
public sealed class AudioSource : Component
{
    public SoundClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;

    private double startedAt = double.NegativeInfinity;

    /// <summary>True while the main clip plays (a loop plays until stopped).</summary>
    public bool IsPlaying => Clip != null && startedAt > double.NegativeInfinity
        && (Loop || WorldOrNull == null || WorldOrNull.Time.Time - startedAt < Clip.Length);

    public void Play()
    {
        if (Clip == null) return;
        startedAt = World.Time.Time;
        World.Audio.Post(new AudioRequest(this, Clip, AudioAction.Play, 1f));
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f) =>
        World.Audio.Post(new AudioRequest(this, clip, AudioAction.OneShot, volumeScale));

    public void Stop()
    {
        if (Clip == null) return;
        startedAt = double.NegativeInfinity;
        World.Audio.Post(new AudioRequest(this, Clip, AudioAction.Stop, 1f));
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy()
    {
        if (IsPlaying) Stop();
    }

    protected internal override void OnCopied() => startedAt = double.NegativeInfinity;
}

public enum AudioAction
{
    Play,
    OneShot,
    Stop,
}

/// <summary>One request to the sound output.</summary>
public readonly record struct AudioRequest(AudioSource Source, SoundClip Clip, AudioAction Action, float VolumeScale);

/// <summary>The requests of the running screen, drained by the front end each frame.</summary>
public sealed class AudioQueue
{
    private readonly List<AudioRequest> pending = [];

    /// <summary>Every request since the world started (kept for tests; bounded).</summary>
    public List<AudioRequest> History { get; } = [];

    internal void Post(AudioRequest r)
    {
        pending.Add(r);
        History.Add(r);
        if (History.Count > 10_000) History.RemoveRange(0, 5_000);
    }

    /// <summary>Takes the requests made since the last call.</summary>
    public List<AudioRequest> Drain()
    {
        var list = new List<AudioRequest>(pending);
        pending.Clear();
        return list;
    }

    /// <summary>Takes the requests made since the last call into <paramref name="into"/> (emptied first), for a caller that keeps one list.</summary>
    public void DrainInto(List<AudioRequest> into)
    {
        into.Clear();
        into.AddRange(pending);
        pending.Clear();
    }
}
