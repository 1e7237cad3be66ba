using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>
/// The settings: the effects and music volumes (applied to their sound sources every frame), the terms of
/// use (shown at every start until accepted) and the about panel. Sits on the "GameManager" object, whose
/// own sound source plays the music.
/// </summary>
public sealed class SettingsScript : Component, ITermsPrompt
{
    public AudioSource? _as;
    public AudioSource? geral;
    public Slider? volume;
    public Slider? musicVolume;
    public Player.Player? player;
    /// <summary>The settings panel (the settings page).</summary>
    public SceneObject? container;
    public SceneObject? termos;
    public SceneObject? about;

    /// <summary>The interface that switches to the settings page; found when missing.</summary>
    public InterfaceScript? interfaceScript;

    protected override void Awake()
    {
        player ??= Owner.GetComponent<Player.Player>();
        geral = Owner.GetComponent<AudioSource>();
        if (player == null) return;
        if (_as != null) _as.Volume = player.volume;
        if (geral != null) geral.Volume = player.musicVolume;
        musicVolume?.SetValueWithoutNotify(player.musicVolume);
        volume?.SetValueWithoutNotify(player.volume);
    }

    protected override void Start()
    {
        if (geral is { Clip: not null, IsPlaying: false }) geral.Play();
    }

    protected override void Update(float deltaTime)
    {
        if (player == null) return;
        if (_as != null && _as.Volume != player.volume) _as.Volume = player.volume;
        if (geral != null && geral.Volume != player.musicVolume) geral.Volume = player.musicVolume;
        // A loaded save changes the volumes after the sliders were set: keep the sliders on them.
        if (volume != null && volume.Value != player.volume) volume.SetValueWithoutNotify(player.volume);
        if (musicVolume != null && musicVolume.Value != player.musicVolume) musicVolume.SetValueWithoutNotify(player.musicVolume);
    }

    /// <summary>Shows the settings page.</summary>
    public void Open()
    {
        var ui = Interface();
        if (ui != null) ui.SetPage(3);
        else container?.SetActive(true);
    }

    /// <summary>Leaves the settings page and saves the player.</summary>
    public void Close()
    {
        var ui = Interface();
        if (ui != null) ui.SetPage(0);
        else container?.SetActive(false);
        player?.SavePlayer(false);
    }

    public void ChangeVolume()
    {
        if (player != null && volume != null) player.volume = volume.Value;
    }

    public void ChangeMusicVolume()
    {
        if (player != null && musicVolume != null) player.musicVolume = musicVolume.Value;
    }

    public void OpenTerms() => ShowOnTop(termos);

    /// <summary>Accepts the terms: hides the panel, marks them accepted and saves.</summary>
    public void CloseTerms()
    {
        termos?.SetActive(false);
        if (player == null) return;
        player.terms = 1;
        player.SavePlayer(false);
    }

    public void OpenAbout() => ShowOnTop(about);

    public void CloseAbout() => about?.SetActive(false);

    private static void ShowOnTop(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(true);
        o.SetAsLastSibling();
    }

    private InterfaceScript? Interface() => interfaceScript;
}
