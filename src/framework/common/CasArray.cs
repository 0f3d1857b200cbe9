namespace Korvel.Framework;

/// <summary>
/// Copy-on-write handler arrays swapped in by compare-and-swap: a dispatch walks the array it read, and a
/// subscription made from another thread at the same moment is retried rather than lost.
/// </summary>
internal static class CasArray
{
    public static void Add<T>(ref T[] location, T item) where T : class
    {
        while (true)
        {
            T[] current = Volatile.Read(ref location);
            var next = new T[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = item;
            if (ReferenceEquals(Interlocked.CompareExchange(ref location, next, current), current))
                return;
        }
    }

    /// <summary>Removes the last occurrence of an equal item; nothing when there is none.</summary>
    public static void Remove<T>(ref T[] location, T item) where T : class
    {
        while (true)
        {
            T[] current = Volatile.Read(ref location);
            int index = Array.LastIndexOf(current, item);
            if (index < 0)
                return;
            T[] next;
            if (current.Length == 1)
            {
                next = [];
            }
            else
            {
                next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref location, next, current), current))
                return;
        }
    }
}
