/*
 * Reuses objects instead of making new ones: Get pops an inactive element or calls the create
 * function, and Release runs the release action and pushes the element back. Inactive elements sit
 * behind IPoolStack, with a plain or a concurrent stack chosen in the constructor; active ones are
 * only counted. PooledObject lets a using block do the release. The static collection pools wrap
 * one ObjectPool per collection type, and TryGet borrows its scratch list from ListPool.
 */
using System.Collections.Concurrent;

namespace Korvel.Framework;

/// <summary>Stack of a pool's inactive elements.</summary>
public interface IPoolStack<T>
{
    int Count { get; }
    void Clear();
    bool Contains(T item);
    void Push(T item);
    bool TryPop(out T? result);
}

public sealed class PoolStackProxy<T> : IPoolStack<T>
{
    private readonly Stack<T> _stack;

    public PoolStackProxy()
    {
        _stack = new Stack<T>();
    }

    public PoolStackProxy(int capacity)
    {
        _stack = new Stack<T>(capacity);
    }

    public int Count => _stack.Count;
    public void Clear() => _stack.Clear();
    public bool Contains(T item) => _stack.Contains(item);
    public void Push(T item) => _stack.Push(item);
    public bool TryPop(out T? result) => _stack.TryPop(out result);
}

/// <summary>Lock-free variant for pools used from several threads.</summary>
public sealed class ConcurrentPoolStackProxy<T> : IPoolStack<T>
{
    private readonly ConcurrentStack<T> _stack = new();

    public int Count => _stack.Count;
    public void Clear() => _stack.Clear();
    public bool Contains(T item) => _stack.Contains(item);
    public void Push(T item) => _stack.Push(item);
    public bool TryPop(out T? result) => _stack.TryPop(out result);
}

/// <summary>Handle of a pooled element; disposing it gives the element back to its pool.</summary>
public readonly struct PooledObject<T> : IDisposable, IEquatable<PooledObject<T>> where T : class
{
    private readonly T _value;
    private readonly ObjectPool<T> _pool;

    internal PooledObject(T value, ObjectPool<T> pool)
    {
        _value = value;
        _pool = pool;
    }

    public T value => _value;

    /// <summary>
    /// A default handle has no pool and does nothing. Copies of a handle share the element, so
    /// disposing two of them releases it twice, which the pool's collection check exists to refuse.
    /// </summary>
    public void Dispose() => _pool?.Release(_value);

    public bool Equals(PooledObject<T> other) =>
        EqualityComparer<T>.Default.Equals(_value, other._value) && ReferenceEquals(_pool, other._pool);

    public override bool Equals(object? obj) => obj is PooledObject<T> other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            return ((_value?.GetHashCode() ?? 0) * 397) ^ (_pool?.GetHashCode() ?? 0);
        }
    }

    public static bool operator ==(PooledObject<T> left, PooledObject<T> right) => left.Equals(right);
    public static bool operator !=(PooledObject<T> left, PooledObject<T> right) => !left.Equals(right);
}

/// <summary>
/// Keeps released elements for reuse; the most recently released one is handed out first. At most
/// <c>maxSize</c> inactive elements are kept; further releases are let go.
/// </summary>
public class ObjectPool<T> where T : class
{
    internal readonly IPoolStack<T> m_PoolStack;
    private readonly Func<T> m_ActionCreate;
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private readonly uint m_MaxSize;
    /// <summary>
    /// Turns on the scan in Release for an element that is already inactive; it compares with the
    /// type's own equality and takes longer the more elements are held.
    /// </summary>
    private readonly bool m_CollectionCheck;

    /// <summary>
    /// Elements made since the start or the last Clear. On a new pool, PreWarm(3) and one Get leave
    /// CountAll at 3, CountInactive at 2 and CountActive at 1.
    /// </summary>
    public int CountAll { get; private set; }
    public int CountInactive => m_PoolStack.Count;
    public int CountActive => CountAll - CountInactive;

