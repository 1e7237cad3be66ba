/*
 * Tests the profile panel and its two dialogs on a main screen without a window. A typical test
 * sets fields on the player, fills the profile through the navigation button or Show, and then
 * reads labels, pictures and panels by object name. Persistence is tested by giving two hosts or
 * scenes the same TempFolder, so that the second one starts from what the first one wrote. Two
 * tests need no screen: one calls the name cleaning directly, the other parses the built-in
 * language files and looks for blank texts.
 */
using Lootline.Engine.Input;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The profile on the real main screen: its figures, the avatar chooser, the name dialog and the keys.</summary>
public class ProfileTests
{
    private static ProfileViewScript Profile(Engine.Hosting.HeadlessHost host) =>
        host.Get(ProfilePage.PanelName).GetComponent<ProfileViewScript>()!;

    /// <summary>
    /// The picture key carries the avatar's index, as in avatar?index=2, so comparing keys tells
    /// which avatar is drawn.
    /// </summary>
    private static string AvatarShown(Engine.Hosting.HeadlessHost host) =>
        host.Get("ProfileAvatar").GetComponent<Image>()!.Picture!.Key;

    [Fact]
    public void The_profile_shows_the_progress_rank_and_statistics_of_the_player()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        player.exp = 125;
        player.goldGasto = 9.87f;
        player.maxGold = 1234.5f;
        player.casesCount = 12;
        // Two entries, so the inventory row below must read 2.
        player.inventory.AddRange(["1:3:2.5:1", "0:4:9:1"]);
        player.arcanes = 3;
        player.knifes = 1;
        player.anuncios = 5;
        host.Click("NavProfileButton");

