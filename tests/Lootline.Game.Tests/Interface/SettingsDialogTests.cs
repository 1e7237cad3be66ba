/*
 * Tests the settings components and the panels that can open over the main screen: terms, patch
 * notes, message dialog and about text. Each test starts a host through ShellHost, whose arguments
 * choose the build version, the data folder and whether the terms are accepted beforehand.
 * Components are fetched by object name and driven by clicks, keys or direct calls. Where
 * something must be remembered between starts, several hosts share one TempFolder.
 */
using Lootline.Engine.Input;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>Volumes, terms, the message dialog's rule, patch notes and the about text's links.</summary>
public class SettingsDialogTests
{
    private static SettingsScript Settings(Engine.Hosting.HeadlessHost host) => host.Get("GameManager").GetComponent<SettingsScript>()!;

    [Fact]
    public void TheSlidersSetTheVolumesWhichReachTheSourcesOnTheNextFrame()
    {
        using var host = ShellHost.Create();
        var settings = Settings(host);
        var music = host.Get("GameManager").GetComponent<AudioSource>()!;
        Assert.Equal("music", music.Clip!.Key);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);

        host.Get("MusicSlider").GetComponent<Slider>()!.Value = 0.3f;
        host.Get("EffectsSlider").GetComponent<Slider>()!.Value = 0.6f;
        // The slider writes to the player at once; the audio sources take the value from there on
        // the next step.
        Assert.Equal(0.3f, host.Player().musicVolume);
        Assert.Equal(0.6f, host.Player().volume);
        host.Step();
        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(0.6f, settings._as!.Volume);

