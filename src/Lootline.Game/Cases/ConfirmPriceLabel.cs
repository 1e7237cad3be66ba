using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.Cases;

/// <summary>
/// The confirm button of the case page says what the openings chosen will take: "Confirm: 25.00 G" while the
/// case's free opening waits, "Confirm: Free" when it is ready and one is chosen (in the player's language).
/// </summary>
public sealed class ConfirmPriceLabel : Component
{
    public const string Key = "case_confirm_price";

    public CaseScript? cs;
    public Label? label;
    public LanguageManager? languageMgr;

    // What the label was last made for: it is looked at every frame of the page (and of a roll), and made again
    // only when the case, its price, the count, the free opening, the language or the number format change.
    private (CollectionScript? collection, float price, int count, bool cooling, object? language, CultureInfo? culture) shows;
    private string? shownText;

    protected override void Update(float deltaTime)
    {
        if (cs?.collection is not { } c || label == null) return;
        var lang = languageMgr?.Actual();
        var count = cs.OpenCount;
        var cooling = c.HasReceived();
        var now = (c, c.buyPrice, count, cooling, (object?)lang, CultureInfo.CurrentCulture);
        if (now == shows && ReferenceEquals(label.Text, shownText)) return;
        shows = now;
        // every opening chosen (several at once cost several prices; the first is free while no cooldown runs)
        var total = Lootline.Rules.Cases.MultiOpening.TotalPrice(c.ToCaseCollection(), count, cooling);
        var price = total > 0
            ? total.ToString("0.00", CultureInfo.CurrentCulture) + (lang?.GetMessage(MessageKeys.Currency) ?? "")
            : lang?.GetMessage("free") ?? "";
        var text = (lang?.GetMessage(Key) ?? "{price}").Replace("{price}", price, StringComparison.Ordinal);
        if (label.Text != text) label.Text = text;
        shownText = label.Text;
    }
}
