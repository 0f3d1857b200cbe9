/*
 * Init stores the viewport's world corners and the list of child rects; after that, each scroll
 * change and each re-enable tests the entries against the stored rectangle and switches their
 * nodes on or off. Init runs by itself after Start unless _initAutomatically is off, and then a
 * caller has to run it.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Deactivates the entries of a long list that are scrolled out of view.</summary>
public sealed class UIScrollRectOptimize : MonoCached
{
    public ScrollRect? _scrollRect;
    public Node? _targetParent;
    public bool _initAutomatically = true;
    readonly Vector3[] _viewportWorldCorners = new Vector3[4];
    readonly Vector3[] _rectWorldConers = new Vector3[4];
    readonly List<RectTransform> _children = new();
    bool _initialized;

    public IReadOnlyList<RectTransform> children => _children;

    protected override void Start()
    {
        // Init is put off to the end of the frame, and the object may be destroyed by then.
        if (_initAutomatically) CoroutineUtility.WaitForEndOfFrame(() => { if (!isDestroyed) Init(); });
    }

    protected override void OnEnable()
    {
        if (_initialized) ApplyVisibility();
    }

    protected override void OnDestroy() => _scrollRect?.onValueChanged.RemoveListener(ScrollRect_OnValueChanged);

    /// <summary>Takes the viewport as it stands now and the entries there are now; later ones are not managed.</summary>
    public void Init()
    {
        if (_scrollRect == null) return;
        _scrollRect.viewRect.GetWorldCorners(_viewportWorldCorners);
        // Subscribes on the first Init only, so calling Init again does not run the pass twice per
        // scroll change.
        if (!_initialized) _scrollRect.onValueChanged.AddListener(ScrollRect_OnValueChanged);
        _initialized = true;
        _children.Clear();
        var parent = _targetParent ?? _scrollRect.content?.node;
        if (parent != null)
            foreach (var child in parent.children)
                if (child.rectTransform != null) _children.Add(child.rectTransform);
        ApplyVisibility();
    }

    void ScrollRect_OnValueChanged(Vector2 _) => ApplyVisibility();

    void ApplyVisibility()
    {
        foreach (var child in _children)
        {
            if (child.isDestroyed) continue;
            child.node.SetActive(IsVisible(child));
        }
    }

    /// <summary>At least one corner strictly inside the viewport stored at initialisation.</summary>
    bool IsVisible(RectTransform rect)
    {
        rect.GetWorldCorners(_rectWorldConers);
        var min = _viewportWorldCorners[0];
        var max = _viewportWorldCorners[2];
        // With a viewport from (0,0) to (100,100), an entry spanning y 90 to 130 at x 10 has its
        // corner (10,90) inside and shows; one starting at y 100 only touches the edge and is
        // hidden.
        foreach (var c in _rectWorldConers)
            if (c.X > min.X && c.X < max.X && c.Y > min.Y && c.Y < max.Y) return true;
        return false;
    }
}
