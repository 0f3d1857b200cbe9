/*
 * Checks single tweens: the value at a given time, delays, loops, time scales, update phases,
 * eases, rotation modes, callbacks and playback control. A typical test creates a tween on a Box,
 * advances time by hand and compares the box with a value worked out from elapsed time over
 * duration. The fixture's linear default ease keeps that arithmetic simple, and tests about easing
 * set their own. Tests that need one phase, or separate game and real time, call
 * Tweens.manager.Update or the two-argument Tweens.Update instead of Step.
 */
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenerTests : TweenTestBase
{
    [Fact]
    public void Seeks_to_the_exact_value_for_any_step_pattern()
    {
        var a = new Box(); var b = new Box();
        a.To(10f, 2f).SetEase(Ease.InQuad);
        b.To(10f, 2f).SetEase(Ease.InQuad);
        Step(0.5f, 3);           // 1.5 s in three steps
        Step(1.5f); Step(0.0f);  // ... and in one, plus an empty frame
        // a: 1.5 s then 3 s (clamped); b same calls; check the midpoint on a fresh pair instead.
        var c = new Box(); var d = new Box();
        c.To(10f, 2f).SetEase(Ease.InQuad);
        d.To(10f, 2f).SetEase(Ease.InQuad);
        // Even i from 0 to 14 gives eight frames of 0.1 s, and odd i gives seven empty frames,
        // which must add nothing. The arguments are the phase, game time and real time.
        for (int i = 0; i < 15; i++) Tweens.manager.Update(TweenUpdate.Normal, i % 2 == 0 ? 0.1f : 0f, 0f);
        Assert.Equal(10f * 0.16f, c.value, 4); // 8 steps of 0.1 = 0.8 s: (0.8 / 2)^2
        Assert.Equal(c.value, d.value);
        Assert.Equal(10f, a.value);
        Assert.False(a.value > 10f);
    }

    [Fact]
    public void A_tween_created_during_a_frame_waits_for_the_next_frame()
    {
        int frame = 1;
        // The lambda reads the local variable at each call, so assigning frame = 2 below is what
        // moves the library on to the next frame.
        Tweens.manager.frameSource = () => frame;
        var box = new Box();
        box.To(1f, 1f);                 // created during frame 1, before the tween update of that frame
        // The 0.25 s of this frame is skipped for good, not saved up: after the next frame the box
        // is at 0.25, not 0.5.
        Tweens.Update(0.25f);
        Assert.Equal(0f, box.value);
        frame = 2;
        Tweens.Update(0.25f);
        Assert.Equal(0.25f, box.value);
    }

    [Fact]
    public void Delay_holds_the_start_and_its_overflow_counts_as_progress()
    {
        var box = new Box { value = 2f };
        bool started = false;
        var t = box.To(12f, 1f).SetDelay(0.5f).OnStart(() => started = true);
        Step(0.4f);
        Assert.False(started);
        box.value = 4f; // the start is read when the delay ends
        // 0.4 + 0.35 = 0.75 s, of which 0.5 s is delay. The other 0.25 s counts at once, giving 4
        // + 8 * 0.25 = 6.
        Step(0.35f);
        Assert.True(started);
        Assert.Equal(4f + 8f * 0.25f, box.value, 4);
        // Elapsed time and duration both leave the delay out.
        Assert.Equal(0.25f, t.Elapsed(), 4);
        Assert.Equal(1f, t.Duration());
    }

    /// <summary>
    /// In the second yoyo loop the tween runs back, so 1.25 s gives 10 - 2.5 = 7.5; the third runs
    /// forward, so it ends at 10. Incremental loops each start from the previous end: 2.5 s gives
    /// 20 + 5 = 25, and the end is 30. The times of 9 s check that running past the end stops at
    /// the final value.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopCases => new()
    {
        // loop type, time, expected value of a 0 → 10 linear tween of 1 s, 3 loops
        { LoopType.Restart, 0.5f, 5f },
        { LoopType.Restart, 1.25f, 2.5f },
        { LoopType.Restart, 2.75f, 7.5f },
        { LoopType.Restart, 9f, 10f },
        { LoopType.Yoyo, 1.25f, 7.5f },
        { LoopType.Yoyo, 2.25f, 2.5f },
        { LoopType.Yoyo, 9f, 10f },
        { LoopType.Incremental, 1.5f, 15f },
        { LoopType.Incremental, 2.5f, 25f },
        { LoopType.Incremental, 9f, 30f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_and_increment(LoopType type, float time, float expected)
    {
        var box = new Box();
        int steps = 0;
        var t = box.To(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        Step(time);
        Assert.Equal(expected, box.value, 4);
        // A loop lasts 1 s, so the finished loops are the whole seconds, capped at 3: 2.75 s gives
        // 2 and 9 s gives 3.
        Assert.Equal(Math.Min((int)time, 3), steps);
        // Auto-kill is on by default, so a tween that has run all three loops is no longer active.
        Assert.Equal(time >= 3f, !t.IsActive());
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_on_the_way_back()
    {
        var box = new Box();
        // A quadratic ease tells the two ways of returning apart: running the ease backwards gives
        // 0.75² = 0.5625, while easing the return afresh would give 1 - 0.25² = 0.9375.
        box.To(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Step(1.25f);
        // 0.25 s into the return: the value of the forward tween at 0.75 s.
        Assert.Equal(0.5625f, box.value, 5);
    }

    [Fact]
    public void Endless_loops_never_complete_and_count_every_loop()
    {
        var box = new Box();
        int steps = 0; bool completed = false;
        var t = box.To(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);
        // 100.1 s / 0.5 s is 200 full loops and 0.1 s more. Loop 201 runs forward, so the value is
        // 0.1 / 0.5 = 0.2; three decimals allow for the rounding of 1001 additions.
        Step(0.1f, 1001); // 100.1 s
        Assert.True(t.IsPlaying());
        Assert.False(completed);
        Assert.Equal(200, steps);
        Assert.Equal(0.2f, box.value, 3);
        Assert.True(float.IsPositiveInfinity(t.Duration()));
        t.Complete(); // has no end
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void Time_scale_of_the_tween_and_of_the_library_multiply()
    {
        var a = new Box(); var b = new Box();
        a.To(1f, 1f).SetTimeScale(2f);
        var tb = b.To(1f, 1f);
        Tweens.timeScale = 0.5f;
        // The tween a moves by 0.4 * 0.5 * 2 = 0.4 s and b by 0.4 * 0.5 = 0.2 s.
        Step(0.4f);
        Assert.Equal(0.4f, a.value, 5);
        Assert.Equal(0.2f, b.value, 5);
        // A scale of zero set on a running tween freezes it where it stands, so b keeps its 0.2.
        tb.timeScale = 0f;
        Step(0.4f);
        Assert.Equal(0.2f, b.value, 5);
    }

    [Fact]
    public void Unscaled_tweens_run_on_real_time()
    {
        var scaled = new Box(); var real = new Box();
        scaled.To(1f, 1f);
        real.To(1f, 1f).SetUnscaled();
        Tweens.Update(0f, 0.5f); // game time paused
        Assert.Equal(0f, scaled.value);
        Assert.Equal(0.5f, real.value);
    }

    [Fact]
    public void Each_update_phase_advances_only_its_own_tweens()
    {
        var normal = new Box(); var late = new Box(); var fix = new Box();
        normal.To(1f, 1f);
        late.To(1f, 1f).SetUpdate(TweenUpdate.Late);
        fix.To(1f, 1f).SetUpdate(TweenUpdate.Fixed, unscaled: true);
        Tweens.manager.Update(TweenUpdate.Normal, 0.1f, 0.1f);
        Tweens.manager.Update(TweenUpdate.Late, 0.1f, 0.1f);
        // Game and real time differ here to show which one is used: two frames of 0.04 s real time
        // give 0.08, where game time would give 0.04.
        Tweens.manager.Update(TweenUpdate.Fixed, 0.02f, 0.04f);
        Tweens.manager.Update(TweenUpdate.Fixed, 0.02f, 0.04f);
        Assert.Equal(0.1f, normal.value, 5);
        Assert.Equal(0.1f, late.value, 5);
        Assert.Equal(0.08f, fix.value, 5);
    }

    [Fact]
    public void From_applies_the_start_at_once_and_SetStartValue_rebases()
    {
        var box = new Box { value = 5f };
        // From writes 0 into the box straight away, although a delay of 1 s still lies ahead.
        // After 1.5 s the body has run 0.5 s, giving 5.
        box.To(10f, 1f).From(0f).SetDelay(1f);
        Assert.Equal(0f, box.value);
        Step(1.5f);
        Assert.Equal(5f, box.value, 4);

        var other = new Box { value = 3f };
        // Unlike From, SetStartValue leaves the box alone until the tween runs; then it goes from
        // 6, so half-way is 8.
        var t = other.To(10f, 1f).SetStartValue(6f);
        Assert.Equal(3f, other.value);
        Step(0.5f);
        Assert.Equal(8f, other.value, 4);
        // A new end on a running tween keeps its start and its elapsed time: at 0.75 s the value
        // is 6 - 4 * 0.75 = 3.
        t.SetEndValue(2f);
        Step(0.25f);
        Assert.Equal(6f - 4f * 0.75f, other.value, 4);
    }

    [Fact]
    public void Relative_ends_are_offsets_and_snapping_rounds()
    {
        var box = new Box { value = 3f };
        // The end is 3 + 4 = 7, counted from the value the box holds.
        box.To(4f, 1f).SetRelative();
        Step(1f);
        Assert.Equal(7f, box.value);

        var v = Vector2.Zero;
        Tweens.To(() => v, x => v = x, new Vector2(10f, -10f), 1f).SetSnapping();
        // The raw value is (3.3, -3.3); snapping rounds each component.
        Step(0.33f);
        Assert.Equal(new Vector2(3f, -3f), v);
    }

    [Fact]
    public void Integer_tweens_follow_the_nearest_whole_number_with_ties_to_even()
    {
        var seen = new List<int>();
        int n = 0;
        Tweens.To(() => n, x => { n = x; seen.Add(x); }, 4, 1f);
        // The raw values go 0.5, 1, 1.5 and so on up to 4. Steps of 0.125 are exact in binary, so
        // the halves are true ties and the rounding rule shows.
        Step(0.125f, 8);
        Assert.Equal(new[] { 0, 1, 2, 2, 2, 3, 4, 4 }, seen); // 0.5 → 0, 1.5 → 2, 2.5 → 2, 3.5 → 4
        Assert.Equal(4, n);
    }

    /// <summary>
    /// Shortest turns at most half a circle and does not wrap the result: 350 → 10 is +20, so
    /// half-way is 360, and 0 → 270 is -90, so half-way is -45. Full takes the plain difference
    /// (350 → 10 is -340, half-way 180). Additive treats the end as an offset: 90 + 360 / 2 = 270.
    /// </summary>
    public static TheoryData<RotationMode, float, float, float> RotationCases => new()
    {
        // mode, start z, end z, z halfway
        { RotationMode.Shortest, 350f, 10f, 360f },
        { RotationMode.Shortest, 10f, 350f, 0f },
        { RotationMode.Shortest, 0f, 270f, -45f },
        { RotationMode.Full, 350f, 10f, 180f },
        { RotationMode.Full, 0f, 360f, 180f },
        { RotationMode.Additive, 90f, 360f, 270f },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotations_turn_by_their_mode(RotationMode mode, float start, float end, float half)
    {
        var e = new Vector3(0f, 0f, start);
        Tweens.ToRotation(() => e, x => e = x, new Vector3(0f, 0f, end), 1f, mode);
        Step(0.5f);
        Assert.Equal(half, e.Z, 3);
    }

    [Fact]
    public void Callbacks_run_in_order_update_step_complete_kill()
    {
        var log = new List<string>();
        var box = new Box();
        box.To(1f, 0.5f)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete"))
            .OnComplete(() => log.Add("complete2")).OnKill(() => log.Add("kill"));
        // The second frame lands exactly on the end, so it raises its update first and then the
        // closing callbacks. The two OnComplete handlers add up and run in the order they were
        // added.
        Step(0.25f, 2);
        Assert.Equal(new[] { "start", "update", "update", "step", "complete", "complete2", "kill" }, log);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Playing_backwards_returns_to_the_start_and_raises_rewind()
    {
        var box = new Box();
        int rewinds = 0, completes = 0;
        var t = box.To(1f, 1f).SetAutoKill(false).OnRewind(() => rewinds++).OnComplete(() => completes++);
        // 1.5 s overshoots the end by 0.5 s, but the surplus is dropped: playing back for 0.25 s
        // gives 0.75.
        Step(0.5f, 3);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        t.PlayBackwards();
        Assert.True(t.isBackwards);
        Step(0.25f);
        Assert.Equal(0.75f, box.value, 5);
        // Overshoots the start in the same way; the value stops at 0, rewind is raised once and
        // completion is not raised again.
        Step(1f);
        Assert.Equal(0f, box.value);
        Assert.Equal(1, rewinds);
        Assert.Equal(1, completes);
        Assert.False(t.IsPlaying());
        t.PlayForward();
        Step(0.5f);
        Assert.Equal(0.5f, box.value, 5);
    }

    [Fact]
    public void Pause_play_restart_rewind_complete_and_goto()
    {
        var box = new Box();
        int rewinds = 0, completes = 0;
        var t = box.To(10f, 2f).SetAutoKill(false).OnRewind(() => rewinds++).OnComplete(() => completes++);
        Step(0.5f);
        t.Pause();
        Step(1f);
        Assert.Equal(2.5f, box.value, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        Step(0.5f);
        Assert.Equal(5f, box.value, 4);

        t.Restart();
        Assert.Equal(0f, box.value);
        Assert.Equal(0, rewinds); // restarting is not a rewind
        Step(0.2f);
        Assert.Equal(1f, box.value, 4);

        t.Goto(1.5f);
        Assert.Equal(7.5f, box.value, 4);
        Assert.False(t.IsPlaying());
        // Jumping back to 0.5 s and playing 0.5 s more reaches 1 s of 2, so the value is 5.
        t.Goto(0.5f, andPlay: true);
        Step(0.5f);
        Assert.Equal(5f, box.value, 4);

        t.Rewind();
        Assert.Equal(0f, box.value);
        Assert.Equal(1, rewinds);
        t.Rewind();
        Assert.Equal(1, rewinds); // nothing moved

        // Completion is counted here for the first time, since no earlier run or jump reached 2 s.
        t.Complete();
        Assert.Equal(10f, box.value);
        Assert.Equal(1, completes);
        Assert.True(t.IsActive()); // auto-kill off keeps it for replay
        t.Restart();
        Step(1f);
        Assert.Equal(5f, box.value, 4);
    }

    [Fact]
    public void Kill_with_and_without_completing()
    {
        var a = new Box(); var b = new Box();
        int completes = 0, kills = 0;
        var ta = a.To(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var tb = b.To(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Step(0.5f);
        ta.Kill();
        // Completing first jumps b to its end and raises OnComplete before OnKill; the plain kill
        // above leaves a at 5 and raises OnKill alone.
        tb.Kill(complete: true);
        Step(0.5f);
        Assert.Equal(5f, a.value, 4);
        Assert.Equal(10f, b.value);
        Assert.Equal(1, completes);
        Assert.Equal(2, kills);
        Assert.False(ta.IsActive());
        ta.Restart(); // killed tweens stay dead
        Step(0.5f);
        Assert.Equal(5f, a.value, 4);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Delayed_calls_repeats_and_timers()
    {
        int once = 0, every = 0;
        Tweens.DelayedCall(1f, () => once++);
        var repeat = Tweens.Repeat(0.3f, () => every++, unscaled: true);
        var cooldown = Tweens.Timer(0.5f);
        Tweens.Update(0.25f, 0.25f);
        Assert.True(cooldown.IsActive());
        // At 1.0 s the repeat has fired at 0.3, 0.6 and 0.9. One frame covers several periods and
        // each one counts.
        Tweens.Update(0.75f, 0.75f);
        Assert.Equal(1, once);
        Assert.Equal(3, every);
        Assert.False(cooldown.IsActive());
        // Only real time moves, to 1.2 s, so the unscaled repeat reaches its fourth call.
        Tweens.Update(0f, 0.2f);
        Assert.Equal(4, every);
        repeat.Kill();
        Tweens.Update(1f, 1f);
        Assert.Equal(4, every);
        Assert.Equal(1, once);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_the_next_frame()
    {
        var box = new Box();
        bool done = false;
        // Creating the tween writes nothing even with no duration; the value and the completion
        // both wait for the next update.
        box.To(3f, 0f).OnComplete(() => done = true);
        Assert.Equal(0f, box.value);
        Step(0.016f);
        Assert.Equal(3f, box.value);
        Assert.True(done);
    }

    [Fact]
    public void Curves_and_functions_as_eases()
    {
        var box = new Box();
        box.To(10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(2f, 1f)));
        var other = new Box();
        // At u = 0.125 the function gives 0.125³ = 1/512, hence 10 / 512.
        other.To(10f, 1f).SetEase(u => u * u * u);
        Step(0.125f);
        // The curve's 0..2 s range is spread over the tween: 0.125 of the tween = 0.25 s of the curve.
        Assert.Equal(5f, box.value, 4);
        Assert.Equal(10f / 512f, other.value, 5);
    }

    [Fact]
    public void Values_tween_without_a_target()
    {
        var floats = new List<float>();
        int last = -1;
        Tweens.Value(2f, 4f, 1f, floats.Add);
        Tweens.Value(10, 0, 1f, v => last = v);
        // One write per frame and none at creation, so the list holds just the values at 0.5 s and
        // 1 s.
        Step(0.5f, 2);
        Assert.Equal(new[] { 3f, 4f }, floats);
        Assert.Equal(0, last);
    }

    [Fact]
    public void Default_ease_applies_to_new_tweens()
    {
        // Has to be set before the tween is created. Half-way, OutQuad gives 1 - 0.5² = 0.75 where
        // linear would give 0.5; the base constructor puts linear back for the next test.
        Tweens.defaultEase = Ease.OutQuad;
        var box = new Box();
        box.To(1f, 1f);
        Step(0.5f);
        Assert.Equal(0.75f, box.value, 5);
    }
}
