/*
 * Each test feeds taps, static bus posts or direct handler calls into one effect, then reads back
 * its pool nodes, play counts and recorded events. The sparkle and burst tests look inside _pool,
 * where an active node means an effect that is still playing and an inactive one is free for
 * reuse. xUnit builds a new instance of the class for every test, so pools and subscriptions start
 * afresh on a new host and canvas.
 */
using System.Numerics;
using Engine;
using Game.Effects;
using Korvel.Framework;

namespace Game.Tests.Effects;

/// <summary>Touch sparkles, item bursts and the touch area, on a bare canvas with the stepped clock.</summary>
public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host is running before the canvas is
    /// created on it.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Start();
    readonly Canvas _canvas = Canvas.Create("Canvas");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Touches_reuse_sparkles_that_have_finished_and_add_one_only_while_all_are_playing()
    {
        var touch = ScreenEffects.AddTouchSparkles(_canvas.node);
        var points = new[] { new Vector2(100, 200), new Vector2(500, 900), new Vector2(900, 1700) };
        // The taps come with no waiting between them, so each finds the earlier sparkles still
        // playing and the pool has to grow to three.
        foreach (var p in points) _host.TapAt(p);
        Assert.Equal(3, touch._pool.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(touch._pool[i].activeSelf);
            Assert.Equal(points[i], touch._pool[i].position2);
        }

        // One second outlasts the effect. A finished sparkle switches its node off, which is what
        // frees it for the next touch.
        _host.Step(1f);
        Assert.All(touch._pool, n => Assert.False(n.activeSelf));
        _host.TapAt(new Vector2(300, 300));
        Assert.Equal(3, touch._pool.Count);
        Assert.True(touch._pool[0].activeSelf);
        Assert.Equal(new Vector2(300, 300), touch._pool[0].position2);
        // One play from the first tap and one from the reuse: the same player was restarted, not
        // replaced.
        Assert.Equal(2, touch._pool[0].GetComponent<EffectPlayer>()!.playCount);

        // Holding or moving the finger is not a new touch.
        _host.PointerDown(new Vector2(700, 700));
        _host.PointerMove(new Vector2(720, 700));
        _host.PointerMove(new Vector2(740, 700));
        // The two active nodes are the sparkle at (300, 300) and the one from this press; the
        // moves added none.
        Assert.Equal(2, touch._pool.Count(n => n.activeSelf));
        _host.PointerUp(new Vector2(740, 700));
    }

    [Fact]
    public void A_photograph_switches_every_sparkle_off_at_once()
    {
        var touch = ScreenEffects.AddTouchSparkles(_canvas.node);
        _host.TapAt(new Vector2(200, 200));
        _host.TapAt(new Vector2(400, 400));
        StaticBus<EventPhotographCapture>.Post();
        // No frame passes between the post and this check, so the sparkles must be switched off
        // inside the event handler.
        Assert.All(touch._pool, n => Assert.False(n.activeSelf));
    }

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.15f, 2)]
    public void Item_confirmations_closer_than_a_tenth_of_a_second_give_one_burst(float gap, int bursts)
    {
        var vfx = ScreenEffects.AddSelectCostume(_canvas.node, new Vector2(540, 1100));
        // Summing over the whole pool counts a burst whether it reused a node or added one.
        int plays() => vfx._pool.Sum(n => n.GetComponent<EffectPlayer>()!.playCount);
        // A whole outfit replayed in one frame is a single burst.
        for (int i = 0; i < 8; i++) StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(null));
        Assert.Equal(1, plays());
        // After 0.05 s the throttle still holds and the total stays at 1; after 0.15 s it has run
        // out and the next confirmation makes it 2.
        _host.Step(gap);
        StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(null));
        Assert.Equal(bursts, plays());
        Assert.Equal(vfx.node.position2, vfx._pool[0].position2);
    }

    [Fact]
    public void The_item_burst_throttle_runs_in_real_time_and_stops_with_its_component()
    {
        var vfx = ScreenEffects.AddSelectCostume(_canvas.node, Vector2.Zero);
        // With scaled time stopped, the throttle can only run out if it counts unscaled time.
        Time.timeScale = 0;
        StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(null));
        Assert.True(vfx.isThrottled);
        _host.Step(0.15f);
        Assert.False(vfx.isThrottled);
        Time.timeScale = 1;

        StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(null));
        Node.Destroy(vfx.node);
        _host.Frame();
        Assert.False(vfx.isThrottled);
        // Nothing is asserted after this post: the test passes if it does not throw, although the
        // component that listened is gone.
        StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(null));
    }

    [Fact]
    public void The_touch_area_reports_pointer_events_and_no_click_at_the_end_of_a_drag()
    {
        var n = UITemplates.Rect("Area", _canvas.node, new Vector2(600, 600), Vector2.Zero);
        // The image is fully transparent but takes raycasts, which gives the pointer something to
        // hit.
        UITemplates.Img(n, null, Color.clear, raycast: true);
        var detector = n.AddComponent<UITouchDetector>();
        var seen = new List<string>();
        detector.eventPointerDown += _ => seen.Add("down");
        detector.eventPointerUp += _ => seen.Add("up");
        detector.eventPointerClick += _ => seen.Add("click");
        // Recording the flag inside the callback pins the order: isDragging is already true when
        // begin listeners run and already false when end listeners run.
        detector.eventBeginDrag += _ => seen.Add("begin:" + detector.isDragging);
        detector.eventEndDrag += _ => seen.Add("end:" + detector.isDragging);

        _host.TapAt(new Vector2(540, 960));
        Assert.Equal(["down", "up", "click"], seen);

        seen.Clear();
        _host.Drag(new Vector2(500, 900), new Vector2(700, 1100));
        Assert.Contains("begin:True", seen);
        Assert.Contains("end:False", seen);
        Assert.DoesNotContain("click", seen);

        // A click reported while a drag is still going is dropped; the events without listeners do nothing.
        seen.Clear();
        // This drag is never ended, so isDragging stays true for the click that follows.
        detector.OnBeginDrag(new PointerEventData());
        detector.OnPointerClick(new PointerEventData());
        detector.OnDrag(new PointerEventData());
        detector.OnPointerEnter(new PointerEventData());
        Assert.Equal(["begin:True"], seen);
    }
}
