/*
 * Tests the framework's extension methods for lists and arrays: forgiving lookups, bounds checks,
 * swapping, resizing, cloning and shuffling. The lookups are held to giving an element or null
 * where plain indexing would throw. Shuffling is tested twice, once for keeping every element and
 * once for drawing all orders equally often.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Tests;

public class CollectionExtensionsTests
{
    /// <summary>
    /// Clamping sends an index to the nearer end, while looping wraps in both directions: −5 is
    /// moved up by two lengths of 3 to index 1, element 11.
    /// </summary>
    public static TheoryData<int, int, int> ClampAndLoop => new()
    {
        // index, clamped element, looped element of [10, 11, 12]
        { -5, 10, 11 },
        { -1, 10, 12 },
        { 0, 10, 10 },
        { 2, 12, 12 },
        { 3, 12, 10 },
        { 7, 12, 11 },
    };

    [Theory]
    [MemberData(nameof(ClampAndLoop))]
    public void GetClampAndGetLoop(int index, int clamped, int looped)
    {
        var list = new List<int> { 10, 11, 12 };
        Assert.Equal(clamped, list.GetClamp(index));
        Assert.Equal(looped, list.GetLoop(index));
    }

    [Fact]
    public void LookupsOnEmptyOrMissingCollectionsGiveNothing()
    {
        var empty = new List<string>();
        List<string>? none = null;
        Assert.Null(empty.GetClamp(0));
        Assert.Null(empty.GetLoop(3));
        Assert.Null(empty.GetRandom());
        // LINQ's own First and Last throw on an empty or null source, so these calls must resolve
        // to the framework's versions.
        Assert.Null(empty.First());
        Assert.Null(none.Last());
        Assert.True(empty.IsNullOrEmpty());
        Assert.True(none.IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        Assert.Null(new[] { "a" }.GetTry(1));
        Assert.Equal("a", new[] { "a" }.GetTry(0));
    }

    public static TheoryData<int, bool> Bounds => new() { { -1, true }, { 0, false }, { 2, false }, { 3, true } };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void IsOutOfBounds(int index, bool outside)
    {
        Assert.Equal(outside, new List<int> { 1, 2, 3 }.IsOutOfBounds(index));
        Assert.Equal(outside, new[] { 1, 2, 3 }.IsOutOfBounds(index));
        // The cast selects the array overload; a null array has no valid index, so even 0 is
        // outside.
        Assert.True(((int[]?)null).IsOutOfBounds(0));
    }

    [Fact]
    public void SwapResizeAndClone()
    {
        var list = new List<string> { "a", "b", "c" };
        list.Swap(0, 2);
        Assert.Equal(new[] { "c", "b", "a" }, list);
        list.SwapElements("c", "b");
        Assert.Equal(new[] { "b", "c", "a" }, list);
        // When one of the two elements is not in the list, nothing may change.
        list.SwapElements("c", "missing");
        Assert.Equal(new[] { "b", "c", "a" }, list);

        List<string> copy = list.Clone();
        copy.Resize(5, "x");
        Assert.Equal(new[] { "b", "c", "a", "x", "x" }, copy);
        copy.Resize(1);
        Assert.Equal(new[] { "b" }, copy);
        // Resizing the copy must leave the list it was cloned from at its three elements.
        Assert.Equal(3, list.Count);

        // Arrays have a fixed length, so the result is the returned array; without a filler the
        // new slot holds the default 0, and a filler is ignored when shrinking.
        Assert.Equal(new[] { 1, 2, 0 }, new[] { 1, 2 }.Resize(3));
        Assert.Equal(new[] { 1 }, new[] { 1, 2 }.Resize(1, 9));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(5000)]
    public void ArrayShuffleKeepsEveryElementAtAnySize(int size)
    {
        int[] array = Enumerable.Range(0, size).ToArray();
        array.Shuffle();
        // Sorting the result must give back the starting range, so an element lost or duplicated
        // by the shuffle shows up.
        Assert.Equal(Enumerable.Range(0, size), array.Order());
        var list = Enumerable.Range(0, size).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, size), list.Order());
    }

    [Fact]
    public void ShufflesDrawEveryOrderEvenly()
    {
        // Six orders of three elements; a walk with an off-by-one or a skewed draw leaves some out or far
        // off their share. The bound is a chi-square of 5 degrees of freedom far beyond chance (p < 1e-6).
        AssertEven(() => { int[] a = { 0, 1, 2 }; a.Shuffle(); return a[0] * 9 + a[1] * 3 + a[2]; });
        // Reads the order as a base-3 number, which gives each order its own key: 2, 0, 1 becomes
        // 18 + 0 + 1 = 19.
        AssertEven(() => { var l = new List<int> { 0, 1, 2 }; l.Shuffle(); return l[0] * 9 + l[1] * 3 + l[2]; });

        static void AssertEven(Func<int> draw)
        {
            const int draws = 30000;
            var counts = new Dictionary<int, int>();
            for (int i = 0; i < draws; i++)
            {
                int key = draw();
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            // An order that never came up would leave fewer than six keys, which the sum below
            // could not show because it covers only the keys present.
            Assert.Equal(6, counts.Count);
            double expected = draws / 6.0;
            // Each order is expected 5000 times; a count that is off by 100 adds 100 × 100 / 5000
            // = 2 to the sum.
            double chi = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
            Assert.True(chi < 40, $"chi-square {chi:F1}");
        }
    }
}
