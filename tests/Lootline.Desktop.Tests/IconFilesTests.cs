/*
 * Builds the Windows and macOS icon containers in memory from rendered PNGs and reads them back as
 * a loader would, following the stored offsets and lengths. A shared helper takes each embedded
 * picture's real size from its PNG header, so an index entry pointing at the wrong bytes fails.
 * The last test looks at the transparency of the rendered icon itself.
 */
using System.Buffers.Binary;
using Lootline.Desktop.Art;
using Xunit;

namespace Lootline.Desktop.Tests;

/// <summary>The icon files the installers carry: each picture can be found where the file's index says, at its size.</summary>
public class IconFilesTests
{
    /// <summary>The width and height a PNG's header gives (its IHDR chunk follows the 8-byte signature).</summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        // Width is at byte 16, after the signature, the 4-byte chunk length and the 4-byte chunk
        // type; height follows it. PNG numbers are big-endian, unlike those of the ICO around
        // them.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_ico_index_points_at_each_picture_and_names_256_as_zero()
    {
        var pictures = IconFiles.IcoSizes.Select(s => (s, IconFiles.Png(s))).ToArray();
        var ico = IconFiles.Ico(pictures);

        // The ICO header is three 16-bit numbers: a zero, the type 1 for icons, and the picture
        // count.
        Assert.Equal((0, 1, pictures.Length), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        var end = 0;
        for (var i = 0; i < pictures.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the third starts at 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = pictures[i].s;
            // Width and height have one byte each, which cannot hold 256; the format writes it as
            // 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(entry[0], entry[1]);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            end = Math.Max(end, offset + length);
        }
        // The furthest picture must end exactly at the end of the file, with no bytes left over.
        Assert.Equal(ico.Length, end);
        // A size above 256 cannot be written in an entry, so it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, IconFiles.Png(16))]));
    }

    [Fact]
    public void The_icns_entries_walk_to_the_end_of_the_file_at_their_sizes()
    {
        var icns = IconFiles.Icns([.. IconFiles.IcnsEntries.Select(e => (e.Type, IconFiles.Png(e.Size)))]);

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // An entry's length counts its own 8 bytes of type and length, so the picture is 8
            // shorter and the next entry starts a full length on.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_clear_corners(int size)
    {
        var icon = ArtGenerator.Render(AppIconArt.Key, size, size);
        Assert.Equal(0, icon.AlphaAt(0, 0));
        Assert.Equal(0, icon.AlphaAt(size - 1, size - 1));
        Assert.Equal(255, icon.AlphaAt(size / 2, size / 2));
        Assert.Equal(255, icon.AlphaAt(size / 4, size / 2));
    }
}
