namespace Korvel.Framework;

/// <summary>
/// One static bus per event class. Dispatch is synchronous and re-entrant and walks the list that was
/// current when <see cref="Post"/> began; a failing handler ends the dispatch and the failure reaches the poster.
/// </summary>
public static class StaticBus<T> where T : class, IEvent
{
    // Starts with a do-nothing handler so a post never meets an empty list; it cannot be unsubscribed.
    private static readonly Action<T>[] s_empty = [static _ => { }];
    private static Action<T>[] s_handlers = s_empty;

    static StaticBus()
    {
        // Subscriptions belong to one run: a new run's start-up hooks subscribe afresh, not a second time.
        FrameworkRuntime.RegisterReset(static () => s_handlers = s_empty);
    }

    public static void Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        s_handlers = HandlerList.Append(s_handlers, handler);
    }

    public static void Unsubscribe(Action<T> handler)
    {
        if (handler is null)
            return;
        s_handlers = HandlerList.RemoveLast(s_handlers, handler);
    }

    public static void Post(T ev)
    {
        Action<T>[] handlers = s_handlers;
        for (int i = 0; i < handlers.Length; i++)
            handlers[i](ev);
    }

    /// <summary>Posts an event class that has no fields: handlers receive null and must not read it.</summary>
    public static void Post() => Post(null!);

    /// <summary>Subscribed handlers, not counting the bus's own do-nothing handler.</summary>
    public static int handlerCount => s_handlers.Length - 1;
}