        // a volume changed elsewhere (a loaded save) reaches the sound and the slider
        host.Player().musicVolume = 0.8f;
        // The step carries the player's value the other way as well, into the slider, so the two
        // cannot drift apart.
        host.Step();
        Assert.Equal(0.8f, music.Volume);
        Assert.Equal(0.8f, host.Get("MusicSlider").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void AcceptingTheTermsHidesThemAndRemembers()
    {
        using var host = ShellHost.Create();
        var settings = Settings(host);
        settings.OpenTerms();
        host.Step();
        Assert.True(host.Get("TermsPanel").ActiveSelf);
        Assert.Equal("Terms of use", host.TextOf("TermsTitle"));
        host.Click("TermsConfirmButton");
        Assert.False(host.Get("TermsPanel").ActiveSelf);
        Assert.Equal(1, host.Player().terms);
    }

    [Fact]
    public void TheTermsOpenAtEveryStartUntilAccepted()
    {
        using var folder = new TempFolder();
        // This host closes without an answer, so the second one must ask again.
        using (var first = ShellHost.Create(acceptTerms: false, dataPath: folder.Path))
            Assert.True(first.Get("TermsPanel").ActiveSelf);
        using (var second = ShellHost.Create(acceptTerms: false, dataPath: folder.Path))
        {
            Assert.True(second.Get("TermsPanel").ActiveSelf);
            second.Click("TermsConfirmButton");
        }
        // The acceptance given in the second host is all that keeps the panel closed here, since
        // acceptTerms is false again.
        using var third = ShellHost.Create(acceptTerms: false, dataPath: folder.Path);
        Assert.False(third.Get("TermsPanel").ActiveSelf);
        Assert.Equal(1, third.Player().terms);
    }

    [Fact]
    public void EnterConfirmsTheFrontPanelOfTheFirstStart()
    {
        // an updated build for a new player: the patch notes, and the terms in front of them
        using var host = ShellHost.Create(appVersion: "1.1.0", acceptTerms: false);
        Assert.True(host.Get("PatchNotesPanel").ActiveSelf);
        // One Enter reaches the front panel alone: the terms are accepted and the patch notes stay
        // open for the next press.
        host.PressKey(Key.Enter);
        Assert.False(host.Get("TermsPanel").ActiveSelf);
        Assert.Equal(1, host.Player().terms);
        Assert.True(host.Get("PatchNotesPanel").ActiveSelf);
        host.PressKey(Key.Enter);
        Assert.False(host.Get("PatchNotesPanel").ActiveSelf);
    }

    [Fact]
    public void TheDialogKeepsTheFirstMessageUntilClosed()
    {
        using var host = ShellHost.Create();
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.False(dialog.IsShowing());
        Assert.True(dialog.Report("First"));
        // A report made while a message is showing returns false and is dropped, not queued:
        // closing the first message leaves the dialog closed.
        Assert.False(dialog.Report("Second"));
        Assert.True(dialog.IsShowing());
        Assert.Equal("First", dialog.messageTxt!.Text);

        host.PressKey(Key.Enter); // Enter confirms the dialog
        Assert.False(dialog.IsShowing());
        Assert.True(dialog.Report("Third"));
        Assert.Equal("Third", dialog.messageTxt.Text);
        host.Click("DialogCloseButton");
        Assert.False(dialog.IsShowing());
    }

    [Fact]
    public void PatchNotesShowOncePerVersion()
    {
        using var folder = new TempFolder();
        using (var first = ShellHost.Create(appVersion: "1.1.0", dataPath: folder.Path))
        {
            // the player's load checked them: a new player's "1.0.0" differs from this build's version
            var notes = first.Get("PatchNotesPanel").GetComponent<PatchNotesView>()!;
            Assert.True(notes.IsShowing());
            // The version is stored as soon as the notes show, before they are closed, which is
            // why Check opens nothing later.
            Assert.Equal("1.1.0", first.Player().patchNotes);
            first.Click("PatchNotesCloseButton");
            Assert.False(notes.IsShowing());
            notes.Check();
            Assert.False(notes.IsShowing());
            // Writes the stored version to the folder, where the second host finds 1.1.0 and stays
            // quiet; version 1.2.0 differs again and shows the notes.
            first.Player().SavePlayer(false);
        }
        using var second = ShellHost.Create(appVersion: "1.1.0", dataPath: folder.Path);
        Assert.False(second.Get("PatchNotesPanel").ActiveSelf);
        using var updated = ShellHost.Create(appVersion: "1.2.0", dataPath: folder.Path);
        Assert.True(updated.Get("PatchNotesPanel").ActiveSelf);
    }

    [Fact]
    public void ThePlayerOfThisVersionSeesNoPatchNotes()
    {
        // A new player's stored version is 1.0.0, so a build with that same version has nothing
        // new to show.
        using var host = ShellHost.Create(appVersion: "1.0.0");
        var notes = host.Get("PatchNotesPanel").GetComponent<PatchNotesView>()!;
        notes.Check();
        Assert.False(notes.IsShowing());
    }

    /// <summary>
    /// The rows cover a link with its address set, for the website and for the credits, then the
    /// credits link without an address, which thanks in the dialog and does not fall back to the
    /// website, and an unknown link, which does nothing even with both addresses set.
    /// </summary>
    [Theory]
    [InlineData("website", "https://lootline.example/", "", "https://lootline.example/", false)]
    [InlineData("zandoLiff", "", "https://lootline.example/credits", "https://lootline.example/credits", false)]
    [InlineData("zandoLiff", "https://lootline.example/", "", null, true)]
    [InlineData("elsewhere", "https://lootline.example/", "https://lootline.example/credits", null, false)]
    public void AboutLinksOpenTheirAddressOrThankInTheDialog(string link, string website, string credits, string? opened, bool thanked)
    {
        using var host = ShellHost.Create();
        var about = host.Get("AboutText");
        var handler = about.GetComponent<TextHyperLink>()!;
        // The addresses are set on the component before the click, as the handler chooses between
        // opening and thanking by them.
        handler.websiteUrl = website;
        handler.creditsUrl = credits;
        Settings(host).OpenAbout();
        host.Step();

        handler.OnLinkClicked(link);

        // The device records the opened addresses, so an empty list proves that nothing was
        // opened.
        Assert.Equal(opened == null ? [] : [opened], host.Device.Opened);
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.Equal(thanked, dialog.IsShowing());
        if (thanked) Assert.Contains("translators", dialog.messageTxt!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AClickOnALinkWordReachesTheHandlerAndAClickBesideItDoesNothing()
    {
        using var host = ShellHost.Create();
        Settings(host).OpenAbout();
        host.Step();
        var label = host.Get("AboutText").GetComponent<Label>()!;
        host.Get("AboutText").GetComponent<TextHyperLink>()!.creditsUrl = "https://lootline.example/credits";
        // The link area is laid over one quarter of the label's width and height, starting at its
        // X and Y corner, and the two clicks are placed relative to it.
        var b = label.Owner.WorldBounds;
        // where the front end drew the link word (it fills the areas as it lays the text out)
        label.LinkAreas.Add(("zandoLiff", new Engine.Scene.Rect(b.X, b.Y, b.Width / 4, b.Height / 4)));
        // The centre lies at one half of each side, outside the quarter, so the click hits the
        // label but no link.
        host.ClickWorld(b.Center);
        Assert.Empty(host.Device.Opened);
        // One eighth of each side is the middle of the link area, so this click must reach the
        // handler and open the credits address once.
        host.ClickWorld(new System.Numerics.Vector2(b.X + b.Width / 8, b.Y + b.Height / 8));
        Assert.Equal(["https://lootline.example/credits"], host.Device.Opened);
    }
}
