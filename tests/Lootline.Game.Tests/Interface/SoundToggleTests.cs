/*
 * Checks which volumes come back when sound is switched on, and that the hint about silent sound
 * appears for the first roll but not for the next. The first test works on the main screen from
 * ShellHost; the second rolls cases on a CaseHost and has to accept the terms panel itself.
 */
using Lootline.Engine.Input;
using Lootline.Game.Interface;
using Lootline.Game.Tests.Cases;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The top bar's sound button and the one-time hint that sound is off.</summary>
public class SoundToggleTests
{
    [Fact]
    public void Sound_starts_off_turns_on_at_0_7_the_first_time_and_later_at_the_last_volumes_heard()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        Assert.Equal((0f, 0f), (player.volume, player.musicVolume));
        host.Click("SoundButton");
        Assert.Equal((0.7f, 0.7f), (player.volume, player.musicVolume));
        Assert.Equal("ui?name=sound", host.Get("SoundButtonIcon").GetComponent<Engine.Widgets.Image>()!.Picture!.Key);

        (player.volume, player.musicVolume) = (0.4f, 0f);
        // The toggle is tried with the music already at 0, so M has to remember the two volumes
        // separately instead of storing one pair at the moment of muting.
        host.PressKey(Key.M);
        Assert.Equal((0f, 0f), (player.volume, player.musicVolume));
        host.PressKey(Key.M);
        // the effects come back at 0.4; the music, silent then, at the last volume it had
        Assert.Equal((0.4f, 0.7f), (player.volume, player.musicVolume));
    }

    [Fact]
    public void The_first_roll_with_sound_off_shows_the_hint_once()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton");
        var hint = host.Get("SoundHint");
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.Step(2);
        Assert.True(hint.ActiveSelf);
        Assert.Contains("Sound is off", host.TextOf("SoundHintText"));
        host.RunFor(SoundToggle.HintSeconds + 0.5f);
        Assert.False(hint.ActiveSelf);

        // The second roll needs the first one finished, the collection's timer removed and gold to
        // pay with. If it did not start, the missing hint would prove nothing.
        host.RollToDrop();
        cs.back();
        host.Step();
        host.Timers().remove(cs.collection!.GetCollectionKey());
        host.Player().gold = 1000;
        cs.OpenCase();
        host.Step(2);
        Assert.False(hint.ActiveSelf);
    }
}
