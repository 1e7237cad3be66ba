/*
 * Holds a colour as four bytes and converts it to and from hex text, with tinting and blending
 * done per channel in arithmetic that drops fractions, so 255 leaves a tinted channel unchanged
 * and 128 times 128 gives 64.
 */
using System.Globalization;

namespace Lootline.Engine.Media;

/// <summary>An 8-bit-per-channel colour, red, green, blue, alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" (the "#" optional). Returns false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color32 color) => TryParseHex(text.AsSpan(), out color);

    /// <inheritdoc cref="TryParseHex(string?, out Color32)"/>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color32 color)
    {
        color = default;
        // A null string arrives here as an empty span, and this check must come before text[0] is
        // read.
        if (text.IsEmpty) return false;
        var s = text[0] == '#' ? text[1..] : text;
        // At most eight digits get through, so the value always fits a uint.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Each cast keeps only the low byte: "#FF8000" shifted right by 8 is FF80, giving green
        // 128. With eight digits alpha takes the lowest byte, so red moves up to bit 24.
        color = s.Length == 6
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color32 FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: \"{text}\"");

    /// <summary>Eight upper-case hexadecimal digits RRGGBBAA.</summary>
    public string ToHexRgba() => $"{R:X2}{G:X2}{B:X2}{A:X2}";

    public Color32 WithAlpha(byte a) => this with { A = a };

    /// <summary>Multiplies two colours channel by channel (a tint).</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Keeps each blended channel between its two ends, and so within byte range for the casts
        // below.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