        Assert.True(host.Get(ProfilePage.PanelName).ActiveSelf);
        var profile = Profile(host);
        // 125 of 250 is one half, so the percentage, the experience line and the level bar must
        // agree.
        Assert.Equal("50%", host.TextOf("ProfilePercent"));
        Assert.Equal("EXP: 125/250", host.TextOf("ProfileExp"));
        Assert.Equal(50f, profile.levelBar!.Value);
        Assert.Equal(50f, profile.rankBar!.Value);
        Assert.Equal("BRONZE I", host.TextOf("ProfileRankName"));
        Assert.Equal("Player", host.TextOf("ProfileName"));
        Assert.Equal("avatar?index=2", AvatarShown(host)); // a new player's avatar
        // The rows keep a fixed order: goldGasto, maxGold, casesCount, the number of inventory
        // entries, arcanes, knifes, anuncios. Gold is rounded to one decimal, so 9.87 reads 9.9.
        Assert.Equal(
            ["9.9 G", "1234.5 G", "12", "2", "3", "1", "5"],
            Enumerable.Range(0, 7).Select(row => host.TextOf($"ProfileStat{row}Value")));
        Assert.Equal("Gold spent", host.TextOf("ProfileStat0Name"));
        Assert.Equal("Rewarded ads you have watched", host.TextOf("ProfileStat6Description"));
    }

    /// <summary>
    /// 249.6 of 250 is 99.84%, shown as 100%, so the line must say 250 and not 249. 124.5 has to
    /// become 125, where rounding halves to even would give 124, and -0.3 must read 0 without a
    /// minus sign.
    /// </summary>
    [Theory]
    [InlineData(249.6f, "EXP: 250/250", "100%")] // rounded like the percentage beside it, not cut
    [InlineData(124.5f, "EXP: 125/250", "50%")]
    [InlineData(0.4f, "EXP: 0/250", "0%")]
    [InlineData(-0.3f, "EXP: 0/250", "0%")]
    public void The_experience_line_rounds_like_the_progress_beside_it(float exp, string line, string percent)
    {
        using var host = ShellHost.Create();
        host.Player().exp = exp;
        Profile(host).Show();
        Assert.Equal(line, host.TextOf("ProfileExp"));
        Assert.Equal(percent, host.TextOf("ProfilePercent"));
    }

    [Fact]
    public void Gold_spent_is_shown_with_the_decimal_comma_where_the_number_format_has_one()
    {
        using var host = ShellHost.Create();
        host.Player().goldGasto = 9.87f;
        // Show runs inside the culture because the number becomes text while the profile is
        // filled; the label read afterwards keeps the comma.
        WithCulture.Run("pt-BR", () => Profile(host).Show());
        Assert.Equal("9,9 G", host.TextOf("ProfileStat0Value"));
    }

    /// <summary>
    /// The result depends on the name as well as on the choice. The name in the second and third
    /// rows gives 15 in either letter case, whether 7 or 0 was chosen, while Player keeps the valid
    /// 7 and gets 2 for an index outside the list.
    /// </summary>
    [Theory]
    [InlineData("Player", 7, 7)]
    [InlineData("pelwintu", 7, 15)]
    [InlineData("PelWinTu", 0, 15)]
    [InlineData("Player", 20, 2)]  // no such avatar (an edited save): the default one
    [InlineData("Player", -1, 2)]
    public void Choosing_an_avatar_shows_and_stores_it(string name, int chosen, int expected)
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        player.playerName = name;
        Profile(host).Show();
        host.Press("ProfileChangeAvatarButton");
        Assert.True(host.Get(ProfilePage.AvatarPanelName).ActiveSelf);
        // Calling Select directly lets the rows pass indexes such as 20 and -1, for which there is
        // no avatar to click.
        host.Get(ProfilePage.AvatarPanelName).GetComponent<SelectAvatarView>()!.Select(chosen);
        Assert.Equal(expected, player.profilePhoto);
        Assert.Equal($"avatar?index={expected}", AvatarShown(host));
        Assert.Equal($"avatarbg?index={expected}", host.Get("ProfileAvatarBackground").GetComponent<Image>()!.Picture!.Key);
        // Selecting closes the chooser by itself, with no confirmation step.
        Assert.False(host.Get(ProfilePage.AvatarPanelName).ActiveSelf);
        // the top bar wears it too
        Assert.Equal($"avatar?index={expected}", host.Get("NavAvatar").GetComponent<Image>()!.Picture!.Key);
        Assert.Equal($"avatarbg?index={expected}", host.Get("NavAvatarBackground").GetComponent<Image>()!.Picture!.Key);
    }

    [Fact]
    public void A_stored_avatar_outside_the_list_opens_the_profile_with_the_default_one()
    {
        using var host = ShellHost.Create();
        host.Player().profilePhoto = 57;
        host.Click("NavProfileButton");
        // Opening the profile replaces the stored 57 as well as the picture, and it does so
        // without an error in the dialog.
        Assert.Equal(2, host.Player().profilePhoto);
        Assert.Equal("avatar?index=2", AvatarShown(host));
        Assert.False(host.Get("Dialog").ActiveSelf);
    }

    [Fact]
    public void An_avatar_picked_in_the_chooser_survives_a_restart()
    {
        using var folder = new TempFolder();
        using (var host = ShellHost.Create(dataPath: folder.Path))
        {
            Profile(host).Show();
            host.Press("ProfileChangeAvatarButton");
            host.Click("Avatar11");
            Assert.Equal(11, host.Player().profilePhoto);
            // The first session ends completely before the next host starts, which can know the
            // choice from the folder alone.
            host.World.Quit();
        }
        using var next = ShellHost.Create(dataPath: folder.Path);
        Profile(next).Show();
        Assert.Equal("avatar?index=11", AvatarShown(next));
    }

    /// <summary>
    /// Four spaces count as an empty name just as no text does, so a check on length alone would
    /// fail the second row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void An_empty_name_changes_nothing_and_leaves_the_dialog_open(string typed)
    {
        using var host = ShellHost.Create();
        Profile(host).Show();
        host.Press("ProfileChangeNameButton");
        host.Get("ChangeNameInput").GetComponent<TextInput>()!.Text = typed;
        host.Press("ChangeNameConfirmButton");
        Assert.True(host.Get(ProfilePage.NamePanelName).ActiveSelf);
        Assert.Equal("Player", host.Player().playerName);
        Assert.Equal(Theme.Pink, host.Get("ChangeNameHint").GetComponent<Label>()!.Color); // the refusal shows
    }

    [Fact]
    public void A_confirmed_name_is_shown_stored_and_saved_and_the_dialog_closes_clear()
    {
        using var folder = new TempFolder();
        using var host = ShellHost.Create(dataPath: folder.Path);
        Profile(host).Show();
        host.Press("ProfileChangeNameButton");
        var input = host.Get("ChangeNameInput").GetComponent<TextInput>()!;
        Assert.Equal("Player", input.Placeholder);
        Assert.Equal("Change name", host.TextOf("ChangeNameTitle"));
        input.Text = "Ana";
        host.Press("ChangeNameConfirmButton");

        Assert.Equal("Ana", host.TextOf("ProfileName"));
        Assert.Equal("Ana", host.Player().playerName);
        Assert.Equal("", input.Text);
        Assert.False(host.Get(ProfilePage.NamePanelName).ActiveSelf);
        // A second scene reads the folder while the host is still running, so the name must have
        // been saved by the confirmation and not on quitting.
        using var saved = new GameScene(folder.Path);
        Assert.Equal("Ana", saved.Player.playerName);
    }

    [Fact]
    public void A_name_with_markup_is_drawn_as_typed_on_the_profile_and_the_navigation_bar()
    {
        // Each kind of tag would leave a trace if it were obeyed: the tags would vanish from the
        // plain text, br would start a second line and b would make a bold run.
        const string Typed = "<size=9>A<br><b>B</b>";
        using var host = ShellHost.Create();
        host.Click("NavProfileButton");
        host.Click("ProfileChangeNameButton");
        host.Get("ChangeNameInput").GetComponent<TextInput>()!.Text = Typed;
        host.Press("ChangeNameConfirmButton");
        Assert.Equal(Typed, host.Player().playerName);

        // The label may sit on a child object and may be inactive, so the search covers both.
        Label Shown(string name) => host.Get(name).GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.Equal(Typed, Shown("ProfileName").Rich.PlainText);
        Profile(host).Show(); // filled again from the player's name
        host.Interface().UpdateAll();
        foreach (var label in new[] { Shown("ProfileName"), Shown("NavProfileName") })
        {
            // Letter case is ignored here, so a label that shows the name in capitals passes,
            // while a swallowed tag still fails.
            Assert.Equal(Typed, label.Rich.PlainText, ignoreCase: true);
            Assert.Single(label.Rich.Lines);
            Assert.All(label.Rich.Lines[0], r => Assert.False(r.Bold));
        }
    }

    /// <summary>
    /// Control characters are removed without leaving a space. The limit counts UTF-16 units, of
    /// which an emoji takes two: five letters and nine emoji make 5 + 9 × 2 = 23, and a tenth would
    /// need 25, so it is dropped whole and the name ends at 23 instead of 24.
    /// </summary>
    [Theory]
    [InlineData("Ana\u0007Maria", "AnaMaria")]
    [InlineData("Line\nbreak\tname", "Linebreakname")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("Игрок😀😀😀😀😀😀😀😀😀😀", "Игрок😀😀😀😀😀😀😀😀😀")] // a cut never splits a character
    public void A_name_keeps_at_most_24_characters_and_no_control_characters(string typed, string stored) =>
        Assert.Equal(stored, ChangeNameView.Clean(typed));

    [Fact]
    public void A_saved_name_beyond_the_input_limit_is_kept_as_it_is()
    {
        // These 38 characters exceed the 24 that Clean allows. The limit is for newly typed names;
        // loading, showing and offering the name as placeholder must not shorten a saved one.
        const string Long = "A name saved by an older version, long";
        using var folder = new TempFolder();
        using (var first = new GameScene(folder.Path))
        {
            first.Player.playerName = Long;
            first.World.Quit();
        }
        using var host = ShellHost.Create(dataPath: folder.Path);
        Assert.Equal(Long, host.Player().playerName);
        host.Click("NavProfileButton");
        Assert.Equal(Long, host.TextOf("ProfileName"));
        host.Click("ProfileChangeNameButton");
        Assert.Equal(Long, host.Get("ChangeNameInput").GetComponent<TextInput>()!.Placeholder);
    }

    [Fact]
    public void Typing_a_name_and_Enter_confirms_it_and_Escape_closes_the_dialogs_then_the_profile()
    {
        using var host = ShellHost.Create();
        host.Click("NavProfileButton");
        host.Click("ProfileChangeNameButton");
        // No click on the input comes first and the result has nothing in front of it, so the
        // dialog must open with the field focused and empty. The control character is dropped on
        // the way.
        host.Type("Zé\u0001 do Norte");
        host.PressKey(Key.Enter);
        Assert.Equal("Zé do Norte", host.Player().playerName);
        Assert.False(host.Get(ProfilePage.NamePanelName).ActiveSelf);

        host.Click("ProfileChangeNameButton");
        // Escape must discard this text: the field is empty afterwards and the player keeps the
        // name confirmed before.
        host.Type("Half typed");
        host.PressKey(Key.Escape);
        Assert.False(host.Get(ProfilePage.NamePanelName).ActiveSelf);
        Assert.Equal("", host.Get("ChangeNameInput").GetComponent<TextInput>()!.Text);
        Assert.True(host.Get(ProfilePage.PanelName).ActiveSelf);

        host.Click("ProfileChangeAvatarButton");
        host.PressKey(Key.Escape);
        Assert.False(host.Get(ProfilePage.AvatarPanelName).ActiveSelf);
        Assert.True(host.Get(ProfilePage.PanelName).ActiveSelf);
        // Escape closes one panel at a time from the front, so the profile needs a second press
        // after the chooser.
        host.PressKey(Key.Escape);
        Assert.False(host.Get(ProfilePage.PanelName).ActiveSelf);
        Assert.Equal("Zé do Norte", host.Player().playerName);
    }

    [Fact]
    public void A_failure_while_filling_is_reported_with_its_line_and_the_profile_opens_anyway()
    {
        using var host = ShellHost.Create();
        // Without a list the inventory figure cannot be worked out, which makes the filling fail;
        // the failure must end in the dialog and not escape from Show.
        host.Player().inventory = null!;
        Profile(host).Show();
        Assert.True(host.Get(ProfilePage.PanelName).ActiveSelf);
        var dialog = host.Get("Dialog").GetComponent<DialogView>()!;
        Assert.True(dialog.IsShowing());
        // The message has to end with the line marker, for instance L:42.
        Assert.Matches(@" L:\d+$", host.TextOf("DialogMessage"));
        // The dialog must be drawn above the profile, or the opened panel would cover the report.
        Assert.True(Engine.Scene.HierarchyOrder.IsInFront(host.Get("Dialog"), host.Get(ProfilePage.PanelName)));
    }

    [Fact]
    public void A_rebirth_from_the_profile_closes_it_and_celebrates_with_the_medal()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        player.level = 18;
        player.exp = 27500;
        host.Click("NavProfileButton");
        Assert.True(host.Get("RebirthButton").ActiveSelf);
        host.Click("RebirthButton");
        host.Click("RebirthConfirmButton"); // the rebirth asks first
        // The medal is an index into Medal.Shipped, so 0 is the first medal, and the level starts
        // again at 1.
        Assert.Equal((0, 1), (player.medal, player.level));
        Assert.False(host.Get(ProfilePage.PanelName).ActiveSelf);
        // The object is fetched while it exists, because its destruction is read from this
        // reference after 1.6 seconds.
        var celebration = host.Get("RebirthCelebration(Clone)");
        Assert.Equal("New medal: " + Game.Player.Medal.Shipped[0].name, host.TextOf("RebirthText"));
        Assert.Equal("REBORN!", host.TextOf("RebirthTitle"));
        host.RunFor(1.6f);
        Assert.True(celebration.IsDestroyed);

        host.Click("NavProfileButton");
        Assert.Equal("Medal: " + Game.Player.Medal.Shipped[0].name, host.TextOf("ProfileMedalName"));
        Assert.False(host.Get("RebirthButton").ActiveSelf);
    }

    public static readonly TheoryData<string> Languages = new() { "en_US", "pt_BR", "ru_RU" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_bots_and_the_profile_is_in_each_language(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        var lang = new Language(prefix, file);
        // Keys that the code holds as constants are taken from there, so a changed key is checked
        // under its new value. Each entry of StatisticKeys adds three keys: name, value and
        // description.
        string[] keys =
        [
            Game.Bots.IdleBot.TitleKey, Game.Bots.IdleBot.CollectKey, Game.Bots.IdleBot.MaxKey, Game.Bots.IdleBot.TimeKey, Game.Bots.IdleBot.LevelKey,
            Game.Bots.OfflineBot.OfflineKey, Game.Bots.OnlineBot.OnlineKey, Game.Bots.OfflineBot.BonusKey, Game.Bots.OfflineBot.BonusPendingKey,
            SelectAvatarView.TitleKey, ChangeNameView.TitleKey, "profileView.title", "profileView.statistics", "profileView.nameHint",
            "profileView.reborn", Game.Interface.PlayerMedalScript.MedalKey, Game.Interface.PlayerMedalScript.NoMedalKey,
            Game.Interface.PlayerMedalScript.RebirthKey, Game.Interface.PlayerMedalScript.RebirthHintKey, Game.Interface.PlayerMedalScript.AllMedalsKey,
            Game.Interface.PlayerMedalScript.RebornTextKey,
            .. ProfileViewScript.StatisticKeys.SelectMany(k => new[] { $"profileView.{k}.name", $"profileView.{k}.value", $"profileView.{k}.description" }),
        ];
        // Blank texts are gathered before the assertion so that one failure lists them together
        // with the language.
        var missing = keys.Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
    }
}
