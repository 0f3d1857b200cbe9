namespace Korvel.Framework;

/// <summary>Marker of every event class carried by <see cref="StaticBus{T}"/> and <see cref="EventBus"/>.</summary>
public interface IEvent
{
}

public interface IEventBus
{
    void Post<T>(T ev) where T : class, IEvent;
}

public interface IReadOnlyEventBus
{
    void Subscribe<T>(Action<T> handler) where T : class, IEvent;
    void Unsubscribe<T>(Action<T> handler) where T : class, IEvent;
}

/// <summary>Copy-on-write handler lists shared by the buses.</summary>
internal static class HandlerList
{
    public static T[] Append<T>(T[] list, T handler)
    {
        var next = new T[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = handler;
        return next;
    }

    /// <summary>The list without the last occurrence of an equal handler; the same list when there is none.
    /// Index 0 (the bus's do-nothing handler) is never removed.</summary>
    public static T[] RemoveLast<T>(T[] list, T handler)
    {
        int index = Array.LastIndexOf(list, handler);
        if (index <= 0)
            return list;
        var next = new T[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        return next;
    }
}
