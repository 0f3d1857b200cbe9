/*
 * Plays through short scenarios that combine several tween features: press feedback, an endless
 * swing, a flight along a path, a dip, a spin, cooldowns, popups and group control by id or
 * target. Each builds its tweens, moves time with Step or with Tweens.Update(0, dt) for unscaled
 * ones, and checks values and callbacks along the way. The order of control calls often matters,
 * since a killed tween ignores later ones and a tween needs auto-kill off to be replayed.
 */
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>The ways the game's screens drive tweens, each as one small scenario.</summary>
public class UsePatternTests : TweenTestBase
{
    [Fact]
    public void Press_feedback_built_paused_plays_forward_on_press_and_back_on_release()
    {
        var scale = Vector3.One;
        // From puts the scale at rest at once, and with auto-play off the first update of 0.5 s
        // leaves it there until PlayForward.
        var press = Tweens.To(() => scale, v => scale = v, new Vector3(0.9f), 0.1f)
            .From(Vector3.One).SetAutoKill(false).SetAutoPlay(false).SetUnscaled();
        Tweens.Update(0f, 0.5f);
        Assert.Equal(Vector3.One, scale);
        press.PlayForward();
        Tweens.Update(0f, 0.05f);
        Assert.Equal(0.95f, scale.X, 4);
        press.PlayBackwards(); // released half-way: back from where it stands
        // The press got 0.05 s in and comes back 0.025 s, so a quarter of the way remains: 1 - 0.1
        // * 0.25 = 0.975.
        Tweens.Update(0f, 0.025f);
        Assert.Equal(0.975f, scale.X, 4);
        Tweens.Update(0f, 1f);
        Assert.Equal(Vector3.One, scale);
        press.PlayForward();
        Tweens.Update(0f, 1f);
        Assert.Equal(new Vector3(0.9f), scale);
        press.Restart();      // disabling the button: back to rest, then gone
        // Must come after Restart: a kill leaves the value where it is, and a killed tween ignores
        // Restart, so the other order would leave the scale at 0.9.
        press.Kill();
        Assert.Equal(Vector3.One, scale);
    }

