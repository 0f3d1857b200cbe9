using System.Security.Cryptography;

namespace Korvel.Framework;

/// <summary>
/// List and array helpers used by game rules. Lookups that find nothing give the element type's default
/// instead of throwing.
/// </summary>
public static class CollectionExtensions
{
    // Largest array whose positions the byte draw can serve (255 = the largest n with n * (255 / n) > 0).
    private const int MAX_BYTE_DRAW = 255;

    public static bool IsNullOrEmpty<T>(this IList<T>? list) => list is null || list.Count == 0;

    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;

    /// <summary>No list, a negative index or one not below the count.</summary>
    public static bool IsOutOfBounds<T>(this IList<T>? list, int index) => list is null || index < 0 || index >= list.Count;

    public static bool IsOutOfBounds<T>(this T[]? array, int index) => array is null || index < 0 || index >= array.Length;

    /// <summary>The element at <paramref name="index"/> clamped into 0 … count − 1; default for an empty list.</summary>
    public static T? GetClamp<T>(this IList<T>? list, int index)
    {
        if (list is null || list.Count == 0)
            return default;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    /// <summary>The element at <paramref name="index"/> modulo the count (negative indices wrap from the end).</summary>
    public static T? GetLoop<T>(this IList<T>? list, int index)
    {
        if (list is null || list.Count == 0)
            return default;
        int count = list.Count;
        int i = index % count;
        if (i < 0)
            i += count;
        return list[i];
    }

    /// <summary>A uniformly random element from the game's random source; default for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0)
            return default;
        return list[FrameworkRandom.Range(0, list.Count)];
    }

    /// <summary>The element, or default outside the array.</summary>
    public static T? GetTry<T>(this T[]? array, int index) => array.IsOutOfBounds(index) ? default : array![index];

    public static T? First<T>(this IList<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T? Last<T>(this IList<T>? list) => list is null || list.Count == 0 ? default : list[^1];

    public static T? First<T>(this T[]? array) => array is null || array.Length == 0 ? default : array[0];

    public static T? Last<T>(this T[]? array) => array is null || array.Length == 0 ? default : array[^1];

    /// <summary>Swaps the elements at two positions.</summary>
    public static void Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
    }

    /// <summary>Swaps the positions of two elements; nothing when either is not in the list.</summary>
    public static void SwapElements<T>(this IList<T> list, T a, T b)
    {
        int indexA = list.IndexOf(a);
        int indexB = list.IndexOf(b);
        if (indexA < 0 || indexB < 0)
            return;
        list.Swap(indexA, indexB);
    }

    /// <summary>A shallow copy.</summary>
    public static List<T> Clone<T>(this List<T> list) => new(list);

    /// <summary>Grows the list with default elements or cuts it from the end to <paramref name="size"/>.</summary>
    public static void Resize<T>(this List<T> list, int size) => list.Resize(size, default!);

    /// <summary>Grows the list with <paramref name="defaultValue"/> or cuts it from the end to <paramref name="size"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T defaultValue)
    {
        if (size < 0)
            size = 0;
        if (list.Count > size)
        {
            list.RemoveRange(size, list.Count - size);
            return;
        }
        if (list.Capacity < size)
            list.Capacity = size;
        while (list.Count < size)
            list.Add(defaultValue);
    }

    /// <summary>A copy of the array at <paramref name="size"/>, new positions left at default.</summary>
    public static T[] Resize<T>(this T[]? array, int size) => array.Resize(size, default!);

    /// <summary>A copy of the array at <paramref name="size"/>, new positions filled with <paramref name="defaultValue"/>.</summary>
    public static T[] Resize<T>(this T[]? array, int size, T defaultValue)
    {
        if (size < 0)
            size = 0;
        var result = new T[size];
        int kept = array is null ? 0 : Math.Min(array.Length, size);
        if (kept > 0)
            Array.Copy(array!, result, kept);
        for (int i = kept; i < size; i++)
            result[i] = defaultValue;
        return result;
    }

    /// <summary>
    /// Fisher–Yates walk from the last position down to the second, each step swapping with a uniformly
    /// random position at or below it, drawn from a fresh generator.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = new Random(FrameworkRandom.NextSeed());
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Fisher–Yates walk drawing each position from the system's cryptographic source. Arrays of up to 255
    /// elements draw one byte per position (rejecting the biased tail); longer ones, which the byte draw
    /// cannot serve, draw a uniform integer instead.
    /// </summary>
    public static void Shuffle<T>(this T[] array)
    {
        bool byteDraw = array.Length <= MAX_BYTE_DRAW;
        Span<byte> box = stackalloc byte[1];
        for (int i = array.Length - 1; i > 0; i--)
        {
            int n = i + 1;
            int j;
            if (byteDraw)
            {
                int limit = n * (byte.MaxValue / n);
                do
                {
                    RandomNumberGenerator.Fill(box);
                }
                while (box[0] >= limit);
                j = box[0] % n;
            }
            else
            {
                j = RandomNumberGenerator.GetInt32(n);
            }
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
