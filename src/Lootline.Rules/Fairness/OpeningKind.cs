namespace Lootline.Rules.Fairness;

/// <summary>
/// What a reserved stream of random numbers is for. The game service records it with the reservation, so a
/// stream once seen cannot be spent on something else.
/// </summary>
public enum OpeningKind
{
    /// <summary>One case opened: one nonce, one strip and its drop.</summary>
    Single,

    /// <summary>Several openings of one case at once: one nonce per opening, consecutive under one seed.</summary>
    Multi,

    /// <summary>A case battle: one nonce whose stream decides the bots, every strip of every side, and the winner.</summary>
    Battle,

    /// <summary>An upgrade: one nonce whose first draw decides the upgrade at the chance named when reserving.</summary>
    Upgrade,
}

public static class OpeningKinds
{
    /// <summary>The kind's name as the service and the ledger write it ("single", "multi", "battle", "upgrade").</summary>
    public static string Name(this OpeningKind kind) => kind switch
    {
        OpeningKind.Multi => "multi",
        OpeningKind.Battle => "battle",
        OpeningKind.Upgrade => "upgrade",
        _ => "single",
    };

    /// <summary>The kind of a name; a missing name is a single opening (what older games ask for); null for an unknown one.</summary>
    public static OpeningKind? Parse(string? name) => name switch
    {
        null or "" or "single" => OpeningKind.Single,
        "multi" => OpeningKind.Multi,
        "battle" => OpeningKind.Battle,
        "upgrade" => OpeningKind.Upgrade,
        _ => null,
    };
}
