using Engine;

namespace Korvel.Framework;

/// <summary>A pool of screen components, each made by copying a template node and taking its <typeparamref name="T"/>.</summary>
public class ComponentPool<T> : ObjectPool<T> where T : Component
{
    /// <summary>Elements are shown when handed out and hidden when given back.</summary>
    public ComponentPool(Template template, int defaultCapacity = -1)
        : base(() => Copy(template), static c => c.node.SetActive(true), static c => c.node.SetActive(false), false, true, defaultCapacity, 10000)
    {
    }

    public ComponentPool(Template template, Action<T>? onGet, Action<T>? onRelease, int defaultCapacity = -1)
        : base(() => Copy(template), onGet, onRelease, false, true, defaultCapacity, 10000)
    {
    }

    /// <summary>Each new copy is passed to <paramref name="onCreate"/>; nothing runs on get or release.</summary>
    public ComponentPool(Template template, Action<T>? onCreate, int defaultCapacity = -1)
        : base(() => { T c = Copy(template); onCreate?.Invoke(c); return c; }, null, null, false, true, defaultCapacity, 10000)
    {
    }

    private static T Copy(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Node node = template.Instantiate() ?? throw new InvalidOperationException($"Template '{template.name}' built nothing for a {typeof(T).Name} pool.");
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.name}' has no {typeof(T).Name}.");
    }
}
