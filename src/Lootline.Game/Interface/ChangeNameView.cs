using System.Text;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The name dialog over the profile. The input shows the current name as its placeholder; confirming a name
/// (the button, or Enter) shows it on the profile and stores and saves it. A name is at most
/// <see cref="MaxNameLength"/> characters without control characters; an empty one, or one of spaces only,
/// is ignored and the dialog stays open. Closing the dialog (its button, Escape) clears the input.
/// </summary>
public sealed class ChangeNameView : Component
{
    public const int MaxNameLength = 24;
    public const string TitleKey = "profileView.changeName";

    public Player.Player? player;
    public LanguageManager? langMgr;
    public Label? viewTitle;
    public TextInput? inputField;
    public Label? profileNameTxt;
    /// <summary>The dialog's panel (the component's own object when unset).</summary>
    public SceneObject? panel;
    /// <summary>The line under the input saying what a name may be; it turns pink when a name is refused.</summary>
    public Label? hintTxt;

    private SceneObject Panel => panel ?? Owner;

    // Enter typed into the focused input ends its editing before this component's frame step runs.
    private bool inputWasFocused;

    public void Show()
    {
        langMgr ??= World.Find("LanguageManager")?.GetComponent<LanguageManager>();
        if (inputField != null)
        {
            inputField.CharacterLimit = MaxNameLength;
            inputField.Placeholder = player?.playerName ?? "";
        }
        if (viewTitle != null) viewTitle.Text = langMgr?.Actual().GetText(TitleKey) ?? "";
        if (hintTxt != null) hintTxt.Color = Theme.TextMuted;
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
        if (inputField != null) World.Selection.Set(inputField.Owner);
        inputWasFocused = inputField?.IsFocused ?? false;
    }

    /// <summary>Takes the typed name, unless it is empty or spaces only.</summary>
    public void Confirm()
    {
        var name = Clean(inputField?.Text ?? "");
        if (string.IsNullOrWhiteSpace(name))
        {
            if (hintTxt != null) hintTxt.Color = Theme.Pink;
            return;
        }
        if (profileNameTxt != null) profileNameTxt.Text = RichText.Escape(name);
        player?.SetName(name);
        Hide();
    }

    public void Hide()
    {
        if (inputField != null) inputField.Text = "";
        Panel.SetActive(false);
    }

    /// <summary>The name as it may be stored: control characters dropped, cut to <see cref="MaxNameLength"/> without splitting a character.</summary>
    public static string Clean(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxNameLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    protected override void Update(float deltaTime)
    {
        var input = Input;
        if (input.GetKeyDown(Key.Enter) && (inputWasFocused || !input.KeyConsumed(Key.Enter)))
        {
            input.ConsumeKey(Key.Enter);
            Confirm();
        }
        inputWasFocused = inputField?.IsFocused ?? false;
    }

    // Escape closes the panel without going through Hide: the input is cleared all the same.
    protected override void OnDisable()
    {
        if (inputField != null) inputField.Text = "";
    }
}
