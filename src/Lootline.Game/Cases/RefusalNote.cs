using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>
/// Beside the open button, for <see cref="ShowSeconds"/> seconds after a refused purchase: why ("not enough
/// gold") and where gold comes from, in the player's language. The no-money mark shows at the same time.
/// </summary>
public sealed class RefusalNote : Component
{
    public const float ShowSeconds = 4f;
    public const string Key = "case_no_gold";

    public CaseScript? cs;
    public SceneObject? note;
    public Label? text;
    public LanguageManager? languageMgr;

    protected override void Update(float deltaTime)
    {
        if (cs == null || note == null) return;
        // beside the open button only: the confirmation group is wider and takes the place
        var show = cs.RefusedAt is { } at && World.Time.Time - at < ShowSeconds && cs.player is { openingCase: false } && cs.currentBtn == 0;
        if (note.ActiveSelf != show) note.SetActive(show);
        if (show && text != null && languageMgr?.Actual().GetMessage(Key) is { } why && text.Text != why) text.Text = why;
    }
}
