using Engine;

namespace Game.Art;

/// <summary>
/// The tones one material is painted with: base, shade and highlight, plus the outline, which is the base at
/// about half its lightness so that every item reads as one family.
/// </summary>
public readonly record struct ArtMaterial(Color32 baseColor, Color32 shade, Color32 highlight, Color32 outline)
{
    public const float OutlineLightness = 0.5f;

    /// <summary>
    /// Shade, highlight and outline derived from a base colour. Darkening scales the channels, which keeps the hue
    /// and halves the HSL lightness exactly for the outline; near-white bases so get soft grey-warm lines instead of
    /// the fully saturated ones a lightness-only rule would give them.
    /// </summary>
    public static ArtMaterial FromBase(Color32 c)
    {
        // Shade leans a little cooler, as painted shadows do.
        var shade = Scale(c, 0.84f, 0.83f, 0.88f);
        var highlight = Mix(c, new Color32(255, 255, 255, c.a), 0.55f);
        var outline = Scale(c, OutlineLightness, OutlineLightness * 0.97f, OutlineLightness * 1.02f);
        return new ArtMaterial(c, shade, highlight, outline);
    }

    static Color32 Scale(Color32 c, float r, float g, float b) =>
        new(ToByte(c.r / 255f * r), ToByte(c.g / 255f * g), ToByte(c.b / 255f * b), c.a);

    static Color32 Mix(Color32 a, Color32 b, float t) =>
        new(ToByte((a.r + (b.r - a.r) * t) / 255f), ToByte((a.g + (b.g - a.g) * t) / 255f), ToByte((a.b + (b.b - a.b) * t) / 255f), a.a);

    public Color32 Tone(string tone) => tone switch
    {
        "base" => baseColor,
        "shade" => shade,
        "highlight" => highlight,
        "outline" => outline,
        _ => throw new ArgumentException(tone),
    };

    public static readonly string[] Tones = { "base", "shade", "highlight", "outline" };

    public static (float h, float s, float l) ToHsl(Color32 c)
    {
        float r = c.r / 255f, g = c.g / 255f, b = c.b / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float l = (max + min) / 2f;
        if (max == min) return (0f, 0f, l);
        float d = max - min;
        float s = l > 0.5f ? d / (2f - max - min) : d / (max + min);
        float h;
        if (max == r) h = (g - b) / d + (g < b ? 6f : 0f);
        else if (max == g) h = (b - r) / d + 2f;
        else h = (r - g) / d + 4f;
        return (h / 6f, s, l);
    }

    public static Color32 FromHsl(float h, float s, float l, byte alpha = 255)
    {
        l = Math.Clamp(l, 0f, 1f);
        s = Math.Clamp(s, 0f, 1f);
        float r, g, b;
        if (s == 0) r = g = b = l;
        else
        {
            float q = l < 0.5f ? l * (1f + s) : l + s - l * s;
            float p = 2f * l - q;
            r = Hue(p, q, h + 1f / 3f);
            g = Hue(p, q, h);
            b = Hue(p, q, h - 1f / 3f);
        }
        return new Color32(ToByte(r), ToByte(g), ToByte(b), alpha);
    }

    static float Hue(float p, float q, float t)
    {
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6f) return p + (q - p) * 6f * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3f) return p + (q - p) * (2f / 3f - t) * 6f;
        return p;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
