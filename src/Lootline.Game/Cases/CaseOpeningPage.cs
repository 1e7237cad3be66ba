using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>Page 1, the case opening: the prize list, the strip under the marker and the result panels.</summary>
public sealed class CaseOpeningPage : IPage
{
    public int Number => InterfaceScript.CaseOpeningPage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "CaseOpeningPage";

    public void Build(MainScreenContext ctx) => CasePages.BuildCaseOpeningPage(ctx);
}
