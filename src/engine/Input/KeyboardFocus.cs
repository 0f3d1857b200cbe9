using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard's finger: Tab / Shift+Tab walk what can be pressed in reading order, the arrow keys move to the
/// nearest one in that direction, Enter or Space presses it, Page Up/Down and Home/End scroll its list. Only what
/// a tap could reach counts (a popup's dim hides what lies under it), plus the rows a list has scrolled out of
/// sight, which come into view when reached. The ring shows once a key moved the focus and hides at the next
/// mouse press, so mouse players never see it.
/// </summary>
public static class KeyboardFocus
{
    public static Selectable? focused { get; private set; }
    public static bool ringShown { get; private set; }
    public static bool enabled { get; set; } = true;
    /// <summary>
    /// A screen that gives the arrow keys a meaning of its own (the wardrobe steps through items) sets this; the
    /// arrows then move the ring only once Tab has shown it.
    /// </summary>
    public static bool arrowsClaimed { get; set; }
    public static Color ringColor { get; set; } = Color.FromHex("#FF5E94");
    public static Color ringHalo { get; set; } = Color.white;
    /// <summary>How far the ring stands off the control, and its width, in reference units.</summary>
    public const float RingGap = 8f, RingWidth = 6f;

    private static readonly List<(Selectable s, Vector2 centre)> s_candidates = new();

    internal static void Reset() { focused = null; ringShown = false; enabled = true; arrowsClaimed = false; s_candidates.Clear(); }

    /// <summary>The mouse took over: the ring hides (the focus is kept for the next key).</summary>
    internal static void PointerPressed() => ringShown = false;

    /// <summary>Puts the focus on <paramref name="s"/> and shows the ring, as a key would.</summary>
    public static void Focus(Selectable? s)
    {
        focused = s;
        ringShown = s != null;
        if (s != null) ScrollIntoView(s);
    }

