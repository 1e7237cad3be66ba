namespace Lootline.Game.Upgrader;

/// <summary>The language keys of the upgrader page (section "upgraderUI", the title and menu entry "upgrader").</summary>
public static class UpgraderKeys
{
    /// <summary>The page's name: its title and its bottom-menu entry.</summary>
    public const string Page = "upgrader";
    public const string OfferTitle = "upgraderUI.offer_title";
    /// <summary>"Offered {n}/10 · {value}".</summary>
    public const string Offered = "upgraderUI.offered";
    public const string OfferEmpty = "upgraderUI.offer_empty";
    /// <summary>Shown under the list when only the most valuable items are listed: "{n} most valuable items listed".</summary>
    public const string OfferCut = "upgraderUI.offer_cut";
    public const string TargetTitle = "upgraderUI.target_title";
    public const string TargetHint = "upgraderUI.target_hint";
    public const string Chance = "upgraderUI.chance";
    public const string Button = "upgraderUI.button";
    public const string Skip = "upgraderUI.skip";
    /// <summary>"Upgraded! {item} is yours."</summary>
    public const string Won = "upgraderUI.won";
    public const string Lost = "upgraderUI.lost";
    public const string KeysHint = "upgraderUI.keys";
    public const string RefuseNothing = "upgraderUI.refuse_nothing";
    public const string RefuseTooMany = "upgraderUI.refuse_too_many";
    public const string RefuseNotOwned = "upgraderUI.refuse_not_owned";
    public const string RefuseDamaged = "upgraderUI.refuse_damaged";
    public const string RefuseNoTarget = "upgraderUI.refuse_no_target";
    /// <summary>"The target must be worth more than your offer ({value})."</summary>
    public const string RefuseNotDearer = "upgraderUI.refuse_not_dearer";

    public static IReadOnlyList<string> All { get; } =
    [
        Page, OfferTitle, Offered, OfferEmpty, OfferCut, TargetTitle, TargetHint, Chance, Button, Skip, Won, Lost, KeysHint,
        RefuseNothing, RefuseTooMany, RefuseNotOwned, RefuseDamaged, RefuseNoTarget, RefuseNotDearer,
    ];
}
