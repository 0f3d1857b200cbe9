using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The shared look of panels and buttons, drawn in code: rounded nine-slice sprites in near-white with a ring
/// at about half lightness, so an image's colour tints the face and darkens the outline to match; soft shadows;
/// and the candy palette.
/// </summary>
public static class UISkin
{
    // Palette: pastel faces, one saturated accent for the main action, dark plum text on light panels.
    public static readonly Color panel = Color.FromHex("#FFF7FB");
    public static readonly Color panelOutline = Color.FromHex("#F3B6D3");
    public static readonly Color pink = Color.FromHex("#FF7EB6");
    public static readonly Color pinkDeep = Color.FromHex("#E0558F");
    public static readonly Color lavender = Color.FromHex("#B9A4F2");
    public static readonly Color lavenderDeep = Color.FromHex("#6E55C0");
    public static readonly Color mint = Color.FromHex("#5FD3A8");
    public static readonly Color mintDeep = Color.FromHex("#176B50");
    public static readonly Color peach = Color.FromHex("#FFC49B");
    public static readonly Color sky = Color.FromHex("#9AD4F5");
    public static readonly Color plum = Color.FromHex("#5B3A5E");
    public static readonly Color white = Color.white;

    public const float PanelRadius = 56f;
    public const float OutlineWidth = 5f;

    static readonly Dictionary<(int radius, int outline, int highlight), Sprite> s_rounded = new();
    static readonly Dictionary<(int radius, int blur), Sprite> s_shadows = new();

    /// <summary>A nine-slice rounded rectangle: white face, a grey ring at the edge and a thin light line inside it.</summary>
    public static Sprite Rounded(float radius, float outline = OutlineWidth, float highlight = 3f)
    {
        var key = ((int)MathF.Round(radius), (int)MathF.Round(outline), (int)MathF.Round(highlight));
        lock (s_rounded)
        {
            if (s_rounded.TryGetValue(key, out var s)) return s;
            s = MakeRounded(key.Item1, key.Item2, key.Item3);
            s_rounded[key] = s;
            return s;
        }
    }

    /// <summary>A soft shadow of a rounded rectangle (black, to be tinted with a low alpha).</summary>
    public static Sprite Shadow(float radius, float blur = 18f)
    {
        var key = ((int)MathF.Round(radius), (int)MathF.Round(blur));
        lock (s_shadows)
        {
            if (s_shadows.TryGetValue(key, out var s)) return s;
            s = MakeShadow(key.Item1, key.Item2);
            s_shadows[key] = s;
            return s;
        }
    }

    /// <summary>Signed distance from a point to a rounded square of half size <paramref name="half"/> and corner <paramref name="r"/>.</summary>
    static float RoundedDistance(float px, float py, float half, float r)
    {
        float qx = MathF.Abs(px) - (half - r), qy = MathF.Abs(py) - (half - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static Sprite MakeRounded(int radius, int outline, int highlight)
    {
        radius = Math.Max(2, radius);
        int border = radius + 2;
        int size = border * 2 + 2;
        float half = size / 2f - 1f;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float cx = x + 0.5f - size / 2f, cy = y + 0.5f - size / 2f;
            float d = RoundedDistance(cx, cy, half, radius);
            float alpha = Math.Clamp(0.5f - d, 0f, 1f);
            if (alpha <= 0) continue;
            float depth = -d; // how far inside the edge
            // Face slightly below white so the light line inside the ring shows; the ring at about half lightness.
            const float face = 0.97f, ringShade = 0.52f;
            float ring = Math.Clamp(outline + 0.5f - depth, 0f, 1f);
            float topness = Math.Clamp(-cy / half, 0f, 1f); // rows go down: the top has negative cy
            bool inHighlight = depth > outline && depth < outline + highlight;
            float v = ring > 0 ? face + (ringShade - face) * ring
                : inHighlight ? face + (1f - face) * (0.3f + 0.7f * topness) : face;
            int o = (y * size + x) * 4;
            byte c = (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
            px[o] = c; px[o + 1] = c; px[o + 2] = c;
            px[o + 3] = (byte)MathF.Round(alpha * 255f);
        }
        var tex = Texture.FromRgba(size, size, px, $"ui-rounded-{radius}-{outline}");
        return new Sprite(tex, border: new Vector4(border, border, border, border), name: tex.name);
    }

    static Sprite MakeShadow(int radius, int blur)
    {
        int border = radius + blur + 2;
        int size = border * 2 + 2;
        float half = size / 2f - 1f - blur;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float cx = x + 0.5f - size / 2f, cy = y + 0.5f - size / 2f;
            float d = RoundedDistance(cx, cy, half, radius);
            // Smooth fall-off from the edge outwards over the blur width.
            float t = Math.Clamp(d / blur, 0f, 1f);
            float a = d <= 0 ? 1f : (1f - t) * (1f - t);
            int o = (y * size + x) * 4;
            px[o + 3] = (byte)MathF.Round(a * 255f);
        }
        var tex = Texture.FromRgba(size, size, px, $"ui-shadow-{radius}-{blur}");
        return new Sprite(tex, border: new Vector4(border, border, border, border), name: tex.name);
    }
}
