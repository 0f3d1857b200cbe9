using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Small builders for widget tests: nodes with rectangles under a canvas, and readers of what was drawn.</summary>
internal static class Ui
{
    /// <summary>A node with a rectangle of <paramref name="size"/> centred at <paramref name="pos"/> from its parent's centre.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 size, Vector2 pos = default)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.node.AddComponent<T>();

    /// <summary>A child's rectangle measured from its parent's upper-left corner: left, top, width, height.</summary>
    public static (float left, float top, float w, float h) Place(RectTransform child)
    {
        var pr = child.node.parent!.rectTransform!.rect;
        var lp = child.node.localPosition;
        var r = child.rect;
        return (lp.X + r.xMin - pr.xMin, pr.yMax - (lp.Y + r.yMax), r.width, r.height);
    }

    public static void AssertPlace(RectTransform child, float left, float top, float w, float h, float tol = 0.01f)
    {
        var p = Place(child);
        string where = $"{child.node.name}: got {p}, expected ({left}, {top}, {w}, {h})";
        Assert.True(MathF.Abs(p.left - left) <= tol && MathF.Abs(p.top - top) <= tol && MathF.Abs(p.w - w) <= tol && MathF.Abs(p.h - h) <= tol, where);
    }

    /// <summary>Draws just this graphic into a fresh list.</summary>
    public static DrawList Draw(Graphic g)
    {
        var list = new DrawList();
        g.Populate(list);
        return list;
    }

    /// <summary>Runs a frame with the draw list built (the headless backend skips it otherwise).</summary>
    public static DrawList DrawFrame(HeadlessHost host)
    {
        EngineLoop.buildDrawListHeadless = true;
        host.Frame();
        return EngineLoop.drawList;
    }

    /// <summary>Area covered by the list's triangles (world units squared).</summary>
    public static float Area(DrawList list)
    {
        var v = list.vertices; var idx = list.indices;
        float area = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>Whether any triangle of the list covers the world point.</summary>
    public static bool Covers(DrawList list, Vector2 p)
    {
        var v = list.vertices; var idx = list.indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Bounds of every vertex in the list.</summary>
    public static Engine.Rect Bounds(DrawList list)
    {
        var v = list.vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var x in v) { x0 = MathF.Min(x0, x.position.X); y0 = MathF.Min(y0, x.position.Y); x1 = MathF.Max(x1, x.position.X); y1 = MathF.Max(y1, x.position.Y); }
        return Engine.Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The texture coordinate at each corner of the list's bounds, read from the vertex there.</summary>
    public static Vector2 UvAt(DrawList list, Vector2 world)
    {
        foreach (var x in list.vertices)
            if (Vector2.Distance(x.position, world) < 0.01f) return x.uv;
        throw new Xunit.Sdk.XunitException($"no vertex at {world}");
    }

    /// <summary>Every texture coordinate used at a world point (cells meeting there each have their own vertex).</summary>
    public static Vector2[] UvsAt(DrawList list, Vector2 world) =>
        list.vertices.ToArray().Where(x => Vector2.Distance(x.position, world) < 0.01f).Select(x => x.uv).ToArray();

    public static void AssertRect(Engine.Rect expected, Engine.Rect actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
            && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"expected {expected}, got {actual}");

    public static Texture Tex(int w, int h, string name = "t") => Texture.Solid(w, h, new Color32(255, 255, 255, 255), name);
}
