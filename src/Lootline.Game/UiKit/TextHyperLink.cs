using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.UiKit;

/// <summary>
/// Makes the link words of the label on its object open their target when clicked: "website" opens the
/// game's website; "zandoLiff" (the thanks to the translation helpers) opens the credits page, or, with none
/// configured, shows the thanks text in the message dialog. Other ids do nothing.
/// </summary>
public sealed class TextHyperLink : Component, ILinkHandler
{
    public const string WebsiteLink = "website";
    public const string ThanksLink = "zandoLiff";

    public Label? textLabel;
    /// <summary>The drawing surface above the label (the interface canvas).</summary>
    public SceneObject? canvas;
    /// <summary>The view the surface is drawn in; the canvas lives in the world, so this is the world's view.</summary>
    public View? camera;

    public string websiteUrl = "";
    public string creditsUrl = "";
    public DialogView? dialog;
    public LanguageManager? languageManager;

    protected override void Awake()
    {
        textLabel = Owner.GetComponent<Label>();
        // The label must catch the pointer for its link words to be clicked.
        if (textLabel != null) textLabel.RaycastTarget = true;
        canvas = Owner.GetComponentInParent<IInterfaceRefresh>() is Component ui ? ui.Owner : Root(Owner);
        camera = World.View;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    /// <summary>The tap handler: opens the link under a reference-screen point, if any.</summary>
    public void OnPointerClick(Vector2 screenPoint)
    {
        if (textLabel == null) return;
        var world = (camera ?? World.View).ScreenToWorld(screenPoint);
        if (textLabel.FindLinkAt(world) is { } id) OnLinkClicked(id);
    }

    public void OnLinkClicked(string linkId)
    {
        switch (linkId)
        {
            case WebsiteLink:
                if (websiteUrl.Length > 0) Services.Device.OpenUrl(websiteUrl);
                else Services.Log.Info("No website address is configured.");
                break;
            case ThanksLink:
                if (creditsUrl.Length > 0) Services.Device.OpenUrl(creditsUrl);
                else
                {
                    var text = languageManager?.Actual().GetText(MessageKeys.ThanksText) ?? "";
                    dialog?.Report(text);
                }
                break;
        }
    }
}
