/*
 * Holds a colour as four floats and does component-wise arithmetic on it, alpha included, without
 * clamping the results. Hex text is read by TryParseHex, which FromHex wraps to throw on failure,
 * and is written back by ToHex. Hex keeps eight bits per channel, so a round trip through it
 * rounds values and loses anything outside 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace Emberwake.Engine;

/// <summary>A colour of four floats, 0..1 each (values above 1 are allowed for bright additive effects).</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1f, 1f, 1f, 1f);
    public static readonly ColorRgba Black = new(0f, 0f, 0f, 1f);
    public static readonly ColorRgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly ColorRgba Red = new(1f, 0f, 0f, 1f);
    public static readonly ColorRgba Green = new(0f, 1f, 0f, 1f);
    public static readonly ColorRgba Blue = new(0f, 0f, 1f, 1f);
    public static readonly ColorRgba Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly ColorRgba Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public ColorRgba WithAlpha(float alpha) => this with { A = alpha };

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        t = MathEx.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static ColorRgba LerpUnclamped(ColorRgba a, ColorRgba b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));

    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static ColorRgba operator *(ColorRgba a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public static ColorRgba operator +(ColorRgba a, ColorRgba b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static ColorRgba FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorRgba FromHex(string hex)
    {
        if (!TryParseHex(hex, out var color))
        {
            throw new FormatException($"Not a colour: \"{hex}\" (expected #RRGGBB or #RRGGBBAA)");
        }

        return color;
    }

    public static bool TryParseHex(string? hex, out ColorRgba color)
    {
        // A failed parse leaves the caller with White, not a transparent default.
        color = White;
        if (hex is null)
        {
            return false;
        }

        var span = hex.AsSpan().Trim();
        if (span.Length > 0 && span[0] == '#')
        {
            span = span[1..];
        }

        // The length is checked after trimming and removing the optional '#'; at most eight hex
        // digits reach the parser, so the value fits a uint.
        if ((span.Length != 6 && span.Length != 8)
            || !uint.TryParse(span, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (span.Length == 6)
        {
            // Six digits carry no alpha, so they move up a byte and an opaque one is appended:
            // "#FF8000" becomes 0xFF8000FF, read below as R 1, G 128/255, B 0, A 1.
            value = (value << 8) | 0xFF;
        }

        color = new ColorRgba(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        // Clamping first keeps each channel to two digits; 0.5 gives 127.5, which rounds to 128
        // and prints as 80.
        static int Byte(float v) => (int)MathF.Round(MathEx.Clamp01(v) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");
    }
}
