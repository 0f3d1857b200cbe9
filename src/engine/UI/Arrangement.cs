using System.Numerics;

namespace Engine;

/// <summary>How the screens are laid out: the phone's tall column, or side by side for a wide window.</summary>
public enum Arrangement { Portrait, Landscape }

/// <summary>
/// Picks the arrangement from the window's shape and switches every canvas and every <see cref="Arranged"/> node
/// when it changes. The switch moves nodes that already exist, so whatever they hold (an open popup, a scroll
/// position, the worn outfit) stays as it was.
/// </summary>
public static class Arrangements
{
    /// <summary>Windows wider than 4:5 (width over height) are laid out side by side.</summary>
    public const float LandscapeAspect = 0.8f;
    public static readonly Vector2 PortraitReference = new(1080, 1920);
    public static readonly Vector2 LandscapeReference = new(1920, 1080);

    public static Arrangement current { get; private set; } = Arrangement.Portrait;
    public static bool landscape => current == Arrangement.Landscape;

    /// <summary>Pins an arrangement whatever the window's shape (tests, the tour); null follows the window.</summary>
    public static Arrangement? forced { get; set; }

    /// <summary>Raised after every canvas and arranged node has moved to the new arrangement.</summary>
    public static event Action<Arrangement>? changed;

    public static Arrangement ForWindow(int width, int height) =>
        width > height * LandscapeAspect ? Arrangement.Landscape : Arrangement.Portrait;

    public static Vector2 ReferenceOf(Arrangement a) => a == Arrangement.Landscape ? LandscapeReference : PortraitReference;

    private static readonly List<Arranged> s_nodes = new();
    private static readonly List<Canvas> s_canvases = new();

    internal static void Track(Arranged a) { if (!s_nodes.Contains(a)) s_nodes.Add(a); }
    internal static void Untrack(Arranged a) => s_nodes.Remove(a);
    internal static void Track(Canvas c) { if (!s_canvases.Contains(c)) s_canvases.Add(c); }
    internal static void Untrack(Canvas c) => s_canvases.Remove(c);

    /// <summary>Follows the window (or <see cref="forced"/>); the loop calls this before input each frame.</summary>
    public static void Refresh()
    {
        var want = forced ?? ForWindow(Screen.width, Screen.height);
        if (want == current) return;
        current = want;
        var size = ReferenceOf(want);
        foreach (var c in s_canvases.ToArray())
            if (!c.isDestroyed && c.rectTransform is { } rt) rt.sizeDelta = size;
        s_nodes.RemoveAll(a => a.isDestroyed);
        foreach (var a in s_nodes.ToArray())
        {
            try { a.Apply(); }
            catch (Exception e) { Log.Exception(e, $"Arranging '{a.name}'"); }
        }
        try { changed?.Invoke(want); }
        catch (Exception e) { Log.Exception(e, "Arrangement change"); }
    }

    internal static void Reset()
    {
        current = Arrangement.Portrait;
        forced = null;
        changed = null;
        s_nodes.Clear();
        s_canvases.Clear();
    }
}

/// <summary>
/// Where a node sits in the landscape arrangement. Whatever the builder set is the portrait placement; the
/// landscape one overrides only the parts it names. <see cref="onArrange"/> runs on every switch for what a
/// placement cannot say (a grid's column count, a list's row pitch).
/// </summary>
public sealed class Arranged : Component
{
    /// <summary>The parts of a placement; null leaves that part as the builder set it.</summary>
    public struct Place
    {
        public Vector2? anchorMin, anchorMax, pivot, position, size;
        public Vector3? scale;
        public bool? active;
    }

    private Place _landscape;
    private Place? _portrait;
    private Arrangement _applied = Arrangement.Portrait;

    public Action<Arrangement>? onArrange;

    /// <summary>The arrangement this node was last put in.</summary>
    public Arrangement applied => _applied;

    // Tracked from the moment it is added, awake or not: a node built hidden still moves with the window.
    public Arranged() { }
    protected internal override void OnDestroy() => Arrangements.Untrack(this);

    /// <summary>Merges <paramref name="place"/> into the landscape placement (later calls win) and applies it if landscape is on.</summary>
    public void SetLandscape(Place place)
    {
        if (_applied == Arrangement.Landscape) Restore();
        _landscape.anchorMin = place.anchorMin ?? _landscape.anchorMin;
        _landscape.anchorMax = place.anchorMax ?? _landscape.anchorMax;
        _landscape.pivot = place.pivot ?? _landscape.pivot;
        _landscape.position = place.position ?? _landscape.position;
        _landscape.size = place.size ?? _landscape.size;
        _landscape.scale = place.scale ?? _landscape.scale;
        _landscape.active = place.active ?? _landscape.active;
        Apply();
    }

