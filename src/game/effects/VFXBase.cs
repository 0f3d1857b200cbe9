using Engine;
using Korvel.Framework;

namespace Game.Effects;

/// <summary>
/// Reuses effect objects: an object is free once it has deactivated itself after playing, so frequent touches
/// recycle the same few objects instead of making new ones. The pool only grows, to the most effects alive at once.
/// </summary>
public abstract class VFXBase : MonoCached
{
    public Template? _prefab;
    public readonly List<Node> _pool = new();

    /// <summary>The first free pooled object, activated; a new one from the template when every one is busy.</summary>
    public Node? GetPoolObject()
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var pooled = _pool[i];
            if (pooled.isDestroying) continue;
            if (pooled.activeSelf) continue;
            pooled.SetActive(true);
            return pooled;
        }
        // Objects destroyed with another owner (a parent that went away) are dropped, not handed out.
        _pool.RemoveAll(static n => n.isDestroying);
        var created = _prefab?.Instantiate(cachedNode);
        if (created == null) return null;
        _pool.Add(created);
        created.SetActive(true);
        return created;
    }

    /// <summary>Deactivates every pooled object at once.</summary>
    public void HideAll()
    {
        foreach (var pooled in _pool)
            if (!pooled.isDestroying) pooled.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Objects moved under another parent do not go with this node; take them along.
        foreach (var pooled in _pool)
            if (!pooled.isDestroying && !pooled.IsChildOf(cachedNode)) Node.Destroy(pooled);
        _pool.Clear();
    }
}
