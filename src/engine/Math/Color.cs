/*
 * Holds colours as four floats for arithmetic and as four bytes for packed storage, with implicit
 * conversion both ways. The float side does not enforce its 0..1 range: operators may leave it,
 * and channels are limited only in ToByte on the way to Color32. ToHex takes that same route, so
 * its text matches the packed bytes, while TryParseHex goes from text straight to floats. RGBToHSV
 * and HSVToRGB measure hue in turns, where 1 is a full circle.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Linear RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between x and y; LerpUnclamped extrapolates, so t = 2 lands as far
        // beyond y as y is from x.
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>
    /// The operators treat alpha like the other channels, so multiplying by 0.5f halves the opacity
    /// too.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact float comparison: a colour that has been through Color32 may differ, as 0.5 comes back
    /// as 128/255, about 0.502.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length == 3)
        {
            // Each digit is doubled, so "F80" is parsed as "FF8800".
            Span<char> wide = stackalloc char[6] { text[0], text[0], text[1], text[1], text[2], text[2] };
            return TryParseHex(wide, out color);
        }
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain FF: FF8800 becomes FF8800FF,
        // and one set of shifts serves both lengths.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Malformed text gives white with no signal; TryParseHex tells the two apart.
    /// </summary>
    public static Color FromHex(string hex) => TryParseHex(hex, out var c) ? c : white;

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly string ToHex()
    {
        var c = (Color32)this;
        // Alpha is left out when its byte is 255, which includes 0.999, since 254.745 rounds to
        // 255.
        return c.a == 255 ? $"#{c.r:X2}{c.g:X2}{c.b:X2}" : $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Rounds to the nearest integer, then clamps: 1.2 gives 306 and ends as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Hue, saturation, value, each in 0..1.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        v = max;
        float d = max - min;
        s = max <= 0 ? 0 : d / max;
        if (d <= 0) { h = 0; return; }
        // The largest channel picks the sector, and h counts sixths of a turn until the division
        // below. Magenta (1, 0, 1) gives -1, so 6 is added to reach 5, which ends as 5/6.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6 : 0);
        else if (max == c.g) h = (c.b - c.r) / d + 2;
        else h = (c.r - c.g) / d + 4;
        h /= 6f;
    }

    public static Color HSVToRGB(float h, float s, float v, float a = 1f)
    {
        // The double remainder wraps negative hues too: -0.25 becomes 0.75, then 4.5 sixths, so i
        // = 4 and f = 0.5; with s = v = 1 that yields (0.5, 0, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }
}

/// <summary>Packed 8-bit RGBA, the vertex colour format.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// The four bytes fill separate bits of the int, so different colours never share a hash code.
    /// </summary>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
