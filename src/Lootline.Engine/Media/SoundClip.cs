namespace Lootline.Engine.Media;

/// <summary>A handle to a sound: a key the front end can synthesise or load, and its length in seconds.</summary>
public sealed record SoundClip(string Key, float Length);
