using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Game.Services;

namespace Lootline.Game.Interface;

/// <summary>
/// The cloud-account panel of the settings: who is signed in, the account's recovery code (shown when the
/// game service has just made it: for a new account, or on asking for a new one, since the service keeps
/// only its hash and the game never stores it), and a field to enter the code of another installation.
/// </summary>
public sealed class AccountPanel : Component
{
    public SceneObject? panel;
    public Label? status;
    public Label? code;
    public Button? newCodeButton;
    /// <summary>Opens the list of the cloud copies the service keeps.</summary>
    public Button? versionsButton;
    public TextInput? codeInput;
    public Button? useCodeButton;
    public Label? result;
    public GPGSAuthentication? services;
    public Localization.LanguageManager? languages;
    /// <summary>Whether the game service is a shared one (named in the settings) rather than this computer's own.</summary>
    public bool sharedService = true;

    // the code made during this run (a new account's, or a new one asked for); never written anywhere
    private string? shownCode;
    /// <summary>
    /// The user id that shownCode belongs to, or null when signed out; Refresh compares it to
    /// notice a change of account.
    /// </summary>
    private string? codeOfAccount;

    protected override void Awake()
    {
        newCodeButton?.onClick.Add(this, p => p.AskNewCode());
        useCodeButton?.onClick.Add(this, p => p.UseCode());
        // Editing can end without Enter, for instance by leaving the field, so the code is
        // submitted only if Enter went down in this frame.
        codeInput?.onEndEdit.Add(_ => { if (World.Input.GetKeyDown(Engine.Input.Key.Enter)) UseCode(); });
    }

    protected override void Start()
    {
                if (services != null) services.AccountChanged += Refresh;
        var ui = Owner.GetComponentInParent<InterfaceScript>();
        if (ui != null) ui.Refreshed += Refresh;
        Refresh();
    }

    /// <summary>
    /// This may run before Start has looked up the service, which is why Refresh does its own
    /// lookup.
    /// </summary>
    protected override void OnEnable() => Refresh();

    public void Show()
    {
        if (panel == null) return;
        if (result != null) result.Text = "";
        panel.SetActive(true);
        panel.SetAsLastSibling();
        Refresh();
    }

    public void Hide() => panel?.SetActive(false);

    public void Refresh()
    {
        if (IsDestroyed || WorldOrNull == null) return;
                var account = services?.Account;
        if (account?.UserId != codeOfAccount)
        {
            codeOfAccount = account?.UserId;
            shownCode = account?.RecoveryCode;
        }
        if (!sharedService)
        {
            if (status != null) status.Text = Text(ServiceTexts.LocalStatus, "Your progress is kept on this computer.");
            if (code != null) code.Text = "";
            newCodeButton?.Owner.SetActive(false);
            versionsButton?.Owner.SetActive(account != null);
            return;
        }
        if (status != null)
            status.Text = account == null
                ? Text(ServiceTexts.SignedOut, "Not signed in: your progress is kept on this computer only.")
                : Text(ServiceTexts.SignedInAs, "Signed in as {name}.").Replace("{name}", LeaderboardRow.Plain(ShownName(account.DisplayName)), StringComparison.Ordinal);
        if (code != null)
            code.Text = account == null ? ""
                : shownCode != null ? Text(ServiceTexts.RecoveryCode, "Your recovery code: {code}").Replace("{code}", "<color=#FFC846>" + shownCode + "</color>", StringComparison.Ordinal)
                : Text(ServiceTexts.RecoveryHidden, "Your recovery code is shown only when it is made. Make a new one to see it (the old one stops working).");
        newCodeButton?.Owner.SetActive(account != null);
        versionsButton?.Owner.SetActive(account != null);
        if (codeInput != null) codeInput.Placeholder = Text(ServiceTexts.RecoveryPlaceholder, "Recovery code from another computer");
    }

    public void AskNewCode()
    {
                services?.NewRecoveryCode(c =>
        {
            if (c != null) shownCode = c;
            Refresh();
        });
    }

    public void UseCode()
    {
                var typed = codeInput?.Text.Trim() ?? "";
        if (typed.Length == 0 || services == null) return;
        if (result != null) result.Text = Text(ServiceTexts.BoardLoading, "Loading…");
        services.Recover(typed, (ok, message) =>
        {
            if (result != null) result.Text = (ok ? "<color=#9BE15D>" : "<color=#FF6B8A>") + LeaderboardRow.Plain(message) + "</color>";
            if (ok && codeInput != null) codeInput.Text = "";
            Refresh();
        });
    }

    private string Text(string key, string fallback) => ServiceTexts.Get(languages, key, fallback);

    private string ShownName(string name) =>
        languages != null ? RankText.ShownName(languages.Actual(), name) : name;
}
