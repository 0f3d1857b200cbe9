namespace Engine;

// Temporary stand-in until the engine core's Color lands; removed on merge.
public struct Color
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1f, 1f, 1f, 1f);
}
