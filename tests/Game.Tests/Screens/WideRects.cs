using Engine;

namespace Game.Tests.Screens;

/// <summary>Where nodes lie on the root canvas, in its own units (1920×1080 when wide), y up from the bottom.</summary>
internal static class WideRects
{
    static Rect CanvasRect(HeadlessHost host) =>
        (host.Find("Canvas") ?? throw new Xunit.Sdk.XunitException("no root canvas")).rectTransform!.worldRect;

    public static Rect Of(HeadlessHost host, Node n) => OfWorld(host, n.rectTransform!.worldRect);

    /// <summary>A box in world space, on the canvas.</summary>
    public static Rect OfWorld(HeadlessHost host, Rect r)
    {
        var c = CanvasRect(host);
        float sx = Canvas.ReferenceWidth / c.width, sy = Canvas.ReferenceHeight / c.height;
        return Rect.MinMax((r.xMin - c.xMin) * sx, (r.yMin - c.yMin) * sy, (r.xMax - c.xMin) * sx, (r.yMax - c.yMin) * sy);
    }

    public static Rect Of(HeadlessHost host, Component c) => Of(host, c.node);

    /// <summary>Each named part lies on the canvas (a unit of slack for rounding) and, if it takes clicks, above the banner strip.</summary>
    public static void AllOnScreen(HeadlessHost host, float bannerStrip, params (string name, Node node)[] parts)
    {
        foreach (var (name, node) in parts)
        {
            var r = Of(host, node);
            Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= Canvas.ReferenceWidth + 1 && r.yMax <= Canvas.ReferenceHeight + 1,
                $"{name} at {r} leaves the {Canvas.ReferenceWidth}×{Canvas.ReferenceHeight} canvas");
            Assert.True(r.yMin >= bannerStrip - 1, $"{name} at {r} reaches into the banner strip below {bannerStrip}");
        }
    }

    /// <summary>No two of the parts overlap.</summary>
    public static void Apart(HeadlessHost host, params (string name, Node node)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                Rect a = Of(host, parts[i].node), b = Of(host, parts[j].node);
                Assert.False(a.Overlaps(b), $"{parts[i].name} {a} overlaps {parts[j].name} {b}");
            }
    }
}
