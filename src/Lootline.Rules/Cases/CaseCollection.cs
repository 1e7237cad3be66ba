using System.Globalization;

namespace Lootline.Rules.Cases;

/// <summary>
/// One collection (case) as plain data: what it costs, its cooldown, its kind and its drop table.
/// </summary>
/// <param name="Type">0: a gold case, free once per cooldown; 1: an advert case; other values cannot be opened.</param>
/// <param name="Price">Gold price of one opening while the cooldown runs.</param>
/// <param name="CooldownSeconds">Cooldown length in seconds (truncated to whole seconds when it starts).</param>
/// <param name="AdsCount">Completed adverts per cooldown cycle (advert cases).</param>
public sealed record CaseCollection(int Id, string Name, int Type, float Price, float CooldownSeconds, int AdsCount, DropTable Drops)
{
    public const int GoldCase = 0, AdvertCase = 1;

    /// <summary>"CID#" followed by the id: the name of the collection's cooldown among the free-case timers.</summary>
    public static string KeyOf(int id) => "CID#" + id.ToString(CultureInfo.InvariantCulture);

    public string Key => KeyOf(Id);
}
