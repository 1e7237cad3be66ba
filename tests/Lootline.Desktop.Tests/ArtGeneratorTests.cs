/*
 * Pins down the contract of ArtGenerator, which turns a text key of the form
 * family?name=value&name=value into an RGBA image of the requested size. The tests render keys and
 * compare raw pixel bytes, four to a pixel with alpha last, so no reference pictures are stored.
 * They check that rendering is repeatable and sensitive to its parameters, that items sit well
 * inside their frame, and that bad keys and sizes are handled without an exception. The item sweep
 * builds its keys from ArtCatalog, so a shape, pattern or glyph added there is tested without a
 * change here.
 */
using Lootline.Desktop.Art;
using Xunit;

namespace Lootline.Desktop.Tests;

public class ArtGeneratorTests
{
    /// <summary>
    /// Base recipe for the comparisons below; it must stay a const because attribute arguments
    /// accept only constants.
    /// </summary>
    private const string Rifle = "item?shape=rifle_a&pattern=camo&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=3&view=small&seed=4";

    public static TheoryData<string> OneKeyPerFamily =>
    [
        Rifle,
        "item?shape=sticker&glyph=skull&c1=B23BD6&c2=F59AE8&c3=2B0F38&rarity=5&seed=2",
        "case?color=3B7DD8FF&style=2&seed=1",
        "rank?level=14",
        "avatar?index=7",
        "avatarbg?index=7",
        "medal?index=3",
        "logo",
        "ui?name=gear",
        "appicon",
    ];

    [Theory]
    [MemberData(nameof(OneKeyPerFamily))]
    public void A_recipe_always_gives_the_same_pixels(string key)
    {
        var first = ArtGenerator.Render(key, 96, 72);
        var second = ArtGenerator.Render(key, 96, 72);
        // An unknown key would also render the same placeholder twice, so equal pixels mean
        // something only for a known key.
        Assert.True(ArtGenerator.IsKnown(key));
        Assert.Equal(first.Pixels, second.Pixels);
    }

    /// <summary>
    /// The two keys of a pair differ in exactly one parameter, so a failing row names the parameter
    /// that the renderer ignores.
    /// </summary>
    [Theory]
    [InlineData(Rifle, "item?shape=rifle_b&pattern=camo&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=3&view=small&seed=4")]
    [InlineData(Rifle, "item?shape=rifle_a&pattern=hex&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=3&view=small&seed=4")]
    [InlineData(Rifle, "item?shape=rifle_a&pattern=camo&c1=E0602A&c2=1E3B22&c3=C9D46B&rarity=3&view=small&seed=4")]
    [InlineData(Rifle, "item?shape=rifle_a&pattern=camo&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=3&view=small&seed=5")]
    [InlineData(Rifle, "item?shape=rifle_a&pattern=camo&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=6&view=small&seed=4")]
    [InlineData(Rifle, "item?shape=rifle_a&pattern=camo&c1=3FA34D&c2=1E3B22&c3=C9D46B&rarity=3&view=inspect&seed=4")]
    [InlineData("item?shape=sticker&glyph=star&c1=3FA34D", "item?shape=sticker&glyph=heart&c1=3FA34D")]
    [InlineData("case?color=3B7DD8&style=0", "case?color=3B7DD8&style=1")]
    [InlineData("case?color=3B7DD8&style=0", "case?color=D83B3B&style=0")]
    [InlineData("rank?level=1", "rank?level=2")]
    [InlineData("rank?level=17", "rank?level=18")]
    [InlineData("avatar?index=0", "avatar?index=10")]
    [InlineData("avatarbg?index=0", "avatarbg?index=1")]
    [InlineData("medal?index=0", "medal?index=1")]
    [InlineData("ui?name=coin", "ui?name=xp")]
    public void Different_recipes_give_different_pictures(string a, string b) =>
        Assert.NotEqual(ArtGenerator.Render(a, 96, 72).Pixels, ArtGenerator.Render(b, 96, 72).Pixels);

