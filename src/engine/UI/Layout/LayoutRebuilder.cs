using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Runs automatic layout once per frame, after LateUpdate and before drawing. Every enabled layout controller
/// (layout groups, content-size fitters) belongs to a layout root: the topmost of a chain of nodes each laid out
/// by its parent's group. Each root is rebuilt in four passes: horizontal sizes children first, horizontal
/// placement parents first, then the same vertically (so heights may depend on the widths just set).
/// Rectangles are only written when a value changes, so a settled layout costs reads only.
/// Switching the controllers off (as screens do once a list is laid out) leaves every rectangle where it is.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Component> s_controllers = new();
    private static readonly List<RectTransform> s_roots = new();
    private static readonly List<int> s_depths = new();
    private static readonly LayoutSystem s_system = new();

#pragma warning disable CA2255 // the engine assembly wires its own subsystem into the engine reset
    [ModuleInitializer]
    internal static void Init() => EngineRuntime.onReset += Install;
#pragma warning restore CA2255

    private static void Install()
    {
        s_controllers.Clear();
        s_roots.Clear(); s_depths.Clear();
        EngineLoop.AddSystem(s_system);
    }

    private sealed class LayoutSystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.PreDraw;
        public int order => 0;
        public void Tick() => RebuildAll();
    }

    internal static void Register(Component controller)
    {
        if (!s_controllers.Contains(controller)) s_controllers.Add(controller);
    }

    internal static void Unregister(Component controller) => s_controllers.Remove(controller);

    /// <summary>Number of layout controllers taking part (for tools and tests).</summary>
    public static int activeControllerCount => s_controllers.Count;

    /// <summary>Lays out every root now (the frame's pass runs again before drawing anyway).</summary>
    public static void RebuildAll()
    {
        s_roots.Clear(); s_depths.Clear();
        for (int i = 0; i < s_controllers.Count; i++)
        {
            var c = s_controllers[i];
            if (!c.isActiveAndEnabled || c.rectTransform == null) continue;
            var root = FindRoot(c.rectTransform);
            if (s_roots.Contains(root)) continue;
            // Outer roots first: their passes may resize the rectangles inner roots lay out in.
            int depth = Depth(root.node);
            int at = s_roots.Count;
            while (at > 0 && s_depths[at - 1] > depth) at--;
            s_roots.Insert(at, root); s_depths.Insert(at, depth);
        }
        for (int i = 0; i < s_roots.Count; i++) Rebuild(s_roots[i]);
    }

    /// <summary>Lays out the subtree of <paramref name="layoutRoot"/> at once, as the frame's pass would.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Lays out the whole layout root that <paramref name="rect"/> belongs to.</summary>
    internal static void RebuildRootOf(RectTransform rect) => Rebuild(FindRoot(rect));

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.parent; p != null; p = p.parent) d++;
        return d;
    }

    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = rect.node.parent; p != null && p._rect != null; p = p.parent)
        {
            if (!HasEnabled<ILayoutGroup>(p)) break;
            root = p._rect;
        }
        return root;
    }

    internal static bool HasEnabled<T>(Node n) where T : class
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    private static void Rebuild(RectTransform root)
    {
        try
        {
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        catch (Exception e) { Log.Exception(e, $"Layout of '{root.node.path}'"); }
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        var n = rect.node;
        if (!n.activeInHierarchy) return;
        var comps = n._components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i] is ILayoutElement || comps[i] is ILayoutGroup || comps[i] is Label) && comps[i].isActiveAndEnabled) { any = true; break; }
        // Nothing here takes part in layout, so nothing below can matter to this root either.
        if (!any) return;
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i]._rect != null) Calculate(ch[i]._rect!, axis);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].isActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, int axis)
    {
        var n = rect.node;
        if (!n.activeInHierarchy) return;
        var comps = n._components;
        bool any = false;
        // A node sizes itself before it lays out its children.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutSelfController c || !comps[i].isActiveAndEnabled) continue;
            any = true;
            if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c || c is ILayoutSelfController || !comps[i].isActiveAndEnabled) continue;
            any = true;
            if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        if (!any) return;
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i]._rect != null) Control(ch[i]._rect!, axis);
    }
}
