using Engine;

namespace Korvel.Framework;

/// <summary>Base of most screen components: keeps its node and rectangle at hand once looked up.</summary>
public abstract class MonoCached : Component
{
    private Node? _cachedNode;
    private RectTransform? _cachedTransform;

    /// <summary>The component's node; looked up again only after the cached one was destroyed.</summary>
    public Node cachedNode
    {
        get
        {
            if (_cachedNode is null || _cachedNode.isDestroyed)
                _cachedNode = node;
            return _cachedNode;
        }
    }

    /// <summary>The node's rectangle, or none for a node without one; looked up again while empty or destroyed.</summary>
    public RectTransform? cachedTransform
    {
        get
        {
            if (_cachedTransform is null || _cachedTransform.isDestroyed)
                _cachedTransform = rectTransform;
            return _cachedTransform;
        }
    }
}
