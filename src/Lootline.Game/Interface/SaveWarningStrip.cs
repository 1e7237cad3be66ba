using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The strip across the main screen that says the progress is not being saved. It shows while the last save
/// failed and goes with the first save that succeeds; it is drawn over every panel and dialog, so no other
/// message can hide it. (The message dialog says the same once, when it is free.)
/// </summary>
public sealed class SaveWarningStrip : Component
{
    public const string StripName = "SaveWarningStrip";

    /// <summary>The language key of the strip's text ("{folder}": the data folder).</summary>
    public const string TextKey = "save_failed_strip";

    public const string EnglishText = "Progress is not being saved: the game cannot write to {folder}.";

    public Localization.LanguageManager? languages;

    public Player.Player? player;
    public SceneObject? strip;
    public Label? text;

    private Localization.Language? shownLanguage;

    protected override void Update(float deltaTime)
    {
        if (strip == null) return;
        var failing = player is { LastSaveFailed: true };
        if (strip.ActiveSelf != failing) strip.SetActive(failing);
        if (!failing) return;
        // every panel opened later goes on top of its siblings: the strip goes back above them
        var siblings = strip.Parent?.Children;
        if (siblings != null && siblings[^1] != strip) strip.SetAsLastSibling();
        var language = languages?.Actual();
        if (text != null && (language != shownLanguage || text.Text.Length == 0))
        {
            shownLanguage = language;
            var template = language?.GetMessage(TextKey);
            text.Text = (string.IsNullOrEmpty(template) ? EnglishText : template)
                .Replace("{folder}", Services.Files.DataPath, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Builds the strip along the bottom edge, over the menu's captions (its icons stay in sight, and the pointer
    /// passes through to them): below every panel's and dialog's buttons, so it never covers one. Hidden until a
    /// save fails.
    /// </summary>
    public static SaveWarningStrip Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        const float height = 34;
        var y = -View.ReferenceHeight / 2 + height / 2;
        var strip = ui.Panel(ctx.Canvas, StripName, new Vector2(View.ReferenceWidth, height), new Vector2(0, y),
            new Engine.Media.Color32(120, 22, 38, 245), radius: 0, outline: false);
        strip.GetComponent<Image>()!.RaycastTarget = false;
        ui.IconImage(strip, StripName + "Icon", Ui.UiIcon("info"), new Vector2(20, 20), new Vector2(-View.ReferenceWidth / 2 + 28, 0), Theme.Text);
        var label = ui.Label(strip, StripName + "Text", "", new Vector2(View.ReferenceWidth - 90, height - 6), new Vector2(10, 0),
            Theme.SmallSize, Theme.Text, bold: true);
        label.Wrap = false;
        strip.SetActive(false);
        // the component runs every frame, so it lives on an object that is always active
        return ctx.World.Create("SaveWarning").AddComponent(new SaveWarningStrip { player = ctx.Player, languages = ctx.LanguageManager, strip = strip, text = label });
    }
}
