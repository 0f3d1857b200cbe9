/*
 * Gives a screen component class one shared instance, made only when INSTANCE is read. The getter
 * tries the cached component, then a node named after the class, then a copy of the template that
 * PrefabAttribute names, and last a bare new node, so a resource that is missing or fails to build
 * is logged but still yields a component. The cache is held per class, and the framework's reset
 * empties it, after which the next read searches again.
 */
using Engine;
using Korvel.Framework;

namespace KorvelCommon;

/// <summary>Names the resource a <see cref="SingletonPrefab{T}"/> is copied from, and where the copy sits among its siblings.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PrefabAttribute : Attribute
{
    public readonly string name;
    public readonly int siblingIndex;

    public PrefabAttribute(string name = "", int siblingIndex = 0)
    {
        this.name = name ?? "";
        this.siblingIndex = siblingIndex;
    }
}

/// <summary>
/// A screen singleton found by its node name or copied from a template resource under the popup canvas.
/// </summary>
public abstract class SingletonPrefab<T> : MonoCached where T : SingletonPrefab<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    static SingletonPrefab()
    {
        FrameworkRuntime.RegisterReset(static () => _instance = null);
    }

    public static T INSTANCE
    {
        get
        {
            // Each T has its own lock, and the whole search runs inside it, so two threads cannot
            // both build a node for the same class.
            lock (_lock)
            {
                if (_instance is not null && !_instance.isDestroyed && !_instance.node.isDestroying)
                    return _instance;
                _instance = null;
                string className = typeof(T).Name;
                Node? node = Objects.FindNode(className);
                if (node is null && Attribute.GetCustomAttribute(typeof(T), typeof(PrefabAttribute)) is PrefabAttribute prefab)
                    node = CopyFromResource(prefab, className);
                node ??= new Node(className);
                // Only a root can survive a scene change on its own; a copy under a canvas goes with the canvas.
                if (node.parent is null)
                    Node.DontDestroyOnLoad(node);
                // A copy gets the name that FindNode searches for, so it can be found again once
                // the cache is emptied.
                node.name = className;
                _instance = node.GetComponent<T>() ?? node.AddComponent<T>();
                return _instance;
            }
        }
    }

    public static bool IsAwake => _instance is not null;

    private static Node? CopyFromResource(PrefabAttribute prefab, string className)
    {
        // A null or empty name falls back to the class name: for a class Shop the resource is
        // Shop.
        string resource = string.IsNullOrEmpty(prefab.name) ? className : prefab.name;
        try
        {
            Template? template = Resources.Load<Template>(resource);
            if (template is null)
            {
                Log.Error($"{className}: prefab resource '{resource}' not found");
                return null;
            }
            // Without either canvas the copy keeps the template's own placement, and the sibling
            // index is not used.
            Node? canvas = Objects.FindNode("PopupCanvas") ?? Objects.FindNode("Canvas");
            Node? copy = template.Instantiate(canvas);
            if (copy is null)
            {
                Log.Error($"{className}: prefab resource '{resource}' built nothing");
                return null;
            }
            if (canvas is not null)
            {
                copy.localScale = System.Numerics.Vector3.One;
                copy.localPosition = System.Numerics.Vector3.Zero;
                copy.SetSiblingIndex(prefab.siblingIndex);
            }
            return copy;
        }
        catch (Exception e)
        {
            Log.Error($"{className}: creating prefab '{resource}' failed: {e.Message}");
            return null;
        }
    }

    public virtual void Load(Node? parent)
    {
        // A null parent is ignored: the node stays where it is.
        if (parent is not null)
            node.SetParent(parent);
    }

    public virtual void SetParent(Node? parent)
    {
        if (parent is not null)
            node.SetParent(parent);
    }

    public virtual void Reset()
    {
    }
}
