/*
 * Specifies KValue as an observable value: a set stores the value and calls the handlers only when
 * it differs from the old one. Handlers run synchronously in subscription order, from a list fixed
 * when the dispatch starts, and an exception from one reaches the code that made the set. Most
 * tests subscribe handlers that write to a list, set the value, and compare the list with the
 * expected trace.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Tests;

public class KValueTests
{
    /// <summary>
    /// Returns a live list that grows with each later notification, so call it before the set under
    /// test.
    /// </summary>
    private static List<T> Record<T>(KValue<T> value)
    {
        var seen = new List<T>();
        value.eventValueChanged += seen.Add;
        return seen;
    }

    /// <summary>
    /// Rows are boxed so that one theory covers several types. NaN to NaN must not raise, which ==
    /// would get wrong, and 0.0 to -0.0 must not raise either. The last float row differs by the
    /// smallest step above 1. The copied "Player" shows that strings compare by content and not by
    /// reference.
    /// </summary>
    public static TheoryData<object, object, bool> EqualityCases => new()
    {
        // start, set, raises
        { 5, 5, false },
        { 5, 6, true },
        { 5L, 5L, false },
        { long.MaxValue, long.MinValue, true },
        { true, true, false },
        { false, true, true },
        { 1.0f, 1.0f, false },
        { 0.0f, -0.0f, false },
        { float.NaN, float.NaN, false },
        { 1.0f, float.NaN, true },
        { float.NaN, 1.0f, true },
        { 1.0f, 1.0000001f, true },
        { "Player", new string("Player".ToCharArray()), false },
        { "Player", "player", true },
        { "", "Player", true },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void SetRaisesOnlyWhenTheValueChanges(object start, object set, bool raises)
    {
        // The boxed type of start picks the type argument for Check, and set must be of the same
        // type or the cast throws. A null start would match no case, so null strings have their
        // own test.
        switch (start)
        {
            case int i: Check(i, (int)set); break;
            case long l: Check(l, (long)set); break;
            case bool b: Check(b, (bool)set); break;
            case float f: Check(f, (float)set); break;
            case string s: Check(s, (string)set); break;
            default: throw new InvalidOperationException();
        }

        void Check<T>(T a, T b)
        {
            var value = new KValue<T>(a);
            List<T> seen = Record(value);
            value.value = b;
            // raises is captured from the enclosing method; the list is indexed only when an entry
            // is expected.
            Assert.Equal(raises ? 1 : 0, seen.Count);
            if (raises)
                Assert.Equal(b, seen[0]);
        }
    }

    [Fact]
    public void NullStringEqualsOnlyNull()
    {
        var value = new KValue<string?>(null);
        List<string?> seen = Record(value);
        value.value = null;
        Assert.Empty(seen);
        // Null and the empty string are different values, so going there and back raises twice.
        value.value = "";
        value.value = null;
        Assert.Equal(new string?[] { "", null }, seen);
    }

    [Fact]
    public void RepeatedSetsRaiseOncePerChange()
    {
        var value = new KValue<int>(5);
        List<int> seen = Record(value);
        value.value = 5;
        value.value = 6;
        // The second 6 equals the stored value, so three sets produce a single notification.
        value.value = 6;
        Assert.Equal(new[] { 6 }, seen);
        Assert.Equal(6, value.value);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndAFailureStopsTheRest()
    {
        var value = new KValue<int>(0);
        var calls = new List<string>();
        value.eventValueChanged += v => calls.Add("A" + v);
        value.eventValueChanged += v => calls.Add("B" + v);
        value.value = 1;
        Assert.Equal(new[] { "A1", "B1" }, calls);

        var failing = new KValue<int>(0);
        calls.Clear();
        failing.eventValueChanged += _ => { calls.Add("A"); throw new InvalidOperationException("boom"); };
        failing.eventValueChanged += _ => calls.Add("B");
        Assert.Throws<InvalidOperationException>(() => failing.value = 7);
        Assert.Equal(new[] { "A" }, calls);
        // The value is stored before the handlers run, so a throwing handler does not undo the
        // set.
        Assert.Equal(7, failing.value);
    }

    /// <summary>
    /// Gives handlers a target object, so the same method can be subscribed for two different
    /// instances.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<int> seen = new();
        public void OnChanged(int v) => seen.Add(v);
    }

    [Fact]
    public void AHandlerIsIdentifiedByTargetAndFunction()
    {
        var value = new KValue<int>(0);
        var listener = new Listener();
        value.eventValueChanged += listener.OnChanged;
        value.eventValueChanged += listener.OnChanged;
        value.value = 1;
        Assert.Equal(new[] { 1, 1 }, listener.seen);

        // A freshly built delegate of the same target and method removes one subscription at a time.
        value.eventValueChanged -= new Action<int>(listener.OnChanged);
        value.value = 2;
        // One of the two subscriptions is gone, so 2 arrives once where 1 arrived twice.
        Assert.Equal(new[] { 1, 1, 2 }, listener.seen);
        value.eventValueChanged -= listener.OnChanged;
        value.eventValueChanged -= listener.OnChanged; // not subscribed any more: nothing happens
        value.value = 3;
        Assert.Equal(new[] { 1, 1, 2 }, listener.seen);

        var other = new Listener();
        value.eventValueChanged += listener.OnChanged;
        value.eventValueChanged -= other.OnChanged; // same method, other target
        value.value = 4;
        // Removing the handler of other had no effect on listener, which still receives 4.
        Assert.Equal(4, listener.seen[^1]);
    }

    [Fact]
    public void SubscriptionChangesDuringADispatchApplyFromTheNextSet()
    {
        var value = new KValue<int>(0);
        var calls = new List<string>();
        Action<int>? self = null;
        // On its first call it removes itself and adds a new handler. The running dispatch still
        // goes on to B and skips the newcomer.
        self = v =>
        {
            calls.Add("self" + v);
            value.eventValueChanged -= self!;
            value.eventValueChanged += w => calls.Add("late" + w);
        };
        value.eventValueChanged += self;
        value.eventValueChanged += v => calls.Add("B" + v);

        value.value = 1;
        Assert.Equal(new[] { "self1", "B1" }, calls);
        calls.Clear();
        value.value = 2;
        // self is gone, and late was appended after B, hence this order.
        Assert.Equal(new[] { "B2", "late2" }, calls);
    }

    [Fact]
    public void ANestedSetDispatchesFullyBeforeTheOuterOneContinues()
    {
        var value = new KValue<int>(0);
        var calls = new List<string>();
        // Sets the value again from inside a dispatch, only for v = 1, so the nesting stops after
        // one level.
        value.eventValueChanged += v =>
        {
            calls.Add("A" + v);
            if (v == 1)
                value.value = 2;
        };
        value.eventValueChanged += v => calls.Add("B" + v);
        value.value = 1;
        // The inner set runs A2 and B2 before the outer dispatch resumes with B1. B therefore sees
        // 1 last although the stored value is already 2.
        Assert.Equal(new[] { "A1", "A2", "B2", "B1" }, calls);
        Assert.Equal(2, value.value);
    }

    [Fact]
    public void SubscriptionsFromManyThreadsAreAllKept()
    {
        var value = new KValue<int>(0);
        int calls = 0;
        const int perThread = 500;
        // Eight workers add 500 handlers each at the same time; if two overlapping adds could
        // overwrite each other, the count would fall short of 4000.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < perThread; i++)
                value.eventValueChanged += _ => Interlocked.Increment(ref calls);
        });
        Assert.Equal(8 * perThread, value.handlerCount);
        // One set from a single thread must call each of the 4000 handlers once.
        value.value = 1;
        Assert.Equal(8 * perThread, calls);
    }
}