    public static TheoryData<string> EveryShapeAndPattern()
    {
        var data = new TheoryData<string>();
        // One key per shape; the remainders wrap the shorter lists and cycle rarity through 0 to
        // 6, so shape index 8 gets rarity 1. The two loops after it reach the patterns and glyphs
        // that this pairing may skip.
        for (var i = 0; i < ArtCatalog.Shapes.Count; i++)
            data.Add($"item?shape={ArtCatalog.Shapes[i]}&pattern={ArtCatalog.Patterns[i % ArtCatalog.Patterns.Count]}&c1=2F6FDB&c2=0F1C3A&c3=8EE3F5&rarity={i % 7}&glyph={ArtCatalog.Glyphs[i % ArtCatalog.Glyphs.Count]}");
        foreach (var pattern in ArtCatalog.Patterns)
            data.Add($"item?shape=smg_a&pattern={pattern}&c1=E0602A&c2=2A1A14&c3=F2C14E&rarity=2&view=inspect");
        foreach (var glyph in ArtCatalog.Glyphs)
            data.Add($"item?shape=sticker&glyph={glyph}&c1=D8D8D8&c2=303030&c3=E84545&rarity=1");
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryShapeAndPattern))]
    public void Every_item_paints_a_picture_inside_its_frame_on_a_clear_background(string key)
    {
        var image = ArtGenerator.Render(key, 128, 96);
        Assert.True(ArtGenerator.IsKnown(key));
        var covered = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.AlphaAt(x, y) > 128) covered++;
        // At 128 by 96 there are 12288 pixels, so between 614 and 9216 must be more than half
        // opaque: neither a nearly empty picture nor a filled rectangle passes.
        Assert.InRange(covered, image.Width * image.Height / 20, image.Width * image.Height * 3 / 4);
        for (var x = 0; x < image.Width; x++)
        {
            // Alpha below 24 lets a faint trace reach the border, but not the item itself.
            Assert.True(image.AlphaAt(x, 0) < 24, $"top edge at {x}");
            Assert.True(image.AlphaAt(x, image.Height - 1) < 24, $"bottom edge at {x}");
        }
        for (var y = 0; y < image.Height; y++)
        {
            Assert.True(image.AlphaAt(0, y) < 24, $"left edge at {y}");
            Assert.True(image.AlphaAt(image.Width - 1, y) < 24, $"right edge at {y}");
        }
    }

    [Fact]
    public void Kinds_of_items_have_distinct_silhouettes()
    {
        // Same skin on every kind: the outlines alone must tell them apart.
        var masks = ArtCatalog.Shapes.Select(s => Mask(ArtGenerator.Render($"item?shape={s}&pattern=solid&c1=808080", 128, 96))).ToList();
        // Starting j at i + 1 compares each pair once and never a shape with itself.
        for (var i = 0; i < masks.Count; i++)
            for (var j = i + 1; j < masks.Count; j++)
            {
                // Zip pairs pixels by position, which works because the masks share one size; 400
                // of 12288 is about 3 percent of the picture.
                var differing = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                Assert.True(differing > 400, $"{ArtCatalog.Shapes[i]} and {ArtCatalog.Shapes[j]} differ in only {differing} pixels");
            }
    }

    /// <summary>
    /// Reduces an image to its outline: byte i * 4 + 3 is the alpha of pixel i, and colour is
    /// dropped.
    /// </summary>
    private static bool[] Mask(RgbaImage image) =>
        [.. Enumerable.Range(0, image.Width * image.Height).Select(i => image.Pixels[i * 4 + 3] > 128)];

    [Theory]
    [InlineData("")]
    [InlineData("spaceship")]
    [InlineData("item")]
    [InlineData("item?shape=laser&pattern=camo")]
    [InlineData("item?shape=rifle_a&pattern=plaid")]
    [InlineData("item?shape=sticker&glyph=banana")]
    [InlineData("item?shape=rifle_a&pattern=camo&c1=a=b")]
    [InlineData("avatar?index=99")]
    [InlineData("avatarbg?index=-1")]
    [InlineData("medal?index=10")]
    [InlineData("ui?name=rocket")]
    [InlineData("??&&==")]
    public void Unknown_keys_give_the_placeholder_without_throwing(string key)
    {
        var placeholder = ArtGenerator.Render("no-such-family", 64, 48);
        Assert.False(ArtGenerator.IsKnown(key));
        Assert.Equal(placeholder.Pixels, ArtGenerator.Render(key, 64, 48).Pixels);
        // Equality alone would hold if everything came out blank, so the placeholder must have
        // some visible pixel.
        Assert.Contains(placeholder.Pixels.Where((_, i) => i % 4 == 3), a => a > 0);
    }

    [Fact]
    public void Bad_colours_fall_back_and_out_of_range_values_are_tamed()
    {
        // A malformed colour or excessive rarity leaves the key known, unlike an unknown shape,
        // pattern or glyph.
        Assert.True(ArtGenerator.IsKnown("item?shape=knife_hook&pattern=tiger&c1=zzzzzz&rarity=42"));
        Assert.True(ArtGenerator.IsKnown("case?color=nothex&style=9"));
        // Levels outside the ranks show the unranked emblem.
        Assert.Equal(ArtGenerator.Render("rank?level=0", 64, 64).Pixels, ArtGenerator.Render("rank?level=19", 64, 64).Pixels);
        // Without this, the equality above would also pass if every level drew the same emblem.
        Assert.NotEqual(ArtGenerator.Render("rank?level=0", 64, 64).Pixels, ArtGenerator.Render("rank?level=1", 64, 64).Pixels);
    }

    /// <summary>
    /// Each side is clamped on its own, without keeping proportions: -5 by 40 becomes 1 by 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 40, 1, 40)]
    [InlineData(300, 7, 300, 7)]
    [InlineData(9000, 3, ArtGenerator.MaxSide, 3)]
    public void Sizes_are_honoured_and_clamped(int w, int h, int expectedW, int expectedH)
    {
        var image = ArtGenerator.Render(Rifle, w, h);
        Assert.Equal(expectedW, image.Width);
        Assert.Equal(expectedH, image.Height);
        Assert.Equal(expectedW * expectedH * 4, image.Pixels.Length);
    }

    [Fact]
    public void Pixels_are_not_premultiplied()
    {
        // Icons are pure white, so even their soft anti-aliased edge pixels keep full colour.
        var image = ArtGenerator.Render("ui?name=gear", 48, 48);
        var edges = 0;
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            var a = image.Pixels[i + 3];
            if (a == 0) continue;
            // Premultiplied white at alpha 100 would be stored as 100, 100, 100 and fail here;
            // fully clear pixels are skipped because their colour is never seen.
            Assert.True(image.Pixels[i] >= 250 && image.Pixels[i + 1] >= 250 && image.Pixels[i + 2] >= 250, $"pixel {i / 4} alpha {a}");
            if (a < 200) edges++;
        }
        // Proves that soft edge pixels were met; with only opaque ones the colour check would show
        // nothing.
        Assert.True(edges > 10);
    }

    [Fact]
    public void Png_output_round_trips()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lootline-art-{Guid.NewGuid():N}.png");
        try
        {
            ArtGenerator.RenderPng("medal?index=2", 40, 30, path);
            // Disposed at the end of the try block, before the finally deletes the file. The
            // unequal sides would expose a swapped width and height.
            using var decoded = SkiaSharp.SKBitmap.Decode(path);
            Assert.Equal(40, decoded.Width);
            Assert.Equal(30, decoded.Height);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
