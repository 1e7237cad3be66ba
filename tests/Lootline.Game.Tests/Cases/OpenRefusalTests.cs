using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Game.Cases;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>"Not enough gold" on the first press of Open, its mark clear of the button, and the price on Confirm.</summary>
public sealed class OpenRefusalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_press_of_open_without_the_price_refuses_at_once_and_the_mark_leaves_the_text_clear(bool keyboard)
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms
        var cs = host.Inspect(0);
        host.Timers().insert(cs.collection!.GetCollectionKey(), 100);
        host.Player().gold = cs.collection.buyPrice - 0.01f;
        host.Step();
        if (keyboard) host.PressKey(Key.Space);
        else host.Click("OpenCaseButton");
        host.Step();

        // no confirmation to press first: the note and the mark are there now
        Assert.Equal(0, cs.currentBtn);
        Assert.False(host.Get("ConfirmGroup").ActiveSelf);
        Assert.True(host.Get("RefusalNote").ActiveSelf);
        var mark = host.Get("NoMoney(Clone)");
        var text = host.Get("OpenCaseButtonText").WorldBounds;
        Assert.False(mark.WorldBounds.Overlaps(text), $"the mark {mark.WorldBounds} covers the button's text {text}");
    }

    [Fact]
    public void With_the_price_the_first_press_asks_and_confirm_names_what_it_takes()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms
        var cs = host.Inspect(0);
        var price = cs.collection!.buyPrice;
        host.Click("OpenCaseButton");
        host.Step();
        Assert.Equal(1, cs.currentBtn);
        Assert.Equal("Confirm: Free", host.TextOf("ConfirmOpenButtonText"));

        // once the free opening is used, confirm shows the price the next one takes
        host.Timers().insert(cs.collection.GetCollectionKey(), 100);
        host.Player().gold = price + 1;
        host.Step();
        Assert.Equal($"Confirm: {price.ToString("0.00", System.Globalization.CultureInfo.CurrentCulture)} G", host.TextOf("ConfirmOpenButtonText"));

        // another language says it in its own words at once
        var languages = host.Get("LanguageManager").GetComponent<Lootline.Game.Localization.LanguageManager>()!;
        for (var i = 0; i < 3 && languages.Actual().GetMessage(ConfirmPriceLabel.Key)?.StartsWith("Confirmar", StringComparison.Ordinal) != true; i++)
            languages.Set(i);
        host.Step();
        Assert.StartsWith("Confirmar: ", host.TextOf("ConfirmOpenButtonText"));
        host.Click("ConfirmOpenButton");
        Assert.True(host.Player().openingCase);
        Assert.Equal(1f, host.Player().gold, 3);
    }

    [Fact]
    public void Several_openings_are_checked_and_priced_together()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton");
        var cs = host.Inspect(0);
        var price = cs.collection!.buyPrice;
        host.Timers().insert(cs.collection.GetCollectionKey(), 100);
        host.Player().gold = price * 3;
        cs.ChooseCount(5);
        host.Click("OpenCaseButton");
        host.Step();
        // gold for three, not for five: refused at once
        Assert.Equal(0, cs.currentBtn);
        Assert.True(host.Get("RefusalNote").ActiveSelf);

        cs.ChooseCount(2);
        host.Click("OpenCaseButton");
        host.Step();
        Assert.Equal(1, cs.currentBtn);
        Assert.Equal($"Confirm: {(price * 2.0).ToString("0.00", System.Globalization.CultureInfo.CurrentCulture)} G", host.TextOf("ConfirmOpenButtonText"));
    }
}