    /// <summary>Puts the node in the current arrangement.</summary>
    public void Apply()
    {
        var want = Arrangements.current;
        if (want == Arrangement.Landscape && _applied != Arrangement.Landscape)
        {
            _portrait = Capture(_landscape);
            Put(_landscape);
        }
        else if (want == Arrangement.Portrait && _applied == Arrangement.Landscape)
            Restore();
        _applied = want;
        onArrange?.Invoke(want);
    }

    private void Restore()
    {
        if (_portrait is { } p) Put(p);
        _portrait = null;
        _applied = Arrangement.Portrait;
    }

    // Only what the landscape placement changes is remembered, so code that moves the node's other parts at run
    // time (a tween of its scale, a list's row position) is left alone.
    private Place Capture(Place which)
    {
        var rt = node.rectTransform;
        var p = new Place();
        if (rt != null)
        {
            if (which.anchorMin != null) p.anchorMin = rt.anchorMin;
            if (which.anchorMax != null) p.anchorMax = rt.anchorMax;
            if (which.pivot != null) p.pivot = rt.pivot;
            if (which.position != null) p.position = rt.anchoredPosition;
            if (which.size != null) p.size = rt.sizeDelta;
        }
        if (which.scale != null) p.scale = node.localScale;
        if (which.active != null) p.active = node.activeSelf;
        return p;
    }

    private void Put(Place p)
    {
        var rt = node.rectTransform;
        if (rt != null)
        {
            if (p.anchorMin is { } amin) rt.anchorMin = amin;
            if (p.anchorMax is { } amax) rt.anchorMax = amax;
            if (p.pivot is { } pv) rt.pivot = pv;
            if (p.position is { } pos) rt.anchoredPosition = pos;
            if (p.size is { } sz) rt.sizeDelta = sz;
        }
        if (p.scale is { } s) node.localScale = s;
        if (p.active is { } on && node.activeSelf != on) node.SetActive(on);
    }
}

/// <summary>The builder's words for a landscape placement; call them after the node's portrait placement is set.</summary>
public static class ArrangedNodes
{
    static Arranged Of(Node n)
    {
        if (n.GetComponent<Arranged>() is { } a) return a;
        a = n.AddComponent<Arranged>();
        Arrangements.Track(a);
        return a;
    }

    /// <summary>In landscape: the pivot at <paramref name="position"/> from <paramref name="anchor"/> (default the centre), optionally resized and scaled.</summary>
    public static Node Landscape(this Node n, Vector2 position, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null, float? scale = null)
    {
        Of(n).SetLandscape(new Arranged.Place
        {
            position = position,
            size = size,
            anchorMin = anchor,
            anchorMax = anchor,
            pivot = pivot,
            scale = scale is float s ? new Vector3(s, s, 1) : null,
        });
        return n;
    }

    /// <summary>In landscape: stretched between anchors <paramref name="min"/> and <paramref name="max"/>, inset by the offsets.</summary>
    public static Node LandscapeStretch(this Node n, Vector2 min, Vector2 max, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        // Pivot at the centre: the size is what the offsets take off, the position the middle of them.
        Of(n).SetLandscape(new Arranged.Place
        {
            anchorMin = min,
            anchorMax = max,
            pivot = new Vector2(0.5f, 0.5f),
            size = offsetMax - offsetMin,
            position = (offsetMin + offsetMax) / 2f,
        });
        return n;
    }

    /// <summary>In landscape: scaled by <paramref name="scale"/> and nothing else.</summary>
    public static Node LandscapeScale(this Node n, float scale)
    {
        Of(n).SetLandscape(new Arranged.Place { scale = new Vector3(scale, scale, 1) });
        return n;
    }

    /// <summary>Shown only in the given arrangement.</summary>
    public static Node OnlyIn(this Node n, Arrangement a)
    {
        if (a == Arrangement.Landscape)
        {
            // Built for landscape only: hidden in portrait, shown when landscape is on.
            var arr = Of(n);
            n.SetActive(false);
            arr.SetLandscape(new Arranged.Place { active = true });
        }
        else Of(n).SetLandscape(new Arranged.Place { active = false });
        return n;
    }

    /// <summary>Runs <paramref name="arrange"/> now and on every switch.</summary>
    public static Node OnArrange(this Node n, Action<Arrangement> arrange)
    {
        Of(n).onArrange += arrange;
        arrange(Arrangements.current);
        return n;
    }
}
