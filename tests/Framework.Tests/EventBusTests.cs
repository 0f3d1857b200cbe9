/*
 * Pins down how the static bus of each event class and separately created EventBus objects deliver
 * posts: synchronously, in subscription order, and from a handler list that is fixed when the
 * dispatch starts. Static subscriptions outlive a test method, so the tests remove what they add,
 * or let a new host start clear it in the last case. Handlers append to a local list or counter,
 * and the assertions compare that trace with the expected order.
 */
using Engine;
using Game;
using Korvel.Framework;
using Xunit;

namespace Framework.Tests;

public class EventBusTests
{
    // Each test uses its own event class so static subscriptions never leak between tests.
    private sealed class NeverSubscribed : IEvent { }
    private sealed class OrderEvent : IEvent { public int n; }
    private sealed class SelfEvent : IEvent { }
    private sealed class NestedEvent : IEvent { public int depth; }
    private sealed class TwiceEvent : IEvent { }
    private sealed class ScopedEvent : IEvent { public string text = ""; }

    [Fact]
    public void PostingAClassNobodySubscribedToDoesNothing()
    {
        StaticBus<NeverSubscribed>.Post(new NeverSubscribed());
        StaticBus<NeverSubscribed>.Post();
        // Removing a handler that was never added must be harmless and leave the count at 0.
        StaticBus<NeverSubscribed>.Unsubscribe(_ => { });
        Assert.Equal(0, StaticBus<NeverSubscribed>.handlerCount);
    }

    [Fact]
    public void HandlersRunInOrderAndAFailingOneEndsTheDispatch()
    {
        var calls = new List<string>();
        Action<OrderEvent> a = e => calls.Add("A" + e.n);
        // Throws only for n = 2, so the first post shows the full order and the second shows where
        // a failure cuts it off.
        Action<OrderEvent> b = e => { calls.Add("B" + e.n); if (e.n == 2) throw new InvalidOperationException("B failed"); };
        Action<OrderEvent> c = e => calls.Add("C" + e.n);
        StaticBus<OrderEvent>.Subscribe(a);
        StaticBus<OrderEvent>.Subscribe(b);
        StaticBus<OrderEvent>.Subscribe(c);
        try
        {
            StaticBus<OrderEvent>.Post(new OrderEvent { n = 1 });
            Assert.Equal(new[] { "A1", "B1", "C1" }, calls);
            calls.Clear();
            // The handler's exception reaches the poster unwrapped, and C2 is missing from the
            // calls because nothing after B runs.
            var e = Assert.Throws<InvalidOperationException>(() => StaticBus<OrderEvent>.Post(new OrderEvent { n = 2 }));
            Assert.Equal("B failed", e.Message);
            Assert.Equal(new[] { "A2", "B2" }, calls);
        }
        finally
        {
            // Done in a finally block so that a failed assertion above does not leave handlers on
            // the static bus.
            StaticBus<OrderEvent>.Unsubscribe(a);
            StaticBus<OrderEvent>.Unsubscribe(b);
            StaticBus<OrderEvent>.Unsubscribe(c);
        }
        Assert.Equal(0, StaticBus<OrderEvent>.handlerCount);
    }

    [Fact]
    public void AHandlerThatUnsubscribesItselfIsCalledForThisPostOnly()
    {
        int selfCalls = 0, laterCalls = 0;
        // Declared before the lambda is assigned, because the lambda has to name its own delegate
        // to unsubscribe it.
        Action<SelfEvent>? self = null;
        Action<SelfEvent> later = _ => laterCalls++;
        self = _ =>
        {
            selfCalls++;
            StaticBus<SelfEvent>.Unsubscribe(self!);
            StaticBus<SelfEvent>.Unsubscribe(later); // still in this dispatch's list
        };
        StaticBus<SelfEvent>.Subscribe(self);
        StaticBus<SelfEvent>.Subscribe(later);
        StaticBus<SelfEvent>.Post();
        // Both handlers were removed during the first post, yet later still ran in it; this second
        // post reaches nobody, so both counters stay at 1.
        StaticBus<SelfEvent>.Post();
        Assert.Equal(1, selfCalls);
        Assert.Equal(1, laterCalls);
        Assert.Equal(0, StaticBus<SelfEvent>.handlerCount);
    }

