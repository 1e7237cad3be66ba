using Lootline.Engine.Platform;
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;
using Lootline.Rules;
using Lootline.Rules.Items;

namespace Lootline.Game.Services;

/// <summary>
/// What the game services hear of the rules: an opening bought raises the cases board, a knife or a red drop its
/// board, a trade-up the artisans board; a kept or sold drop or trade-up result writes the cloud copy when the
/// player is signed in. A failed report never undoes what was reported: an opening's or a trade-up's failure is
/// shown in the message dialog (unless it shows one already), a drop's is logged.
/// </summary>
public sealed class GameServiceReports
{
    /// <summary>The failure when the screen has no game services at all.</summary>
    public const string NoServicesMessage = "The game services are not on this screen.";

    private readonly Func<GPGSAuthentication?> services;
    private readonly Func<DialogView?> dialog;
    private readonly Func<Language?> language;

    public GameServiceReports(GameState state, Func<GPGSAuthentication?> services, Func<DialogView?> dialog, Func<Language?> language)
    {
        this.services = services;
        this.dialog = dialog;
        this.language = language;
        state.CaseBought += _ => ReportOrShow(s => s.increaseLordOfCases(), m => m);
        state.DropLanded += OnDropLanded;
        state.TradedUp += _ => ReportOrShow(s => s.IncreaseMasterOfArtisans(), TradeUpFailureText);
        state.Settled += _ => WriteCloudCopy();
        // a battle's openings count on the cases board (and its knives and red drops on theirs) like any others;
        // an upgrade or a settled battle changes what the player owns, as a kept drop does
        state.BattleStarted += _ =>
        {
            ReportOrLog(s => s.increaseLordOfCases(), "Cases opened: ");
            ReportOrLog(s => s.IncreaseKnivesDropped(), "Knives dropped: ");
            ReportOrLog(s => s.IncreaseArcaneDropped(), "Arcane dropped: ");
        };
        state.Upgraded += _ => WriteCloudCopy();
        state.BattleSettled += _ => WriteCloudCopy();
    }

    private GPGSAuthentication Services => services() ?? throw new InvalidOperationException(NoServicesMessage);

    private void OnDropLanded(OwnedItem drop, int rarity)
    {
        switch (rarity)
        {
            case Rarity.Knife:
                ReportOrLog(s => s.IncreaseKnivesDropped(), "Knives dropped: ");
                break;
            case Rarity.Red:
                ReportOrLog(s => s.IncreaseArcaneDropped(), "Arcane dropped: ");
                break;
        }
    }

    private void ReportOrShow(Action<GPGSAuthentication> report, Func<string, string> message)
    {
        try
        {
            report(Services);
        }
        catch (Exception e)
        {
            dialog()?.Report(message(e.Message));
        }
    }

    private void ReportOrLog(Action<GPGSAuthentication> report, string failurePrefix)
    {
        try
        {
            report(Services);
        }
        catch (Exception e)
        {
            Debug.Log(failurePrefix + e.Message);
        }
    }

    // The trade-up screen names what failed in the player's language, then the failure itself.
    private string TradeUpFailureText(string failure)
    {
        var text = language()?.GetMessage(TradeUpKeys.ReportFailed) ?? "";
        return failure == NoServicesMessage ? text : text + "<br>" + failure;
    }

    private void WriteCloudCopy()
    {
        if (services() is { IsAuthenticated: true } s) s.OpenSave(true);
    }
}
