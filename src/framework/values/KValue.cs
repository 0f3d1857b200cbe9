namespace Korvel.Framework;

/// <summary>
/// Observable value: holds one <typeparamref name="T"/> and tells subscribers when a set changes it.
/// Only the value is persisted (the storage layer writes a KValue as its bare value); handlers never are.
/// </summary>
/// <remarks>
/// Handlers live in an immutable array that subscribe and unsubscribe replace by compare-and-swap, so a
/// dispatch walks the array that was current when it began and subscription from another thread cannot
/// lose a handler. Equality follows <see cref="EqualityComparer{T}.Default"/>: numbers by value, floats with
/// +0 equal to -0 and NaN equal to NaN, strings ordinally, null equal only to null.
/// </remarks>
[Serializable]
public sealed class KValue<T>
{
    private static readonly Action<T>[] s_noHandlers = [];

    private T _value;

    [NonSerialized]
    private Action<T>[] _handlers = s_noHandlers;

    public KValue(T defaultValue)
    {
        _value = defaultValue;
    }

    public T value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;
            _value = value;
            // Snapshot: changes to the subscription made by a handler apply from the next set.
            Action<T>[] handlers = Volatile.Read(ref _handlers);
            for (int i = 0; i < handlers.Length; i++)
                handlers[i](value);
        }
    }

    /// <summary>Raised with the new value after a set that changed it, in subscription order.</summary>
    public event Action<T> eventValueChanged
    {
        add
        {
            if (value is not null)
                CasArray.Add(ref _handlers, value);
        }
        remove
        {
            if (value is not null)
                CasArray.Remove(ref _handlers, value);
        }
    }

    /// <summary>Number of subscribed handlers (a handler subscribed twice counts twice).</summary>
    public int handlerCount => Volatile.Read(ref _handlers).Length;

    public override string ToString() => _value?.ToString() ?? string.Empty;
}
