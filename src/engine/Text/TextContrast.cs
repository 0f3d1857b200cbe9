namespace Engine.Text;

/// <summary>Contrast between text and what it is read against, by the relative-luminance ratio of the web's accessibility guidelines.</summary>
public static class TextContrast
{
    /// <summary>Ratio small text needs; text of <see cref="LargeTextPixels"/> or more needs <see cref="LargeRatio"/>.</summary>
    public const double SmallRatio = 4.5, LargeRatio = 3.0;
    /// <summary>Pixels per em from which text counts as large, at the 540×960 reference window.</summary>
    public const float LargeTextPixels = 18f;
    /// <summary>The reference window shows UI units at half size.</summary>
    public const float ReferencePixelsPerUnit = 0.5f;

    public static double Luminance(byte r, byte g, byte b)
    {
        static double Lin(byte c)
        {
            double s = c / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    public static double Luminance(Color c)
    {
        Color32 b = c;
        return Luminance(b.r, b.g, b.b);
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    public static double Ratio(Color a, Color b) => Ratio(Luminance(a), Luminance(b));

    /// <summary>The ratio a label of <paramref name="fontSize"/> UI units needs at the reference window.</summary>
    public static double Needed(float fontSize) => fontSize * ReferencePixelsPerUnit < LargeTextPixels ? SmallRatio : LargeRatio;

    /// <summary>
    /// <paramref name="tone"/> made opaque and moved away from <paramref name="face"/> (darker under light text,
    /// lighter under dark text) until the two reach <paramref name="ratio"/>; keeps its hue as long as it can.
    /// </summary>
    public static Color Against(Color face, Color tone, double ratio)
    {
        var c = tone.WithAlpha(1f);
        bool darken = Luminance(face) > 0.18;
        for (int i = 0; i < 24 && Ratio(face, c) < ratio; i++)
            c = darken ? new Color(c.r * 0.88f, c.g * 0.88f, c.b * 0.88f) : Color.Lerp(c, Color.white, 0.2f);
        return c;
    }
}
