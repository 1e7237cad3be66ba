/*
 * Checks what a player can read and see on the case page: text size, marker placement, the refusal
 * note, greyed controls and contrast. Each test builds its own CaseHost, acts on the case script
 * it inspects, steps the host so the widgets catch up, and then reads the widgets themselves. The
 * static helpers turn a label into window pixels and a pair of colours into a contrast ratio, so
 * the limits are tested on what is drawn.
 */
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>What the case page lets a player read and see: sizes, the marker, refusals, controls that do nothing.</summary>
public sealed class CasePageLookTests
{
    /// <summary>The smallest a label's text can get, in pixels of the 1280 x 720 window (one reference pixel each).</summary>
    private static float SmallestPixels(Label label)
    {
        // World height over local height gives the scale gathered from the whole parent chain,
        // which PixelsPerUnit then turns into pixels.
        var scale = label.Owner.WorldBounds.Height / label.Owner.Size.Y * View.PixelsPerUnit;
        // A best-fit label may shrink to its minimum, so the smaller size counts: a minimum of 10,
        // a font size of 24 and a scale of 1.5 give 15 pixels.
        return (label.BestFit ? MathF.Min(label.MinFontSize, label.FontSize) : label.FontSize) * scale;
    }

    [Fact]
    public void EveryNameAndPriceOfThePrizesAndTheStripIsAtLeastTwelvePixelsTall()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.Step(2);
        // Inactive labels are included so that hidden text is held to the limit too. The count
        // asserted below matters because Assert.All passes on an empty list.
        var labels = cs.prizesParent!.Children.Concat(cs.sp!.Children)
            .SelectMany(o => o.GetComponentsInChildren<Label>(includeInactive: true))
            .Where(l => l.Owner.Name != "stt-text" && l.Text.Length > 0)
            .ToList();
        // name, price and chance of every prize; name and price of every strip entry
        Assert.Equal(3 * cs.prizesParent.Children.Count + 2 * CaseScript.StripLength, labels.Count);
        // The 0.01 absorbs float rounding in the scale, so a label at exactly the minimum passes.
        Assert.All(labels, l => Assert.True(SmallestPixels(l) >= PrizeTile.MinPixels - 0.01f,
            $"\"{l.Rich.PlainText}\" ({l.Owner.Name}) can be {SmallestPixels(l):0.0} px"));
    }

    [Fact]
    public void TheMarkerLeavesTheNameAndPriceOfTheEntryUnderItClear()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.Step(2);
        var entry = cs.EntryUnderMarker()!.Owner;
        var texts = new[] { ItemTemplate.NameLabelName, WeaponScript.PriceContentName }.Select(n => entry.FindChild(n)!.WorldBounds).ToArray();
        var marker = host.Get("Marker");
        foreach (var part in marker.Children)
        {
            var b = part.WorldBounds;
            // Two rectangles overlap only if they overlap on both axes. The comparisons are
            // strict, so a part ending at x = 12 beside a text starting at x = 12 is clear of it.
            foreach (var t in texts)
                Assert.False(b.X < t.XMax && b.XMax > t.X && b.Y < t.YMax && b.YMax > t.Y, $"{part.Name} covers the entry's texts");
        }
        // the line itself still runs over the entry's picture
        Assert.True(host.Get("MarkerLine").WorldBounds.Y < entry.FindChild(WeaponScript.ImageName)!.WorldBounds.Center.Y);
    }

    [Fact]
    public void ARefusedPurchaseSaysWhyBesideTheButtonForAFewSeconds()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        // The running cooldown keeps the case from being free, and with no gold it can't be bought
        // either, so OpenCase has to refuse.
        host.Timers().insert(cs.collection!.GetCollectionKey(), 100);
        host.Player().gold = 0;
        var note = host.Get("RefusalNote");
        host.Step();
        Assert.False(note.ActiveSelf);
        cs.ShowConfirm(1);
        cs.OpenCase();
        host.Step();
        Assert.True(note.ActiveSelf);
        Assert.NotNull(host.Find("NoMoney(Clone)"));
        Assert.Equal(host.Languages().Actual().GetMessage(RefusalNote.Key), host.TextOf("RefusalNoteText"));
        // The extra 0.1 s carries the clock past the end of the note's display time.
        host.RunFor(RefusalNote.ShowSeconds + 0.1f);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void DuringARollBackTheMenuAndTheSettingsAreGreyedAndTheSkipButtonSaysWhatItDoes()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        string[] exits = ["CaseBackButton", "MenuHome", "MenuInventory", "MenuUpgrade", "MenuMinigame", "SettingsButton"];
        // Looks the button up at each call, so every assertion reads its present state.
        Button B(string name) => host.Get(name).GetComponent<Button>()!;
        host.Step();
        Assert.All(exits, n => Assert.True(B(n).Interactable, n));

        cs.OpenCase();
        host.Step();
        Assert.All(exits, n => Assert.False(B(n).Interactable, n));
        Assert.False(B("CancelOpenButton").Interactable);
        Assert.Equal(host.Languages().Actual().GetMessage(CasePages.SkipKey), host.TextOf("SkipButtonText"));
        Assert.False(string.IsNullOrWhiteSpace(host.TextOf("SkipButtonText")));

        // The roll has to reach its drop and the page has to be left before the exits are expected
        // to work again.
        host.RollToDrop();
        cs.back();
        host.Step();
        Assert.All(exits, n => Assert.True(B(n).Interactable, n));
    }

    /// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it.</summary>
    internal static double Contrast(Color32 a, Color32 b)
    {
        static double Channel(byte v)
        {
            // Scales the byte to 0..1, then undoes the sRGB curve, because luminance is a weighted
            // sum of linear light.
            var c = v / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        static double Luminance(Color32 c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (l1, l2) = (Luminance(a), Luminance(b));
        // Taking the larger luminance first makes the argument order irrelevant. Black against
        // white gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>The colour a greyed button's background is drawn in (its tint applied over what lies behind it).</summary>
    internal static Color32 DrawnBackground(Button button, Color32 behind)
    {
        var fill = ((Image)button.TargetGraphic!).Color;
        var tint = button.CurrentTint;
        // Evaluated left to right, this is the product of both alphas as fractions: 255 and 128
        // give about 0.5.
        var a = fill.A / 255.0 * tint.A / 255.0;
        // Multiplies fill by tint, then blends over the back. With f = 200, t = 128, back = 20 and
        // a = 0.5, 100.4 and 20 mix to 60.
        byte Mix(byte f, byte t, byte back) => (byte)Math.Round(f * t / 255.0 * a + back * (1 - a));
        return new Color32(Mix(fill.R, tint.R, behind.R), Mix(fill.G, tint.G, behind.G), Mix(fill.B, tint.B, behind.B));
    }

    [Fact]
    public void TheGreyedConfirmButtonStaysReadable()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        cs.ShowConfirm(1);
        cs.OpenCase();
        host.Step(2);
        var confirm = host.Get("ConfirmOpenButton").GetComponent<Button>()!;
        Assert.False(confirm.Interactable);
        var ratio = Contrast(host.Get("ConfirmOpenButtonText").GetComponent<Label>()!.Color, DrawnBackground(confirm, Theme.Background));
        // 4.5 is the usual accessibility minimum for normal-sized text.
        Assert.True(ratio >= 4.5, $"contrast {ratio:0.00}");
    }
}
