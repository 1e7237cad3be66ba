using System.Buffers.Binary;
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>
/// Writes the game's icon in the forms the installers want, from the art generator's own painting: one PNG
/// per size, a Windows ".ico" and a macOS ".icns" (both holding PNG pictures, which every current Windows
/// and macOS reads).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes put into the ".ico" (256 is the largest the format can name).</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The ".icns" entries: the type code and the pixel size it holds (the "@2x" codes hold double).</summary>
    public static IReadOnlyList<(string Type, int Size)> IcnsEntries { get; } =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>The icon painted at a square size, encoded as PNG.</summary>
    public static byte[] Png(int size)
    {
        var image = ArtGenerator.Render(AppIconArt.Key, size, size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An ".ico" file of the given PNG pictures (each at most 256 pixels square).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int header = 6, entry = 16;
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[header];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pictures.Count);
        output.Write(head);
        var offset = header + entry * pictures.Count;
        Span<byte> row = stackalloc byte[entry];
        foreach (var (size, png) in pictures)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), size, "An .ico picture is 1 to 256 pixels.");
            row.Clear();
            row[0] = (byte)(size == 256 ? 0 : size); // 0 means 256
            row[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(row[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(row[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(row[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(row[12..], (uint)offset);
            output.Write(row);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) output.Write(png);
        return output.ToArray();
    }

    /// <summary>An ".icns" file: "icns", the whole length, then each entry's type, length and PNG (big-endian lengths).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + entries.Sum(e => 8 + e.Png.Length)));
        output.Write(head);
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException($"An .icns type is four letters, not \"{type}\".", nameof(entries));
            for (var i = 0; i < 4; i++) head[i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            output.Write(head);
            output.Write(png);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Writes "lootline-N.png" for every size of <see cref="AppIconArt.Sizes"/>, "lootline.ico" and
    /// "lootline.icns" into <paramref name="folder"/>; each size is painted once.
    /// </summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var sizes = AppIconArt.Sizes.Concat(IcoSizes).Concat(IcnsEntries.Select(e => e.Size)).Distinct().ToArray();
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in sizes) pngs[size] = Png(size);
        foreach (var size in AppIconArt.Sizes) File.WriteAllBytes(Path.Combine(folder, $"lootline-{size}.png"), pngs[size]);
        File.WriteAllBytes(Path.Combine(folder, "lootline.ico"), Ico([.. IcoSizes.Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(folder, "lootline.icns"), Icns([.. IcnsEntries.Select(e => (e.Type, pngs[e.Size]))]));
    }
}