    [Fact]
    public void PostsFromHandlersAreDeliveredDepthFirst()
    {
        var calls = new List<string>();
        // Posts again only at depth 0, which ends the recursion after one nested event.
        Action<NestedEvent> a = e =>
        {
            calls.Add("A" + e.depth);
            if (e.depth == 0)
                StaticBus<NestedEvent>.Post(new NestedEvent { depth = 1 });
        };
        Action<NestedEvent> b = e => calls.Add("B" + e.depth);
        StaticBus<NestedEvent>.Subscribe(a);
        StaticBus<NestedEvent>.Subscribe(b);
        StaticBus<NestedEvent>.Post(new NestedEvent());
        StaticBus<NestedEvent>.Unsubscribe(a);
        StaticBus<NestedEvent>.Unsubscribe(b);
        // A0 posts the inner event before it returns, so A1 and B1 finish before the outer
        // dispatch gets to B0.
        Assert.Equal(new[] { "A0", "A1", "B1", "B0" }, calls);
    }

    private sealed class Screen
    {
        public int received;
        public void OnEvent(TwiceEvent _) => received++;
    }

    [Fact]
    public void ASubscriptionMadeTwiceReceivesTwiceAndIsRemovedByAnEqualHandler()
    {
        var screen = new Screen();
        // Each use of screen.OnEvent makes a new delegate; they are equal because target and
        // method match, which is what lets Unsubscribe find them later.
        StaticBus<TwiceEvent>.Subscribe(screen.OnEvent);
        StaticBus<TwiceEvent>.Subscribe(screen.OnEvent);
        StaticBus<TwiceEvent>.Post();
        Assert.Equal(2, screen.received);
        StaticBus<TwiceEvent>.Unsubscribe(screen.OnEvent);
        StaticBus<TwiceEvent>.Post();
        // One of the two subscriptions is left, so this post adds 1 to the earlier 2; after the
        // second removal the total stays at 3.
        Assert.Equal(3, screen.received);
        StaticBus<TwiceEvent>.Unsubscribe(screen.OnEvent);
        StaticBus<TwiceEvent>.Post();
        Assert.Equal(3, screen.received);
    }

    [Fact]
    public void InstanceBusesAreSeparateAndIgnorePostsWithoutSubscribers()
    {
        var one = new EventBus();
        var two = new EventBus();
        var seen = new List<string>();
        one.Post(new ScopedEvent { text = "nobody" });

        Action<ScopedEvent> handler = e => seen.Add(e.text);
        one.Subscribe(handler);
        // The handler is on bus one only, so this text must not show up in seen.
        two.Post(new ScopedEvent { text = "two" });
        one.Post(new ScopedEvent { text = "one" });
        Assert.Equal(new[] { "one" }, seen);

        two.Unsubscribe(handler); // never subscribed there
        one.Unsubscribe(handler);
        one.Post(new ScopedEvent { text = "after" });
        Assert.Equal(new[] { "one" }, seen);
    }

    [Fact]
    public void FieldlessGameEventsArePostedWithoutAnObject()
    {
        // Starts as a real object, so the null found at the end proves that the handler ran and
        // was passed null.
        EventPKBattleStart? received = new();
        int calls = 0;
        Action<EventPKBattleStart> handler = e => { received = e; calls++; };
        StaticBus<EventPKBattleStart>.Subscribe(handler);
        StaticBus<EventPKBattleStart>.Post();
        StaticBus<EventPKBattleStart>.Unsubscribe(handler);
        Assert.Equal(1, calls);
        Assert.Null(received);
    }

    private sealed class RunEvent : IEvent
    {
    }

    [Fact]
    public void ANewRunStartsWithoutTheLastRunsSubscriptions()
    {
        int calls = 0;
        using (HeadlessHost.Start())
        {
            // Deliberately left subscribed: the second host start has to drop it, so calls stays
            // at 1 although two events are posted.
            StaticBus<RunEvent>.Subscribe(_ => calls++);
            StaticBus<RunEvent>.Post(new RunEvent());
        }
        using (HeadlessHost.Start())
        {
            StaticBus<RunEvent>.Post(new RunEvent());
            Assert.Equal(0, StaticBus<RunEvent>.handlerCount);
        }
        Assert.Equal(1, calls);
    }
}
