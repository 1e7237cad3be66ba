using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// The chance of each rarity of the case shown, in its colour, on the heading line of the prize list
/// ("• 79.90%" and so on; rarities with no items are left out).
/// </summary>
public sealed class OddsLine : Component
{
    public CaseScript? cs;
    public Label? label;

    private CollectionScript? shownFor;
    private string culture = "";

    protected override void Update(float deltaTime)
    {
        if (label == null) return;
        var c = cs?.collection;
        if (c == shownFor && culture == CultureInfo.CurrentCulture.Name) return;
        shownFor = c;
        culture = CultureInfo.CurrentCulture.Name;
        label.Text = c == null ? "" : Text(CaseOdds.Of(c.Drops));
    }

    /// <summary>The line for a case's odds.</summary>
    public static string Text(CaseOdds odds)
    {
        var parts = new List<string>();
        for (var r = WeaponRarity.GRAY; r <= WeaponRarity.KNIFE; r++)
        {
            if (odds.DrawsByRarity[r] == 0) continue;
            parts.Add($"<color={Theme.Hex(WeaponScript.ColorOf(r))}><b>\u2022 " + CaseOdds.Format(odds.RarityPercent(r), CultureInfo.CurrentCulture) + "</b></color>");
        }
        return string.Join("   ", parts);
    }
}
