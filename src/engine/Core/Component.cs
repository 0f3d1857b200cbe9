using System.Collections;

namespace Engine;

/// <summary>Components that only make sense on a UI node get a <see cref="RectTransform"/> added with them.</summary>
public interface IRequiresRectTransform { }

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle, in the order the engine guarantees:
/// <list type="number">
/// <item>Awake: synchronously inside AddComponent when the node is active in the hierarchy, else when it first becomes active.</item>
/// <item>OnEnable: right after Awake, and each time the component or its node becomes enabled/active again.</item>
/// <item>Start: once, before the component's first Update (at the start of the next update phase).</item>
/// <item>FixedUpdate (every 0.02 s of game time), Update, LateUpdate: every frame while active and enabled,
/// in the order components were enabled.</item>
/// <item>OnDisable when disabled or deactivated; OnDestroy at the end of the frame of Destroy (children included).</item>
/// <item>OnApplicationPause/Focus/Quit: to every awake component; quit reaches all of them before anything is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal Node? _node;
    internal bool _awoken, _started, _enabledCalled, _pendingDestroy;
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1;
    private bool _enabled = true;
    internal List<Coroutine>? _coroutines;
    internal ComponentTraits? _traits;

    public Node node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    public string name => _node?.name ?? GetType().Name;
    public bool isDestroyed { get; internal set; }
    public RectTransform? rectTransform => _node?._rect;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || isDestroyed) return;
            _enabled = value;
            if (_node != null && _node.activeInHierarchy && _awoken)
            {
                if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && _enabledCalled && !isDestroyed && _node != null && _node.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => _node?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => node.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _node?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _node?.GetComponentInParent<T>();

    /// <summary>Runs an iterator as a coroutine owned by this component; its first step runs now.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (isDestroyed || _node == null || !_node.activeInHierarchy)
        {
            Log.Warning($"Coroutine not started: '{_node?.path ?? GetType().Name}' is inactive or destroyed");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (_coroutines == null) return;
        foreach (var c in _coroutines.ToArray()) c.Stop();
        _coroutines.Clear();
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.isDestroyed || component._pendingDestroy) return;
        Lifecycle.QueueDestroy(component);
    }

    public override string ToString() => $"{_node?.path ?? "(detached)"} ({GetType().Name})";
}

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    public bool update, lateUpdate, fixedUpdate;
    private static readonly Dictionary<Type, ComponentTraits> s_cache = new();

    public static ComponentTraits Of(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var tr)) return tr;
            tr = new ComponentTraits
            {
                update = Overrides(t, nameof(Component.Update)),
                lateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                fixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
            };
            s_cache[t] = tr;
            return tr;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
