using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The sound button of the top bar (M): turns effects and music off together, and on again at the last volumes
/// that were not 0 (0.7 each the first time). The first time a case rolls while both volumes are 0, a hint under
/// the button says that sound is off and where to turn it on; it shows once, ever.
/// </summary>
public sealed class SoundToggle : Component
{
    public const float FirstVolume = 0.7f;
    public const float HintSeconds = 6f;
    public const string LastVolumeKey = "soundLastVolume";
    public const string LastMusicKey = "soundLastMusicVolume";
    public const string HintShownKey = "soundHintShown";
    public const string HintKey = "sound_hint";

    public Player.Player? player;
    public Image? icon;
    public SceneObject? hint;
    public Label? hintTxt;
    public LanguageManager? langMgr;

    private bool? shownOn;
    private bool wasOpening;
    private double hintUntil = -1;

    public bool IsOn => player is { } p && (p.volume > 0 || p.musicVolume > 0);

    /// <summary>The button: sound off, or back on at the last volumes heard.</summary>
    public void Toggle()
    {
        if (player == null) return;
        var prefs = Services.Prefs;
        if (IsOn)
        {
            if (player.volume > 0) prefs.SetFloat(LastVolumeKey, player.volume);
            if (player.musicVolume > 0) prefs.SetFloat(LastMusicKey, player.musicVolume);
            player.volume = 0;
            player.musicVolume = 0;
        }
        else
        {
            player.volume = Remembered(LastVolumeKey);
            player.musicVolume = Remembered(LastMusicKey);
        }
        HideHint();
        player.SaveSoon();
    }

    private float Remembered(string key)
    {
        var v = Services.Prefs.GetFloat(key, FirstVolume);
        return v is > 0 and <= 1 ? v : FirstVolume;
    }

    protected override void Update(float deltaTime)
    {
        if (player == null) return;
        var on = IsOn;
        if (on != shownOn)
        {
            shownOn = on;
            if (icon != null) icon.Picture = Ui.UiIcon(on ? "sound" : "sound_off");
        }
        // the first roll with the sound off
        var opening = player.openingCase;
        if (opening && !wasOpening && !on && Services.Prefs.GetInt(HintShownKey) == 0) ShowHint();
        wasOpening = opening;
        if (hintUntil >= 0 && World.Time.Time >= hintUntil) HideHint();
    }

    private void ShowHint()
    {
        Services.Prefs.SetInt(HintShownKey, 1);
        if (hint == null) return;
        if (hintTxt != null) hintTxt.Text = langMgr?.Actual().GetText(HintKey) ?? "";
        hint.SetActive(true);
        hint.SetAsLastSibling();
        hintUntil = World.Time.Time + HintSeconds;
    }

    public void HideHint()
    {
        hintUntil = -1;
        hint?.SetActive(false);
    }
}
