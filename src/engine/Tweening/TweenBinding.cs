/*
 * Lets the manager drop tweens whose bound object is gone and select tweens by target.
 */
namespace Engine.Tweening;

/// <summary>Ties tweens to the lifetime of nodes and components.</summary>
internal static class TweenBinding
{
    /// <summary>
    /// Objects other than nodes and components never count as dead.
    /// </summary>
    internal static bool IsDead(object bound) => bound switch
    {
        Node n => n.isDestroyed,
        Component c => c.isDestroyed || c._node == null || c._node.isDestroyed,
        _ => false,
    };

    internal static bool Matches(Tween t, object target)
    {
        if (ReferenceEquals(t.target, target) || ReferenceEquals(t._boundNode, target)) return true;
        // Only the binding is followed to its node; a component held merely as target doesn't
        // match.
        return target is Node n && t._boundNode is Component c && ReferenceEquals(c._node, n);
    }
}
