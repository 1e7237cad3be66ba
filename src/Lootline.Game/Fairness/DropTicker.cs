using System.Globalization;
using System.Text;
using Lootline.Contracts;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Fairness;

/// <summary>
/// The main screen's ticker of the latest rare drops the game service accepted, from all players: name, item in
/// its rarity's colour, case; the player's own marked. It asks again every <see cref="RefreshSeconds"/> seconds
/// (the answer arrives on a later frame, so no frame waits) and hides itself while the service cannot be reached.
/// </summary>
public sealed class DropTicker : Component
{
    public const int Shown = 3;

    public float RefreshSeconds = 5f;
    public GPGSAuthentication? services;
    public LanguageManager? languages;
    public SceneObject? bar;
    public Label? text;

    private double nextAsk;
    private bool asking;
    private bool reachable = true;

    /// <summary>The drops on show, newest first (empty while hidden).</summary>
    public IReadOnlyList<FeedDrop> Drops { get; private set; } = [];

    protected override void Update(float deltaTime)
    {
        if (services is not { IsAuthenticated: true } s || s.client is not { } client)
        {
            Show([]);
            return;
        }
        // a real-time pace: the feed is the same whatever the frame rate
        var now = Environment.TickCount64 / 1000.0;
        if (asking || now < nextAsk) return;
        asking = true;
        nextAsk = now + RefreshSeconds;
        client.GetDrops(Shown * 2, r =>
        {
            asking = false;
            if (IsDestroyed) return;
            // one line when the feed goes away, not one every few seconds
            if (!r.Ok && reachable) World.Log.Warning($"Drop feed: not shown ({r.Status}: {r.Error}).");
            reachable = r.Ok;
            Show(r.Ok && r.Value != null ? r.Value.Drops : []);
        });
    }

    /// <summary>Asks the service again at the next frame.</summary>
    public void RefreshNow() => nextAsk = 0;

    private void Show(IReadOnlyList<FeedDrop> drops)
    {
        Drops = drops;
        var visible = drops.Count > 0;
        if (bar != null && bar.ActiveSelf != visible) bar.SetActive(visible);
        if (!visible || text == null) return;
        var lang = languages?.Actual();
        var you = lang?.GetText(FairnessTexts.TickerYou) ?? "you";
        var sb = new StringBuilder();
        foreach (var d in drops.Take(Shown))
        {
            if (sb.Length > 0) sb.Append("   <color=#5A6180>|</color>   ");
            var caseName = lang?.GetText("collection_names." + d.CollectionId.ToString(CultureInfo.InvariantCulture)) is { Length: > 0 } n ? n : d.CollectionName;
            sb.Append(d.Mine ? $"<color={Theme.Hex(Theme.Gold)}>" + RichText.Escape(d.Name) + " (" + RichText.Escape(you) + ")</color>" : RichText.Escape(d.Name))
                .Append(": <color=").Append(Theme.Hex(Theme.Rarity(d.Rarity))).Append('>')
                .Append(d.Stattrack ? "ST " : "").Append(RichText.Escape(WeaponScript.LocalName(d.ItemName, languages))).Append("</color>")
                .Append(" <color=#969DB6>· ").Append(RichText.Escape(caseName)).Append("</color>");
        }
        text.Text = sb.ToString();
    }
}
