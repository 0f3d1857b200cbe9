using Engine;

namespace Game.Tests.UI;

/// <summary>Where things lie on the wide canvas (1920×1080 units, y up), as a player sees them.</summary>
internal static class WideGeometry
{
    public static Rect WideCanvas => new(0, 0, 1920, 1080);
    /// <summary>The canvas above the banner's 120-unit strip.</summary>
    public static Rect AboveBanner => Rect.MinMax(0, Korvel.Framework.PopupFit.LandscapeBannerHeight, 1920, 1080);

    public static Rect Of(Node n) => n.rectTransform!.worldRect;

    public static void Inside(Rect room, params Node[] nodes)
    {
        foreach (var n in nodes)
        {
            var r = Of(n);
            Assert.True(r.xMin >= room.xMin - 0.5f && r.xMax <= room.xMax + 0.5f && r.yMin >= room.yMin - 0.5f && r.yMax <= room.yMax + 0.5f,
                $"'{n.path}' at {r} is not inside {room}");
        }
    }

    /// <summary>No two of the nodes cover each other (edges may touch).</summary>
    public static void Apart(params Node[] nodes)
    {
        for (int i = 0; i < nodes.Length; i++)
            for (int j = i + 1; j < nodes.Length; j++)
            {
                var a = Of(nodes[i]).Intersect(Of(nodes[j]));
                Assert.True(a.width <= 0.5f || a.height <= 0.5f, $"'{nodes[i].path}' and '{nodes[j].path}' overlap by {a}");
            }
    }
}
