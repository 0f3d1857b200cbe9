/*
 * Checks how a sequence places its steps in time and plays them: looping, nesting, running
 * backwards, jumping and being killed. The tests build sequences from Box tweens and callbacks,
 * move time by hand or jump with calls such as Complete and Goto, then compare the boxed values
 * and logged callbacks with figures worked out on paper. The base class resets the library and
 * makes the default ease linear, so a value is a plain fraction of the time spent in its step.
 * Steps have to be added before the first update, because a started sequence refuses more.
 * Sequences that are used again after their end turn auto-kill off.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Append_join_insert_and_intervals_place_steps_in_time()
    {
        var a = new Box(); var b = new Box(); var c = new Box();
        var log = new List<string>();
        var s = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(a.To(1f, 1f))               // 0.5 .. 1.5
            .Join(b.To(1f, 0.5f))               // 0.5 .. 1.0
            .AppendCallback(() => log.Add("after a"))  // 1.5
            .Insert(0f, c.To(1f, 2f))           // 0 .. 2
            .InsertCallback(0.75f, () => log.Add("0.75"))
            .PrependInterval(0.25f);            // everything 0.25 later
        // The last end sets the length: c is inserted at 0 and lasts 2 s, then the prepended
        // interval shifts it to 0.25 .. 2.25. The tween a ends earlier, at 1.75.
        Assert.Equal(2.25f, s.Duration());
        Step(0.5f);   // 0.5: a and b not yet started, c at 0.25 s
        Assert.Equal(0f, a.value);
        // c has run 0.25 s of its 2 s, so 0.25 / 2 = 0.125. The third argument compares to five
        // decimals, which absorbs float rounding.
        Assert.Equal(0.125f, c.value, 5);
        Step(0.5f);   // 1.0: a at 0.25 s, b at 0.25 s, callback at 1.0 (0.75 + 0.25)
        Assert.Equal(0.25f, a.value, 5);
        Assert.Equal(0.5f, b.value, 5);
        Assert.Equal(new[] { "0.75" }, log);
        // By 2.0 both a (ends at 1.75) and b (ends at 1.25) are done, and "after a" has fired at
        // 1.5 + 0.25 = 1.75. Only c keeps the sequence alive, for 0.25 s more.
        Step(1f);     // 2.0
        Assert.Equal(1f, a.value);
        Assert.Equal(1f, b.value);
        Assert.Equal(new[] { "0.75", "after a" }, log);
        Step(1f);
        Assert.Equal(1f, c.value);
        Assert.False(s.IsActive());
    }

    /// <summary>
    /// Sums such as 0.1 + 0.2 + 0.3 and frames of 1/60 s carry float rounding, so elapsed time need
    /// not land exactly on the end. The callback sits on that very end and must still fire once
    /// before the sequence dies.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f, 0.9f)]
    [InlineData(0.1f, 0.2f, 0.3f)]
    [InlineData(1f / 3, 1f / 3, 1f / 3)]
    public void A_callback_appended_after_intervals_fires_at_the_end(float x, float y, float z)
    {
        int fired = 0;
        var s = Tweens.Sequence().AppendInterval(x).AppendInterval(y).AppendInterval(z).AppendCallback(() => fired++);
        // The cap of 200 frames is about 3.3 s, well over the longest total of 1.8 s, so a
        // sequence that never ends fails the asserts below instead of hanging the run.
        for (int i = 0; i < 200 && s.IsActive(); i++) Step(1f / 60);
        Assert.Equal(1, fired);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Consecutive_moves_of_one_value_chain_and_a_first_join_acts_as_append()
    {
        var box = new Box();
        // The second tween reads its start when its turn comes, not when it is built. It therefore
        // runs 100 → 50 and stands at 75 half-way; a start read at build time would be 0 and give
        // 25.
        Tweens.Sequence().Join(box.To(100f, 1f)).Append(box.To(50f, 1f));
        Step(1f);
        Assert.Equal(100f, box.value);
        Step(0.5f);
        Assert.Equal(75f, box.value, 4); // the second starts from the first's end
        Step(0.5f);
        Assert.Equal(50f, box.value);
    }

    [Fact]
    public void A_large_step_applies_every_passed_step_in_time_order()
    {
        var box = new Box();
        var order = new List<int>();
        Tweens.Sequence()
            .Append(box.To(1f, 0.1f)).AppendCallback(() => order.Add(1))
            .Append(box.To(2f, 0.1f)).AppendCallback(() => order.Add(2))
            .Append(box.To(3f, 0.1f)).AppendCallback(() => order.Add(3));
        // One frame passes all three ends (0.1, 0.2 and 0.3 s). The tweens share one box, so the
        // final 3 depends on their being applied in time order.
        Step(5f);
        Assert.Equal(3f, box.value);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void Callbacks_at_the_start_fire_on_the_first_frame_and_on_every_loop()
    {
        int atZero = 0, atEnd = 0, steps = 0;
        var s = Tweens.Sequence()
            .AppendCallback(() => atZero++)
            .AppendInterval(1f)
            .AppendCallback(() => atEnd++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        Step(0.01f);
        Assert.Equal(1, atZero);
        // Total time is 1.01 s: the end callback of loop one and the start callback of loop two
        // both fall inside this single frame.
        Step(1.0f);   // into the second loop
        Assert.Equal(2, atZero);
        Assert.Equal(1, atEnd);
        Step(5f);
        Assert.Equal(3, atZero);
        Assert.Equal(3, atEnd);
        Assert.Equal(3, steps);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Restart_loops_reset_steps_and_yoyo_loops_play_them_back()
    {
        var r = new Box(); var y = new Box();
        Tweens.Sequence().AppendInterval(0.5f).Append(r.To(1f, 0.5f)).SetLoops(2, LoopType.Restart);
        Tweens.Sequence().AppendInterval(0.5f).Append(y.To(1f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        // Exactly on the loop boundary both boxes hold the end value; the restarting sequence
        // resets its step only once time moves on into the second loop.
        Step(1f);
        Assert.Equal(1f, r.value);
        Assert.Equal(1f, y.value);
        // At 1.25 s the restarting sequence is at position 0.25, before its tween, so r is back at
        // 0. The yoyo one is at 1 - 0.25 = 0.75, half-way through its tween, so y is 0.5.
        Step(0.25f);   // second loop, inside the leading interval
        Assert.Equal(0f, r.value);
        Assert.Equal(0.5f, y.value, 5);
        Step(0.25f);
        Assert.Equal(0f, r.value);
        Assert.Equal(0f, y.value);
        // At 1.75 s the positions are 0.75 for the restart (half-way through the tween) and 0.25
        // for the yoyo (back inside the leading interval).
        Step(0.25f);
        Assert.Equal(0.5f, r.value, 5);
        Assert.Equal(0f, y.value);
    }

    [Fact]
    public void Nested_sequences_and_an_empty_one_play_inside_their_parent()
    {
        var a = new Box(); var b = new Box();
        var events = new List<string>();
        var inner = Tweens.Sequence().Append(a.To(1f, 0.5f)).AppendCallback(() => events.Add("inner end")).SetLoops(2, LoopType.Yoyo);
        var empty = Tweens.Sequence();
        // The empty sequence takes no time, so the callback behind it sits at 0. The inner one
        // fills 0 .. 1 with its two loops of 0.5 s, and b follows at 1 .. 2.
        var outer = Tweens.Sequence()
            .Append(empty)
            .AppendCallback(() => events.Add("after empty"))
            .Append(inner)
            .Append(b.To(1f, 1f))
            .OnComplete(() => events.Add("outer complete"));
        Assert.Equal(1, Tweens.activeCount); // nested ones belong to the outer sequence
        Assert.True(inner.isNested);
        Step(0.25f);
        Assert.Equal(0.5f, a.value, 5);
        Assert.Equal(new[] { "after empty" }, events);
        Step(0.5f);    // inner's yoyo loop, 0.25 s back
        Assert.Equal(0.5f, a.value, 5);
        // This brings the total to 2.0 s, exactly the end of b and of the outer sequence.
        Step(1.25f);
        Assert.Equal(0f, a.value);
        Assert.Equal(1f, b.value);
        // A callback at the turning point of a yoyo loop is crossed once.
        Assert.Equal(new[] { "after empty", "inner end", "outer complete" }, events);
        Assert.False(outer.IsActive());
    }

    [Fact]
    public void Nested_tweens_raise_their_own_start_and_complete()
    {
        var box = new Box();
        var log = new List<string>();
        // The delay counts inside the sequence: 0.5 s of interval plus 0.25 s of delay put the
        // body at 0.75 .. 1.25. At 0.6 s nothing has started; at 0.9 s the value is 0.15 / 0.5 =
        // 0.3.
        Tweens.Sequence().AppendInterval(0.5f)
            .Append(box.To(1f, 0.5f).SetDelay(0.25f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")));
        Step(0.6f);
        Assert.Empty(log);
        Assert.Equal(0f, box.value);
        Step(0.3f); // 0.9: 0.15 s into the body
        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(0.3f, box.value, 4);
        Step(1f);
        Assert.Equal(new[] { "start", "complete" }, log);
    }

    [Fact]
    public void Played_backwards_with_time_scale_like_a_popup_close()
    {
        // Open forward in 0.2 s (1 s of steps at time scale 5), close backwards in 0.4 s.
        var scale = new Box { value = 0.3f };
        var alpha = new Box();
        bool shown = false, destroyed = false;
        // Both joins start at 0, so the sequence lasts 1 s. It must outlive its completion to be
        // played backwards, hence no auto-kill, and being unscaled it moves by the second argument
        // of Tweens.Update only.
        var open = Tweens.Sequence()
            .Join(scale.To(1f, 1f))
            .Join(alpha.To(1f, 0.5f))
            .SetAutoKill(false).SetUnscaled()
            .OnComplete(() => shown = true)
            .OnRewind(() => destroyed = true);
        open.timeScale = 5f;
        // 0.1 s of real time at scale 5 is 0.5 s of the sequence: 0.3 + 0.7 * 0.5 = 0.65.
        Tweens.Update(0f, 0.1f);
        Assert.True(open.IsPlaying());
        Assert.Equal(0.65f, scale.value, 4);
        Tweens.Update(0f, 0.1f);
        Assert.True(shown);
        Assert.False(open.IsPlaying());
        Assert.True(open.IsActive());

        // The scale becomes 2.5, so the 1 s of steps takes 0.4 s to play back. After 0.2 s the
        // position is 0.5, which is just where the alpha step ends.
        open.timeScale = 0.2f / 0.4f * 5f;
        open.PlayBackwards();
        Tweens.Update(0f, 0.2f);
        Assert.Equal(0.65f, scale.value, 4);
        Assert.Equal(1f, alpha.value, 4); // the shorter step has not begun its way back yet
        Assert.True(open.IsPlaying());
        Assert.False(destroyed);
        Tweens.Update(0f, 0.2f);
        Assert.Equal(0.3f, scale.value, 4);
        Assert.Equal(0f, alpha.value);
        Assert.True(destroyed);
    }

    [Fact]
    public void Rewind_of_a_completed_sequence_restores_start_values_and_raises_rewind()
    {
        var box = new Box { value = 2f };
        bool rewound = false;
        var s = Tweens.Sequence().AppendInterval(1f).Append(box.To(4f, 1f)).SetAutoKill(false).OnRewind(() => rewound = true);
        // No frame has run yet, so completing also has to read the start value of 2 on its way to
        // the end; the rewind below returns to that value, not to 0.
        s.Complete();
        Assert.Equal(4f, box.value);
        s.Rewind();
        Assert.Equal(2f, box.value);
        Assert.True(rewound);
    }

    [Fact]
    public void A_reused_sequence_restarts_from_its_beginning()
    {
        var box = new Box();
        int ends = 0;
        var s = Tweens.Sequence().Append(box.To(10f, 0.5f)).Append(box.To(0f, 0.5f)).AppendCallback(() => ends++)
            .SetAutoKill(false);
        Step(1f);
        Assert.Equal(1, ends);
        Assert.True(s.IsComplete());
        s.Restart();
        Step(0.25f);
        Assert.Equal(5f, box.value, 4);
        // The restarted run reaches 1.25 s, past the callback at 1.0, so it fires a second time.
        Step(1f);
        Assert.Equal(2, ends);
        // 0.5 s is the border between the two tweens, where the first has just reached 10.
        s.Goto(0.5f);
        Assert.Equal(10f, box.value);
        Assert.Equal(2, ends); // jumping does not raise step callbacks
    }

    [Fact]
    public void Complete_raises_the_callbacks_it_jumps_over()
    {
        var box = new Box();
        var log = new List<string>();
        var s = Tweens.Sequence().AppendCallback(() => log.Add("a")).Append(box.To(1f, 1f))
            .AppendCallback(() => log.Add("b")).OnComplete(() => log.Add("done"));
        // No frame has run, so even the callback at time 0 is still pending; it fires first, and
        // the sequence's own completion comes last.
        s.Complete();
        Assert.Equal(new[] { "a", "b", "done" }, log);
        Assert.Equal(1f, box.value);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Killing_the_sequence_from_its_own_callback_stops_it_there()
    {
        var box = new Box();
        // Declared before it is assigned so that the callback can capture it. The lambda reads the
        // variable only when it runs, during Step, when it is set.
        Sequence? s = null;
        s = Tweens.Sequence().Append(box.To(1f, 0.5f)).AppendCallback(() => s!.Kill()).Append(box.To(5f, 0.5f));
        // The frame is long enough to pass every step, yet the kill at 0.5 s has to keep the third
        // one from being applied, leaving 1 rather than 5.
        Step(2f);
        Assert.Equal(1f, box.value);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Misuse_is_reported_and_ignored()
    {
        var box = new Box();
        var running = box.To(1f, 1f);
        // Starts the first tween on its own, which is what makes Append refuse it below; the inner
        // tween is created afterwards and has not started.
        Step(0.5f);
        var inner = box.To(2f, 1f).SetLoops(-1);
        var s = Tweens.Sequence().Append(running).Append(inner);
        Assert.Equal(1, s.stepCount);          // the started tween was refused
        Assert.Equal(1, inner.loops);          // endless loops play once inside a sequence
        inner.Kill();                          // steps are controlled by their sequence
        Assert.True(inner.IsActive());
        Step(0.01f);
        s.Append(box.To(3f, 1f));              // too late: the sequence has started
        Assert.Equal(1, s.stepCount);
        // Only the inner tween counts, as one loop of 1 s; neither refused tween added any length.
        Assert.Equal(1f, s.Duration());
    }
}
