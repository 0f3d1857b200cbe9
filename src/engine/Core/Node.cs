/*
 * Keeps the scene tree and, for each node, two cached results that depend on its ancestors:
 * whether it is active in the hierarchy and its world matrix. Structural and active changes go
 * through RefreshActiveInHierarchy, which updates the flags and has Lifecycle run the component
 * callbacks. Transform changes only mark the matrix dirty down the subtree, and it is rebuilt when
 * next read. A RectTransform, if present, takes part in position reads and writes. Destruction
 * disables the whole subtree, destroys its components, unlinks the node and finally marks the
 * subtree destroyed.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene tree: a name, ordered children (sibling order is draw order and hit order), an active flag,
/// a local transform (2D: x/y position, rotation about z, x/y scale) and components.
/// </summary>
public sealed class Node
{
    private string _name;
    private Node? _parent;
    private readonly List<Node> _children = new();
    internal readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the node's own flag and its ancestors' state. Lifecycle tests it during
    /// callbacks, so it must be updated before any callback runs.
    /// </summary>
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    /// <summary>
    /// Invariant: when a node is dirty, its descendants are dirty too. MarkWorldDirty relies on
    /// this to stop early, and new nodes start dirty to keep it true.
    /// </summary>
    private bool _worldDirty = true;
    internal Scene? _scene;
    internal bool _pendingDestroy;
    /// <summary>
    /// Shortcut to the node's single RectTransform, which is also in _components; AddComponent and
    /// RemoveComponentInternal keep the two in step.
    /// </summary>
    internal RectTransform? _rect;

    /// <summary>
    /// A null or destroyed parent makes this a root of the scene for new nodes; with no such scene
    /// it stays detached and inactive. The active flag is set directly because there are no
    /// components to wake yet.
    /// </summary>
    public Node(string name = "Node", Node? parent = null)
    {
        _name = name ?? "Node";
        if (parent != null && !parent.isDestroyed)
        {
            _scene = parent._scene;
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            _scene = Scenes.sceneForNewNodes;
            _scene?.AddRoot(this);
            _activeInHierarchy = _scene != null;
        }
    }

    public string name { get => _name; set => _name = value ?? ""; }
    public Node? parent => _parent;
    public IReadOnlyList<Node> children => _children;
    public int childCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public Scene? scene => _scene;
    public bool isDestroyed { get; private set; }
    public bool isDestroying => _pendingDestroy || isDestroyed;
    public RectTransform? rectTransform => _rect;
    public IReadOnlyList<Component> components => _components;

    /// <summary>Any value a test or tool wants to hang on the node (not used by the engine).</summary>
    public object? tag { get; set; }

    public override string ToString() => path;

    /// <summary>Slash-separated names from the root, for log lines.</summary>
    public string path
    {
        get
        {
            if (_parent == null) return _name;
            var parts = new List<string>();
            for (var n = this; n != null; n = n._parent) parts.Add(n._name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public Node root { get { var n = this; while (n._parent != null) n = n._parent; return n; } }

    // ---------- hierarchy ----------

    public int siblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            // Roots take their index from the scene; a node with neither parent nor scene reports
            // 0.
            return _scene?.IndexOfRoot(this) ?? 0;
        }
    }

    /// <summary>
    /// The index counts positions after the node has been taken out: with A, B, C, moving A to 1
    /// gives B, A, C. Values out of range are clamped, which is how int.MaxValue means last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else _scene?.MoveRoot(this, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Also true when other is this node itself, which lets SetParent refuse a node as its own
    /// parent with the same test.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent) if (n == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> false the local placement is kept, as template copies expect.
    /// </summary>
    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (isDestroyed) { Log.Warning($"SetParent on destroyed node '{_name}' ignored"); return; }
        if (newParent == _parent) return;
        if (newParent != null && (newParent.isDestroyed || newParent.IsChildOf(this)))
        {
            Log.Warning($"SetParent of '{_name}' under '{newParent._name}' refused (destroyed or a cycle)");
            return;
        }
        Vector2 worldPos = default; float worldRot = 0; Vector2 worldScale = default;
        // World values have to be read before relinking, since they are computed through the old
        // parent.
        if (worldPositionStays) { worldPos = position2; worldRot = worldRotation; worldScale = lossyScale; }

        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            // Each node stores its scene, so a move between scenes must update the whole subtree.
            SetSceneRecursive(newParent._scene);
        }
        else
        {
            // A node that loses its parent stays in its current scene; the default scene is used
            // only if it had none.
            var target = _scene ?? Scenes.sceneForNewNodes;
            SetSceneRecursive(target);
            target?.AddRoot(this);
        }
        if (worldPositionStays)
        {
            float parentRot = newParent?.worldRotation ?? 0;
            Vector2 ps = newParent?.lossyScale ?? Vector2.One;
            // Converts the saved world values into the new parent's space. For rotation this is a
            // subtraction: 90 degrees in the world under a parent at 30 becomes a local 60.
            var local = newParent != null ? newParent.InverseTransformPoint(worldPos) : worldPos;
            _localPosition = new Vector3(local, _localPosition.Z);
            _localEuler.Z = worldRot - parentRot;
            // A parent scale of zero has no inverse, so the local scale becomes 0 on that axis
            // instead of infinity or NaN. Z is left as it was.
            _localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, _localScale.Z);
            if (_rect != null) _rect.SyncFromLocalPosition();
        }
        // Forced because this node may already be dirty, which would otherwise end the walk before
        // the descendants' RectTransforms are told.
        MarkWorldDirty(force: true);
        // Comes last because it can run component callbacks, which should see the finished links,
        // scene and placement.
        RefreshActiveInHierarchy();
    }

    private void SetSceneRecursive(Scene? s)
    {
        _scene = s;
        foreach (var c in _children) c.SetSceneRecursive(s);
    }

    /// <summary>
    /// Follows direct children one name at a time, so "a/b" is child a, then its child b. Among
    /// siblings with equal names the first wins, without trying the others if the rest of the path
    /// fails. An empty path returns this node, a missing step null.
    /// </summary>
    public Node? Find(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return this;
        Node? cur = this;
        foreach (var part in relativePath.Split('/'))
        {
            if (cur == null) return null;
            Node? next = null;
            foreach (var c in cur._children) if (c._name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the subtree (this node included) by name.</summary>
    public Node? FindDeep(string nodeName)
    {
        if (_name == nodeName) return this;
        foreach (var c in _children) { var f = c.FindDeep(nodeName); if (f != null) return f; }
        return null;
    }

    // ---------- active state ----------

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        // Only the node's own flag is compared here. Under an inactive parent the flag still
        // changes, but no callbacks run until the parent becomes active.
        if (isDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // Activations nest (an Awake may switch on another subtree), so each takes its own list.
    private static readonly Stack<List<Node>> s_activationLists = new();

    /// <summary>
    /// Sets flags and lists nodes parent first, without running callbacks. A child that is switched
    /// off is skipped together with its subtree.
    /// </summary>
    private static void MarkActiveSubtree(Node n, List<Node> woken)
    {
        n._activeInHierarchy = true;
        woken.Add(n);
        foreach (var c in n._children)
            if (c._activeSelf && !c.isDestroyed && !c._activeInHierarchy) MarkActiveSubtree(c, woken);
    }

    internal void RefreshActiveInHierarchy()
    {
        // A child follows its parent's cached flag, while a root needs a loaded scene. The
        // parent's flag must therefore be up to date before its children are refreshed.
        bool should = _activeSelf && (_parent != null ? _parent._activeInHierarchy : _scene != null && _scene.isLoaded) && !isDestroyed;
        if (should == _activeInHierarchy)
        {
            // A node that just awoke may still need its components' creation; nothing changed otherwise.
            return;
        }
        if (should)
        {
            // The whole subtree is active before any of it wakes, so a parent's Awake finds its children (and
            // their components) as active; then parent first, then children: a parent's components see their
            // children already created.
            var woken = s_activationLists.Count > 0 ? s_activationLists.Pop() : new List<Node>();
            MarkActiveSubtree(this, woken);
            foreach (var n in woken)
            {
                // A callback before may have switched it off again or destroyed it.
                if (n._activeInHierarchy && !n.isDestroyed) Lifecycle.OnNodeActivated(n);
            }
            woken.Clear();
            // Returns the emptied list for reuse. It was off the stack during the callbacks, so a
            // nested activation could not take it.
            s_activationLists.Push(woken);
            return;
        }
        // Cleared before the callbacks, so OnDisable already sees the node as inactive. The
        // children then compute false from this flag, and those already inactive return at once.
        _activeInHierarchy = false;
        Lifecycle.OnNodeDeactivated(this);
        // Iterates over a copy because an OnDisable may add, move or remove children.
        foreach (var c in _children.ToArray()) c.RefreshActiveInHierarchy();
    }

    // ---------- transform ----------

    public Vector3 localPosition
    {
        // The RectTransform gets to refresh the stored position before it is returned, so reading
        // this can change _localPosition.
        get { if (_rect != null) _rect.UpdateLocalPosition(); return _localPosition; }
        set
        {
            _localPosition = value;
            if (_rect != null) _rect.SyncFromLocalPosition();
            MarkWorldDirty();
        }
    }

    /// <summary>
    /// Lets the RectTransform write its result without the SyncFromLocalPosition call that the
    /// public setter would send back to it. An unchanged position leaves the matrices clean, and Z
    /// is kept.
    /// </summary>
    internal void SetLocalPositionFromRect(Vector2 p)
    {
        if (_localPosition.X == p.X && _localPosition.Y == p.Y) return;
        _localPosition.X = p.X; _localPosition.Y = p.Y;
        MarkWorldDirty();
    }

    /// <summary>
    /// The stored value as it stands, without asking the RectTransform to update it first.
    /// </summary>
    internal Vector3 rawLocalPosition => _localPosition;

    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float localRotation
    {
        get => _localEuler.Z;
        set { _localEuler.Z = value; MarkWorldDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Matrix3x2 localMatrix
    {
        get
        {
            var p = localPosition;
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
            // rotate, translate. With scale 2, rotation 90 and position (5, 0), the point (1, 0)
            // becomes (2, 0), then (0, 2), then (5, 2).
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localEuler.Z * Mathf.Deg2Rad)
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Read through localMatrix while the flag is still set: a RectTransform may write
                // a new position during this read, and its MarkWorldDirty call then returns at
                // once.
                var local = localMatrix;
                // Local comes first, then the parent's matrix, for the same row-vector reason. The
                // recursion also cleans each dirty ancestor, so a clean node never sits below a
                // dirty one.
                _world = _parent != null ? local * _parent.localToWorldMatrix : local;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with a zero scale cannot be inverted; identity is used then, so
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>
    /// Only x and y pass through the parents' transforms. Z is the local value in both directions
    /// and ignores the parent's z.
    /// </summary>
    public Vector3 position
    {
        get { var p = position2; return new Vector3(p, _localPosition.Z); }
        set
        {
            var local = _parent != null ? _parent.InverseTransformPoint(new Vector2(value.X, value.Y)) : new Vector2(value.X, value.Y);
            localPosition = new Vector3(local, value.Z);
        }
    }

    public Vector2 position2 => Vector2.Transform(Vector2.Zero, localToWorldMatrix);

    /// <summary>
    /// Adds the z angles up the parent chain without wrapping, so 200 under a parent at 200 gives
    /// 400.
    /// </summary>
    public float worldRotation => _localEuler.Z + (_parent?.worldRotation ?? 0);

    /// <summary>World scale along the node's own axes (sign kept, so a mirror shows as negative x).</summary>
    public Vector2 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain and leaves rotation out: x of -1 under a
            // parent with x of 2 gives -2.
            var ps = _parent?.lossyScale ?? Vector2.One;
            return new Vector2(_localScale.X * ps.X, _localScale.Y * ps.Y);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Stops at a node that is already dirty, since its descendants must be dirty as well. With
    /// force the walk covers the whole subtree regardless, as needed when the parent or the
    /// RectTransform has changed.
    /// </summary>
    internal void MarkWorldDirty(bool force = false)
    {
        if (_worldDirty && !force) return;
        _worldDirty = true;
        foreach (var c in _children)
        {
            c._rect?.MarkDirty();
            c.MarkWorldDirty(force);
        }
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        // Needs a public parameterless constructor; without one, Activator throws.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Shared path of the public overloads. On a destroyed node the component comes back
    /// unattached, with no node and no Awake, so a non-null result does not prove it was added.
    /// </summary>
    private Component AddComponent(Component c)
    {
        if (isDestroyed) { Log.Warning($"AddComponent<{c.GetType().Name}> on destroyed node '{_name}' ignored"); return c; }
        c._node = this;
        if (c is RectTransform rt)
        {
            // A node has at most one RectTransform; asking for a second returns the existing one
            // and the new instance never enters the list.
            if (_rect != null) return _rect;
            _rect = rt;
            rt.MarkDirty();
            MarkWorldDirty(force: true);
        }
        else if (c is IRequiresRectTransform && _rect == null)
        {
            // Added before the component itself, so the component's Awake already finds
            // rectTransform set.
            AddComponent<RectTransform>();
        }
        _components.Add(c);
        // Must follow the list insertion: Awake may run inside this call and look up its own
        // component on the node.
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order added; T may be an interface. A component waiting for
    /// destruction is still found until it is actually destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.isDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which CollectInChildren uses to gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.isDestroyed) into.Add(t);
    }

    /// <summary>
    /// Searches depth first, this node before its children. Unless inactive ones are included, an
    /// inactive node ends the search of its entire subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var f = ch.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var ch in _children) ch.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with this node, not its parent, and looks at inactive nodes too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        // Frees the place, so a RectTransform can be added to the node again.
        if (c == _rect) _rect = null;
    }

    // ---------- destruction ----------

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null) return;
        if (node.isDestroyed) { Log.Warning($"Destroy of already destroyed node '{node._name}' ignored"); return; }
        // A second request in the same frame is ignored silently, since the node is already marked
        // pending.
        Lifecycle.QueueDestroy(node);
    }

    /// <summary>Destroys the node and its subtree now. Prefer <see cref="Destroy(Node)"/> inside callbacks.</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (node == null || node.isDestroyed) return;
        node.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        // Makes isDestroying true during the teardown callbacks, and a Destroy call made from them
        // is not queued again.
        _pendingDestroy = true;
        // Disable the whole subtree first, then tear it down: parents before children, components in the order added.
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            Lifecycle.OnNodeDeactivated(this);
            DeactivateChildren(this);
        }
        // Runs while the node is still linked, so OnDestroy can use its parent, path and scene.
        // Components stay listed because the node itself goes away.
        DestroyComponentsRecursive(this);
        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        // Done last, so isDestroyed on the nodes still reads false inside the OnDisable and
        // OnDestroy callbacks.
        MarkDestroyedRecursive(this);
    }

    /// <summary>
    /// Parent first, clearing each flag before its callbacks. An inactive child is skipped with its
    /// subtree, because nothing below an inactive node is active.
    /// </summary>
    private static void DeactivateChildren(Node n)
    {
        foreach (var c in n._children)
        {
            if (!c._activeInHierarchy) continue;
            c._activeInHierarchy = false;
            Lifecycle.OnNodeDeactivated(c);
            DeactivateChildren(c);
        }
    }

    private static void DestroyComponentsRecursive(Node n)
    {
        // Both loops use copies because OnDestroy may change the component or child lists.
        foreach (var c in n._components.ToArray()) Lifecycle.DestroyComponentNow(c, detach: false);
        foreach (var ch in n._children.ToArray()) DestroyComponentsRecursive(ch);
    }

    /// <summary>
    /// Parent and child links inside the subtree are left in place, so path still gives a useful
    /// name in log lines.
    /// </summary>
    private static void MarkDestroyedRecursive(Node n)
    {
        n.isDestroyed = true;
        foreach (var ch in n._children) MarkDestroyedRecursive(ch);
    }

    /// <summary>Marks the node to survive scene changes (moves it into the survivors' scene).</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node.isDestroyed) return;
        // Survival applies to whole trees, so the root moves and takes siblings and ancestors of
        // the given node with it.
        var r = node.root;
        if (r != node) Log.Warning($"DontDestroyOnLoad on '{node._name}' applies to its root '{r._name}'");
        Scenes.MoveToSurvivors(r);
    }
}