    public ObjectPool(
        Func<T> actionCreate,
        Action<T>? actionOnGet = null,
        Action<T>? actionOnRelease = null,
        bool concurrent = false,
        bool collectionCheck = true,
        int defaultCapacity = -1,
        uint maxSize = 10000)
    {
        if (maxSize == 0)
            throw new ArgumentException("Limit must be greater than 0", nameof(maxSize));
        // Here -1 means that no capacity was chosen. ConcurrentStack has no capacity setting, so
        // any other value is refused rather than ignored.
        if (concurrent && defaultCapacity != -1)
            throw new ArgumentException("Concurrent pool variant can't have custom default capacity.", nameof(defaultCapacity));
        if (concurrent)
            m_PoolStack = new ConcurrentPoolStackProxy<T>();
        else
            m_PoolStack = defaultCapacity == -1 ? new PoolStackProxy<T>() : new PoolStackProxy<T>(defaultCapacity);
        m_ActionCreate = actionCreate ?? throw new ArgumentNullException(nameof(actionCreate));
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_MaxSize = maxSize;
        m_CollectionCheck = collectionCheck;
    }

    public T Get()
    {
        if (!m_PoolStack.TryPop(out T? element) || element is null)
        {
            element = m_ActionCreate();
            CountAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public PooledObject<T> Get(out T value)
    {
        value = Get();
        return new PooledObject<T>(value, this);
    }

    /// <summary>Hands out the first inactive element, from the top, that satisfies <paramref name="predicate"/>.</summary>
    public bool TryGet(Func<T, bool> predicate, out T? result)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        List<T> skipped = ListPool<T>.Get();
        try
        {
            // Elements are popped until one matches, so the predicate sees each inactive one at
            // most once; nothing is created when none matches.
            while (m_PoolStack.TryPop(out T? element))
            {
                if (element is null)
                    continue;
                if (predicate(element))
                {
                    m_ActionOnGet?.Invoke(element);
                    result = element;
                    return true;
                }
                skipped.Add(element);
            }
            result = null;
            return false;
        }
        finally
        {
            // Pushed directly rather than through Release, since these were never handed out and
            // need no release action. This must come before the list goes back to its pool,
            // because that clears it.
            for (int i = 0; i < skipped.Count; i++)
                m_PoolStack.Push(skipped[i]);
            ListPool<T>.Release(skipped);
        }
    }

    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // A second release would hand the same element to two users later.
        if (m_CollectionCheck && m_PoolStack.Count > 0 && m_PoolStack.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        // Comes after the check, so a refused release does not touch the element, and runs even
        // for an element that a full stack then drops.
        m_ActionOnRelease?.Invoke(element);
        if (m_PoolStack.Count < m_MaxSize)
            m_PoolStack.Push(element);
    }

    /// <summary>
    /// Adds count new elements on top of those already held; zero or less does nothing. Each goes
    /// through Release, so the release action runs on it before it is ever handed out.
    /// </summary>
    public void PreWarm(int count)
    {
        for (int i = 0; i < count; i++)
        {
            T element = m_ActionCreate();
            CountAll++;
            Release(element);
        }
    }

    public void Clear()
    {
        // Only the references are dropped; no action runs on the elements.
        m_PoolStack.Clear();
        CountAll = 0;
    }
}

/// <summary>Pool of plain objects made with their parameterless constructor.</summary>
public class DefaultPool<T> : ObjectPool<T> where T : class, new()
{
    public DefaultPool() : base(static () => new T(), null, null, false, true, -1, 10000)
    {
    }
}

/// <summary>One static pool per collection type; collections come back empty.</summary>
public abstract class CollectionPool<TCollection, TItem> where TCollection : class, ICollection<TItem>, new()
{
    /// <summary>
    /// Clearing on release means an idle collection holds no items, so the caller must not use it
    /// afterwards. The pool takes the plain stack, which has no locking, so use it from one thread
    /// at a time.
    /// </summary>
    internal static readonly ObjectPool<TCollection> s_Pool =
        new(static () => new TCollection(), null, static c => c.Clear(), false, true, -1, 10000);

    public static TCollection Get() => s_Pool.Get();

    public static PooledObject<TCollection> Get(out TCollection value) => s_Pool.Get(out value);

    public static void Release(TCollection toRelease) => s_Pool.Release(toRelease);
}

/// <summary>
/// Fixes the type arguments only: the static pool lives in the base, so calls through ListPool and
/// through the matching CollectionPool share it.
/// </summary>
public abstract class ListPool<T> : CollectionPool<List<T>, T>
{
}

public abstract class DictionaryPool<TKey, TValue> : CollectionPool<Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
}
