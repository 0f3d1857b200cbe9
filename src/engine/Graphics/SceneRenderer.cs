namespace Engine;

/// <summary>
/// Walks the loaded scenes in draw order (root canvases by sorting order, then scene and sibling order;
/// a parent before its children) and fills the frame's draw list.
/// </summary>
public static class SceneRenderer
{
    private static readonly List<Node> s_roots = new();
    private static readonly List<int> s_orders = new();

    /// <summary>Roots of every loaded scene in draw order. The list is reused; do not keep it.</summary>
    public static List<Node> RootsInDrawOrder()
    {
        s_roots.Clear(); s_orders.Clear();
        var scenes = Scenes.loadedScenesIncludingSurvivors;
        for (int si = 0; si < scenes.Count; si++)
        {
            var roots = scenes[si].rootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                int order = r.GetComponent<Canvas>()?.sortingOrder ?? 0;
                // Insertion keeps ties in scene order and allocates nothing once the lists have grown.
                int at = s_roots.Count;
                while (at > 0 && s_orders[at - 1] > order) at--;
                s_roots.Insert(at, r); s_orders.Insert(at, order);
            }
        }
        return s_roots;
    }

    public static void Build(DrawList list)
    {
        list.Clear();
        var roots = RootsInDrawOrder();
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], list, 1f);
        list.alpha = 1f;
        list.tint = Color.white;
        KeyboardFocus.DrawRing(list);
    }

    private static void Walk(Node n, DrawList list, float alpha)
    {
        if (!n.activeInHierarchy) return;
        var comps = n._components;
        IClipRegion? clip = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.enabled)
            {
                alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
            }
            else if (c is IClipRegion cr && c.enabled && cr.clipActive) clip = cr;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && !gr.isDestroyed)
            {
                // Whatever a mask cuts away completely is not drawn at all (long scroll lists).
                if (list.isClipped && gr.drawsInsideRect && n._rect != null && !list.currentClip.Overlaps(n._rect.worldRect)) continue;
                list.alpha = alpha;
                list.tint = gr.crossFadeColor;
                try { gr.Populate(list); }
                catch (Exception e) { Log.Exception(e, $"Drawing {gr}"); }
                list.tint = Color.white;
            }
        }
        if (clip != null)
        {
            list.PushClip(clip.GetClipRect());
            // A mask closed to nothing (an empty progress bar) hides its whole subtree.
            if (list.currentClip.width <= 0 || list.currentClip.height <= 0) { list.PopClip(); return; }
        }
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], list, alpha);
        if (clip != null) list.PopClip();
    }
}
