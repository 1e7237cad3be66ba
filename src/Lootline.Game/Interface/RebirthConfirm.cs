using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Bots;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>
/// Asks before a rebirth and says what it does: the rank goes back to the first with no experience, the idle
/// bots lock again until their ranks, and the next medal is earned with its gold. "Be reborn" (Enter) performs
/// it; cancel (Escape) leaves everything as it was.
/// </summary>
public sealed class RebirthConfirm : Component
{
    public const string TitleKey = "rebirth_confirm_title";
    public const string TextKey = "rebirth_confirm";
    public const string GoldKey = "rebirth_confirm_gold";
    public const string YesKey = "rebirth_confirm_yes";

    public PlayerMedalScript? medals;
    public Label? text;
    public LanguageManager? langMgr;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>Shows the question with the medal the rebirth would earn.</summary>
    public void Ask()
    {
        if (medals?.player is not { } player || !medals.CanRebirth()) return;
        var lang = langMgr?.Actual();
        string T(string key) => lang?.GetText(key) ?? key;
        var medal = medals.medals[player.medal + 1];
        var currency = lang?.GetMessage(MessageKeys.Currency) ?? "";
        var gold = medal.gold > 0
            ? T(GoldKey).Replace("{gold}", medal.gold.ToString("N0", CultureInfo.CurrentCulture) + currency, StringComparison.Ordinal)
            : "";
        var bots = BotSettings.Shipped;
        var rank = lang != null ? RankText.Name(lang, player, 1) : player.GetRankName(1);
        if (text != null)
            text.Text = T(TextKey)
                .Replace("{rank}", rank, StringComparison.Ordinal)
                .Replace("{bot1}", lang != null ? RankText.Name(lang, player, bots.Offline.requiredLevel) : "", StringComparison.Ordinal)
                .Replace("{bot2}", lang != null ? RankText.Name(lang, player, bots.Online.requiredLevel) : "", StringComparison.Ordinal)
                .Replace("{medal}", medal.name, StringComparison.Ordinal)
                .Replace("{gold}", gold, StringComparison.Ordinal);
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
    }

    /// <summary>The "be reborn" button: closes the question and performs the rebirth.</summary>
    public void Confirm()
    {
        Owner.SetActive(false);
        medals?.Rebirth();
    }

    public void Cancel() => Owner.SetActive(false);
}