    [Fact]
    public void Endless_swing_jumps_to_a_chosen_time_and_pauses_on_demand()
    {
        float x = 0f;
        var readings = new List<float>();
        var swing = Tweens.To(() => x, v => x = v, 198f, 0.8f).From(-198f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnUpdate(() => readings.Add(x));
        // 0.6 / 0.8 is three quarters of the way: -198 + 396 * 0.75 = 99.
        swing.Goto(0.6f, andPlay: true);
        Assert.Equal(99f, x, 3);
        Assert.Single(readings);      // the jump refreshed the readers
        // At 1.0 s the swing is 0.2 s past its turn, which mirrors 0.6 s, so the value is 99
        // again.
        Step(0.4f);                   // past the turn at 0.8 s, 0.2 s back
        Assert.Equal(99f, x, 3);
        swing.Pause();
        Step(1f);
        Assert.Equal(99f, x, 3);
        Assert.True(swing.IsActive());
        Assert.False(swing.IsPlaying());
    }

    [Fact]
    public void A_returned_tween_runs_its_own_completion_before_the_callers()
    {
        var order = new List<string>();
        var p = Vector3.Zero;
        Tween Flight() => Tweens.ToPath(() => p, v => p = v,
                BezierPath.Cubic(new Vector3(0f, 1f, 0f), new Vector3(10f, -1f, 0f), new Vector3(10f, 0f, 0f)), 0.5f)
            .OnComplete(() => order.Add("land effect"));
        // The caller's handler is added to the one set inside Flight, not put in its place, and
        // handlers run in the order they were added.
        Flight().OnComplete(() => order.Add("add point"));
        Step(0.5f);
        Assert.Equal(new[] { "land effect", "add point" }, order);
    }

    [Fact]
    public void A_dip_and_return_is_two_yoyo_loops_and_a_spin_is_an_endless_full_turn()
    {
        var pos = new Vector3(5f, 5f, 0f);
        Tweens.To(() => pos, v => pos = v, new Vector3(5f, 3f, 0f), 0.1f).SetLoops(2, LoopType.Yoyo);
        var z = new Vector3(0f, 0f, 0f);
        Tweens.ToRotation(() => z, v => z = v, new Vector3(0f, 0f, 360f), 0.5f, RotationMode.Full).SetEase(Ease.Linear).SetLoops(-1);
        Step(0.1f);
        Assert.Equal(3f, pos.Y, 4);
        Assert.Equal(72f, z.Z, 3);
        Step(0.1f);
        Assert.Equal(5f, pos.Y);
        // The total is 0.65 s, so the second turn is 0.15 s in: 0.15 / 0.5 * 360 = 108 degrees.
        Step(0.45f);
        Assert.Equal(0.65f % 0.5f / 0.5f * 360f, z.Z, 2);
    }

    [Fact]
    public void Cooldown_timers_and_replaced_delayed_steps()
    {
        var cooldown = Tweens.Timer(0.5f);
        Step(0.3f);
        Assert.True(cooldown.IsActive()); // presses are ignored while it runs
        Step(0.2f);
        Assert.False(cooldown.IsActive());

        int posted = 0;
        var pending = Tweens.DelayedCall(2.2f, () => posted++);
        Step(1f);
        pending.Kill();                   // replaced before it fired
        pending = Tweens.DelayedCall(2.2f, () => posted += 10);
        // Long enough to pass the first call's time as well, so a kill that failed would show as
        // 11.
        Step(2.2f);
        Assert.Equal(10, posted);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    public void An_interval_sequence_at_time_scale_one_over_length_lasts_that_length(float length, float expected)
    {
        bool shown = false;
        var s = Tweens.Sequence().AppendInterval(1f).SetAutoKill(false).SetUnscaled().OnComplete(() => shown = true);
        // A scale of 1 / length squeezes the 1 s interval into that length: for 0.2 s the scale is
        // 5. The first update stops 0.01 s short to show that completion is not early.
        s.timeScale = 1f / length;
        Tweens.Update(0f, expected - 0.01f);
        Assert.False(shown);
        Tweens.Update(0f, 0.01f);
        Assert.True(shown);
        // Scale 10 plays the same 1 s back in 0.1 s of real time.
        s.timeScale = 1f / 0.1f;
        bool gone = false;
        s.OnRewind(() => gone = true);
        s.PlayBackwards();
        Tweens.Update(0f, 0.1f);
        Assert.True(gone);
    }

    [Fact]
    public void Completing_at_once_runs_the_completion_immediately()
    {
        bool shown = false;
        var s = Tweens.Sequence().AppendInterval(1f).SetAutoKill(false).OnComplete(() => shown = true);
        // No update runs, so the completion has to be raised inside this call.
        s.Complete();
        Assert.True(shown);
        s.Rewind();
        Assert.Equal(0f, s.Elapsed());
    }

    [Fact]
    public void Kill_by_id_and_by_target_find_their_tweens()
    {
        var owner = new object();
        var box = new Box();
        box.To(1f, 1f).SetId("fall");
        box.To(1f, 1f).SetId("fall");
        box.To(1f, 1f).SetTarget(owner);
        // Has neither the "fall" id nor the owner as target, so it is the one of four tweens that
        // survives both kills.
        var kept = box.To(1f, 1f).SetId("other");
        Assert.True(Tweens.IsTweening(owner));
        Assert.Equal(2, Tweens.KillById("fall"));
        Assert.Equal(1, Tweens.KillByTarget(owner));
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(1, Tweens.PauseById("other"));
        Assert.False(kept.IsPlaying());
        Assert.Equal(1, Tweens.PlayById("other"));
        Assert.True(kept.IsPlaying());
        Assert.Equal(1, Tweens.activeCount);
    }
}
