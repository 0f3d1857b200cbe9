/*
 * Pins down the contract of ObjectPool and the pools related to it: order of reuse, size limit,
 * argument checks, searching, pre-warming, scoped handles and use from several threads. Most tests
 * take a pool from the Pool helper, whose get and release actions count on the Item itself, so a
 * test can read from an element what the pool did to it. CountAll, CountInactive and CountActive
 * are then compared with the gets and releases made.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Tests;

public class PoolTests
{
    public sealed class Item
    {
        /// <summary>
        /// Raised by the actions the Pool helper passes in; a pool built without those actions
        /// leaves them at 0.
        /// </summary>
        public int gets, releases;
        public bool flag;
    }

    /// <summary>
    /// The limit is passed by name because the optional parameters before it are left at their
    /// defaults.
    /// </summary>
    private static ObjectPool<Item> Pool(uint maxSize = 10000) =>
        new(() => new Item(), i => i.gets++, i => i.releases++, maxSize: maxSize);

    [Fact]
    public void ReleasedElementsAreReusedMostRecentFirst()
    {
        ObjectPool<Item> pool = Pool();
        Item a = pool.Get();
        Item b = pool.Get();
        Assert.Equal((2, 0, 2), (pool.CountAll, pool.CountInactive, pool.CountActive));
        pool.Release(a);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, pool.CountAll);
        // a was taken twice and given back once; its second get came after the release.
        Assert.Equal((2, 1), (a.gets, a.releases));
    }

    /// <summary>
    /// In the first row three elements go back to a pool limited to 2: two are kept and the third
    /// is dropped, yet CountAll stays 3. In the last row the limit of 5 is not reached and all
    /// three stay.
    /// </summary>
    public static TheoryData<uint, int, int, int> Limits => new()
    {
        // max size, released, inactive kept, count all
        { 2, 3, 2, 3 },
        { 1, 3, 1, 3 },
        { 5, 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void AtMostMaxSizeElementsAreKept(uint maxSize, int released, int inactive, int countAll)
    {
        ObjectPool<Item> pool = Pool(maxSize);
        // ToList takes the elements out before any goes back. Enumerated lazily, each would be
        // released before the next get and the same one would come round again.
        var items = Enumerable.Range(0, released).Select(_ => pool.Get()).ToList();
        foreach (Item item in items)
            pool.Release(item);
        Assert.Equal(inactive, pool.CountInactive);
        Assert.Equal(countAll, pool.CountAll);
        // The release action also runs on an element the full pool does not keep.
        Assert.All(items, i => Assert.Equal(1, i.releases));
    }

    /// <summary>
    /// Delegates put off the constructor call until the test can catch its exception. The last row
    /// breaks two rules at once and expects maxSize to be named, which fixes the order of the
    /// checks.
    /// </summary>
    public static TheoryData<Func<ObjectPool<Item>>, string, string> BadArguments => new()
    {
        { () => new ObjectPool<Item>(() => new Item(), maxSize: 0), "maxSize", "Limit must be greater than 0" },
        { () => new ObjectPool<Item>(() => new Item(), concurrent: true, defaultCapacity: 4), "defaultCapacity", "Concurrent pool variant can't have custom default capacity." },
        { () => new ObjectPool<Item>(null!), "actionCreate", "" },
        { () => new ObjectPool<Item>(null!, maxSize: 0), "maxSize", "Limit must be greater than 0" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void ConstructorArgumentsAreValidatedInOrder(Func<ObjectPool<Item>> make, string parameter, string message)
    {
        // ThrowsAny accepts subclasses such as ArgumentNullException. The message is compared by
        // its start because ArgumentException appends the parameter name.
        ArgumentException e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Equal(parameter, e.ParamName);
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void TryGetFindsAMatchAndLeavesTheOthersInactive()
    {
        ObjectPool<Item> pool = Pool();
        Item[] items = { pool.Get(), pool.Get(), pool.Get() };
        items[0].flag = true;
        foreach (Item item in items)
            pool.Release(item);

        // Each element has been released once, so nothing matches. A failed search must neither
        // remove an element nor run its get action.
        Assert.False(pool.TryGet(i => i.releases > 5, out Item? none));
        Assert.Null(none);
        Assert.Equal(3, pool.CountInactive);
        Assert.All(items, i => Assert.Equal(1, i.gets));

        // items[0] was released first and lies beneath the other two, so it has to be searched for
        // rather than taken from the top.
        Assert.True(pool.TryGet(i => i.flag, out Item? found));
        Assert.Same(items[0], found);
        Assert.Equal(2, found!.gets);
        Assert.Equal(2, pool.CountInactive);
        Assert.DoesNotContain(items[0], new[] { pool.Get(), pool.Get() });
    }

    [Fact]
    public void PreWarmRunsTheReleaseActionOnEachNewElement()
    {
        ObjectPool<Item> pool = Pool();
        pool.PreWarm(3);
        Assert.Equal((3, 3, 0), (pool.CountAll, pool.CountInactive, pool.CountActive));
        Item first = pool.Get();
        // The element was never handed out before, so its one release comes from the pre-warming.
        Assert.Equal(1, first.releases);
        pool.Clear();
        // Clearing resets CountAll to 0 even though one element is still held by the caller.
        Assert.Equal((0, 0), (pool.CountAll, pool.CountInactive));
    }

    [Fact]
    public void ReleasingTheSameElementTwiceIsRefused()
    {
        ObjectPool<Item> pool = Pool();
        Item item = pool.Get();
        pool.Release(item);
        Assert.Throws<InvalidOperationException>(() => pool.Release(item));
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void AScopedGetReleasesOnDispose()
    {
        ObjectPool<Item> pool = Pool();
        Item held;
        // The handle remembers the pool and the element, and disposing it at the end of the block
        // gives the element back.
        using (PooledObject<Item> handle = pool.Get(out held))
        {
            Assert.Same(held, handle.value);
            Assert.Equal(1, pool.CountActive);
        }
        Assert.Equal(1, pool.CountInactive);
        Assert.Same(held, pool.Get());
    }

    [Fact]
    public void PooledObjectEqualityAndHash()
    {
        ObjectPool<Item> pool = Pool();
        ObjectPool<Item> other = Pool();
        var item = new Item();
        PooledObject<Item> a = GetHandle(pool, item);
        PooledObject<Item> b = GetHandle(pool, item);
        PooledObject<Item> c = GetHandle(other, item);
        Assert.True(a == b);
        // The same element from another pool makes a different handle: both parts take part in
        // equality and in the hash.
        Assert.False(a == c);
        Assert.Equal((item.GetHashCode() * 397) ^ pool.GetHashCode(), a.GetHashCode());

        // Puts the given item into the pool and takes it straight back. The most recent release
        // comes out first, so the handle is sure to hold that item.
        static PooledObject<Item> GetHandle(ObjectPool<Item> pool, Item item)
        {
            pool.Release(item);
            return pool.Get(out _);
        }
    }

    [Fact]
    public void CollectionsComeBackEmpty()
    {
        List<int> list = ListPool<int>.Get();
        list.AddRange(new[] { 1, 2, 3 });
        ListPool<int>.Release(list);
        List<int> again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);

        using (DictionaryPool<string, int>.Get(out Dictionary<string, int> map))
            map["a"] = 1;
        Assert.Empty(DictionaryPool<string, int>.Get());
    }

    [Fact]
    public void DefaultPoolMakesElementsWithTheirConstructor()
    {
        var pool = new DefaultPool<Item>();
        Item item = pool.Get();
        pool.Release(item);
        Assert.Same(item, pool.Get());
        Assert.Equal(0, item.gets);
    }

    [Fact]
    public void AConcurrentPoolHandsEachElementToOneUserAtATime()
    {
        var pool = new ObjectPool<Item>(() => new Item(), concurrent: true, collectionCheck: false);
        var inUse = new System.Collections.Concurrent.ConcurrentDictionary<Item, bool>();
        int clashes = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                Item item = pool.Get();
                if (!inUse.TryAdd(item, true))
                    Interlocked.Increment(ref clashes);
                // The mark must go before the release. The other way round, another thread could
                // get the item while it is still marked and count a false clash.
                inUse.TryRemove(item, out bool _);
                pool.Release(item);
            }
        });
        Assert.Equal(0, clashes);
    }
}