    internal static void ProcessFrame()
    {
        // Checking reach is a raycast: done while the ring shows, or when a key is about to move from the focus,
        // so a mouse player's frames pay nothing for it.
        bool moving = Input.GetKeyDown(Key.Tab) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)
            || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down);
        if (focused != null && (ringShown || moving) && !IsCandidate(focused, out _)) focused = null;
        if (Input.GetKeyDown(Key.F11) || Input.GetKeyDown(Key.Enter, KeyMods.Alt)) WindowMode.Toggle();
        if (!enabled || !EventSystem.enabled || InputField.focused != null) return;
        if (Input.GetKeyDown(Key.Tab)) Step(Input.GetKeyDown(Key.Tab, KeyMods.Shift) ? -1 : 1);
        else if (focused is Slider slider && ringShown && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
            Nudge(slider, Input.GetKeyDown(Key.Right) ? 1 : -1);
        else if (arrowsClaimed && !ringShown && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down))) { }
        else if (Input.GetKeyDown(Key.Left)) Go(new Vector2(-1, 0));
        else if (Input.GetKeyDown(Key.Right)) Go(new Vector2(1, 0));
        else if (Input.GetKeyDown(Key.Up)) Go(new Vector2(0, 1));
        else if (Input.GetKeyDown(Key.Down)) Go(new Vector2(0, -1));
        // Alt+Enter is the window's fullscreen key, not a press.
        else if ((Input.GetKeyDown(Key.Enter, KeyMods.None) || Input.GetKeyDown(Key.Space, KeyMods.None))
                 && focused != null && ringShown) Press(focused);
        else if (Input.GetKeyDown(Key.PageUp)) Scroll(+1, page: true);
        else if (Input.GetKeyDown(Key.PageDown)) Scroll(-1, page: true);
        else if (Input.GetKeyDown(Key.Home)) Scroll(+1, page: false);
        else if (Input.GetKeyDown(Key.End)) Scroll(-1, page: false);
    }

    // ---------- what can be reached ----------

    private static void Gather()
    {
        s_candidates.Clear();
        var roots = SceneRenderer.RootsInDrawOrder();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private static void Collect(Node n)
    {
        if (!n.activeInHierarchy) return;
        foreach (var c in n._components)
            if (c is Selectable s && IsCandidate(s, out var centre)) s_candidates.Add((s, centre));
        foreach (var ch in n.children) Collect(ch);
    }

    private static bool IsCandidate(Selectable s, out Vector2 centre)
    {
        centre = default;
        if (s.isDestroyed || !s.isActiveAndEnabled || !s.IsInteractable() || s.rectTransform is not { } rt) return false;
        var r = rt.worldRect;
        if (r.width <= 1 || r.height <= 1) return false;
        centre = r.center;
        if (Reaches(centre, s.node)) return true;
        // A row scrolled out of its list: reachable when the list itself is.
        var list = s.node.GetComponentInParent<ScrollRect>();
        return list != null && list.rectTransform is { } lr && Reaches(list.viewRect.worldRect.center, list.node)
            && (list.content == null || s.node.IsChildOf(list.content.node));
    }

    private static bool Reaches(Vector2 world, Node target)
    {
        if (EventSystem.Raycast(world) is not { interactable: true } hit) return false;
        return hit.node.IsChildOf(target);
    }

    // ---------- moving ----------

    private static void Step(int by)
    {
        Gather();
        if (s_candidates.Count == 0) { focused = null; return; }
        // Reading order: rows top to bottom (a row is anything within 24 units of height), left to right.
        s_candidates.Sort(static (a, b) =>
        {
            float dy = b.centre.Y - a.centre.Y;
            if (MathF.Abs(dy) > 24f) return dy > 0 ? 1 : -1;
            return a.centre.X.CompareTo(b.centre.X);
        });
        int at = focused == null ? -1 : s_candidates.FindIndex(c => c.s == focused);
        int next = at < 0 ? (by > 0 ? 0 : s_candidates.Count - 1) : ((at + by) % s_candidates.Count + s_candidates.Count) % s_candidates.Count;
        if (!ringShown && at >= 0) next = at;
        Focus(s_candidates[next].s);
    }

    private static void Go(Vector2 dir)
    {
        Gather();
        if (s_candidates.Count == 0) return;
        if (focused == null || !ringShown)
        {
            if (focused == null) { Step(1); return; }
            Focus(focused);
            return;
        }
        var from = s_candidates.Find(c => c.s == focused).centre;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (s, c) in s_candidates)
        {
            if (s == focused) continue;
            var d = c - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats a nearer one off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Focus(best);
    }

    private static void Nudge(Slider s, int by)
    {
        float step = s.wholeNumbers ? 1f : (s.maxValue - s.minValue) / 10f;
        s.value = Math.Clamp(s.value + by * step, s.minValue, s.maxValue);
    }

    private static void Press(Selectable s)
    {
        if (!s.AcceptsPressNow()) return;
        EventSystem.Press(s.node);
    }

    // ---------- lists ----------

    private static ScrollRect? ListToScroll()
    {
        if (focused != null && ringShown && focused.node.GetComponentInParent<ScrollRect>() is { } own) return own;
        return EventSystem.Raycast(Input.mousePosition) is { } hit ? hit.node.GetComponentInParent<ScrollRect>() : null;
    }

    private static void Scroll(int towardsTop, bool page)
    {
        if (ListToScroll() is not { } list) return;
        int axis = list.vertical ? 1 : 0;
        if (!page) { list.SetNormalizedPosition(towardsTop > 0 ? (axis == 1 ? 1 : 0) : (axis == 1 ? 0 : 1), axis); return; }
        float view = axis == 1 ? list.viewRect.rect.height : list.viewRect.rect.width;
        float content = list.content == null ? view : axis == 1 ? list.content.rect.height : list.content.rect.width;
        if (content <= view) return;
        float step = view * 0.9f / (content - view) * (axis == 1 ? towardsTop : -towardsTop);
        float now = axis == 1 ? list.verticalNormalizedPosition : list.horizontalNormalizedPosition;
        list.SetNormalizedPosition(Math.Clamp(now + step, 0, 1), axis);
    }

    /// <summary>Scrolls the list <paramref name="s"/> lies in until it shows whole.</summary>
    public static void ScrollIntoView(Selectable? s)
    {
        if (s == null || s.isDestroyed) return;
        if (s.node.GetComponentInParent<ScrollRect>() is not { content: { } content } list || s.rectTransform is not { } rt) return;
        var view = list.viewRect.worldRect;
        var r = rt.worldRect;
        var shift = Vector2.Zero;
        if (list.vertical)
        {
            if (r.yMax > view.yMax) shift.Y = view.yMax - r.yMax;
            else if (r.yMin < view.yMin) shift.Y = view.yMin - r.yMin;
        }
        if (list.horizontal)
        {
            if (r.xMin < view.xMin) shift.X = view.xMin - r.xMin;
            else if (r.xMax > view.xMax) shift.X = view.xMax - r.xMax;
        }
        if (shift == Vector2.Zero) return;
        // World units and the content's own units differ by the scales between them.
        var scale = content.node.lossyScale;
        content.anchoredPosition += new Vector2(shift.X / MathF.Max(0.001f, scale.X), shift.Y / MathF.Max(0.001f, scale.Y));
        list.StopMovement();
    }

    // ---------- the ring ----------

    internal static void DrawRing(DrawList list)
    {
        if (!ringShown || focused is not { } s || s.isDestroyed || !s.node.activeInHierarchy || s.rectTransform is not { } rt) return;
        var r = rt.worldRect;
        Frame(list, r, RingGap + RingWidth, RingWidth + 4f, ringHalo);
        Frame(list, r, RingGap + RingWidth - 2f, RingWidth, ringColor);
    }

    private static void Frame(DrawList list, Rect r, float outset, float width, Color color)
    {
        float x0 = r.xMin - outset, x1 = r.xMax + outset, y0 = r.yMin - outset, y1 = r.yMax + outset;
        var c = (Color32)color;
        Bar(list, x0, y1 - width, x1, y1, c);
        Bar(list, x0, y0, x1, y0 + width, c);
        Bar(list, x0, y0 + width, x0 + width, y1 - width, c);
        Bar(list, x1 - width, y0 + width, x1, y1 - width, c);
    }

    private static void Bar(DrawList list, float x0, float y0, float x1, float y1, Color32 c) =>
        list.AddQuad(null, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), new Rect(0, 0, 1, 1), c);
}
