using System.Runtime.CompilerServices;

namespace Korvel.Framework;

/// <summary>
/// An instance bus: events reach only handlers subscribed on the same bus object. The bus holds no state
/// itself; its lists live in <see cref="EventBusDispatcher{T}"/>, one table per event class.
/// </summary>
public class EventBus : IEventBus, IReadOnlyEventBus
{
    public void Subscribe<T>(Action<T> handler) where T : class, IEvent => EventBusDispatcher<T>.Subscribe(this, handler);

    public void Unsubscribe<T>(Action<T> handler) where T : class, IEvent => EventBusDispatcher<T>.Unsubscribe(this, handler);

    public void Post<T>(T ev) where T : class, IEvent => EventBusDispatcher<T>.Post(this, ev);

    /// <summary>Posts an event class that has no fields: handlers receive null and must not read it.</summary>
    public void Post<T>() where T : class, IEvent => EventBusDispatcher<T>.Post(this, null!);
}

public static class EventBusDispatcher<T> where T : class, IEvent
{
    private sealed class Entry
    {
        public Action<T>[] handlers = [static _ => { }];
    }

    // Weak keys: a bus that is no longer referenced takes its lists with it.
    private static readonly ConditionalWeakTable<object, Entry> s_entries = new();

    public static void Subscribe(object bus, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(handler);
        Entry entry = s_entries.GetValue(bus, static _ => new Entry());
        entry.handlers = HandlerList.Append(entry.handlers, handler);
    }

    public static void Unsubscribe(object bus, Action<T> handler)
    {
        if (bus is null || handler is null)
            return;
        if (s_entries.TryGetValue(bus, out Entry? entry))
            entry.handlers = HandlerList.RemoveLast(entry.handlers, handler);
    }

    public static void Post(object bus, T ev)
    {
        if (bus is null || !s_entries.TryGetValue(bus, out Entry? entry))
            return;
        Action<T>[] handlers = entry.handlers;
        for (int i = 0; i < handlers.Length; i++)
            handlers[i](ev);
    }
}
