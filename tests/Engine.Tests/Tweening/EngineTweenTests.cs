/*
 * Checks how tweens tie in with the engine: its clock, update phases, node lifetime and host
 * restarts. Each test starts its own HeadlessHost and disposes it at the end, because the tweens,
 * the clock and the time scales are static state. The usual path is to create nodes and tweens,
 * step the host by a number of seconds, then read the animated values. Many tweens run linearly
 * from 0 to 1 in one second, so their value equals the time they have seen.
 */
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>Tweens driven by the engine loop through the headless host.</summary>
public class EngineTweenTests
{
    /// <summary>
    /// Seconds per frame: a step of 0.5 s is ten frames.
    /// </summary>
    const float Frame = 0.05f;

    /// <summary>
    /// Creates its tween from inside the loop and notes the time, so the test can compare the
    /// tween's progress with the clock.
    /// </summary>
    sealed class StartsTween : Component
    {
        public float value;
        public float startedAt = -1f;
        protected internal override void Start()
        {
            startedAt = Time.time;
            Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Records once per frame what a tween has written by the time LateUpdate runs, which shows the
    /// order of the two.
    /// </summary>
    sealed class WatchesInLateUpdate : Component
    {
        public Func<float> read = () => 0f;
        public readonly List<float> seen = new();
        protected internal override void LateUpdate() => seen.Add(read());
    }

    [Fact]
    public void Tweens_advance_with_the_engine_clock_from_the_frame_after_creation()
    {
        using var host = HeadlessHost.Start();
        var node = new Node("n");
        node.TweenLocalPosition(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear);
        var starter = new Node("s").AddComponent<StartsTween>();
        // The node's tween exists before the first frame and so receives the full 0.5 s, half of
        // its 100 units.
        host.Step(0.5f, Frame);
        Assert.Equal(50f, node.localPosition.X, 3);
        // Created in Start of the first frame: its progress is the time passed since then.
        Assert.Equal(Time.time - starter.startedAt, starter.value, 4);
        // At 1.5 s in total both one-second tweens have passed their end, including the one begun
        // in Start; finished tweens leave the active count.
        host.Step(1f, Frame);
        Assert.Equal(100f, node.localPosition.X);
        Assert.Equal(1f, starter.value);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Normal_tweens_are_applied_before_LateUpdate_and_late_ones_after()
    {
        using var host = HeadlessHost.Start();
        float normal = 0f, late = 0f;
        Tweens.To(() => normal, v => normal = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => late, v => late = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Late);
        var a = new Node("a").AddComponent<WatchesInLateUpdate>();
        a.read = () => normal;
        var b = new Node("b").AddComponent<WatchesInLateUpdate>();
        b.read = () => late;
        host.StepFrames(2, Frame);
        // After two frames the normal tween was seen at 0.05 and 0.1. The late one was seen a
        // frame behind, at 0 and 0.05, yet it too stands at 0.1 once the second frame is over.
        Assert.Equal(new[] { 0.05f, 0.1f }, a.seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(new[] { 0f, 0.05f }, b.seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0.1f, late, 4);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_game_time_scale_and_fixed_tweens_follow_fixed_steps()
    {
        using var host = HeadlessHost.Start();
        float scaled = 0f, real = 0f, fixedStep = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Tweens.To(() => fixedStep, v => fixedStep = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Fixed);
        // Set after the tweens were made, so the scale must be read while they run: 0.4 s of real
        // time moves the scaled tween by 0.2 and the unscaled one by 0.4.
        Time.timeScale = 0.5f;
        host.Step(0.4f, Frame);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.4f, real, 4);
        // The fixed tween moves only in whole fixed steps, so it matches fixedTime exactly but may
        // trail the scaled 0.2 s by a part of a step.
        Assert.Equal(Time.fixedTime, fixedStep, 4);
        Assert.InRange(fixedStep, 0.18f, 0.2f);
        // With scale 0 the scaled tween stays at 0.2 while the unscaled one goes on to 0.4 + 0.2 =
        // 0.6.
        Time.timeScale = 0f;
        host.Step(0.2f, Frame);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.6f, real, 4);
    }

    [Fact]
    public void Destroying_the_node_kills_its_tweens_and_skips_its_steps_in_sequences()
    {
        using var host = HeadlessHost.Start();
        var doomed = new Node("doomed");
        var survivor = new Node("survivor");
        bool killed = false;
        doomed.TweenLocalY(10f, 1f).OnKill(() => killed = true);
        var fading = doomed.AddComponent<CanvasGroup>();
        fading.TweenAlpha(0f, 1f);
        // Both scale tweens start together in one sequence but have different nodes, so losing one
        // node must not stop the other's step.
        var seq = Tweens.Sequence()
            .Append(doomed.TweenScale(2f, 0.5f))
            .Join(survivor.TweenScale(2f, 0.5f));
        host.Step(0.2f, Frame);
        // Destroy only marks the node; it takes effect at the end of the next frame, hence the
        // extra Frame call before isDestroyed is checked.
        Node.Destroy(doomed);
        host.Frame(Frame); // alive until the end of this frame
        Assert.True(doomed.isDestroyed);
        // Taken after the node is gone, so any later change could only come from a tween still
        // writing to it.
        var scaleAtDestroy = doomed.localScale;
        host.Step(0.5f, Frame);
        Assert.True(killed);
        // Only 0.75 s have passed, less than the one second of the node's Y and fade tweens, so a
        // count of 0 means that they were killed and did not just finish.
        Assert.Equal(0, Tweens.manager.activeCount);
        Assert.Equal(scaleAtDestroy, doomed.localScale);
        Assert.Equal(new Vector3(2f), survivor.localScale);
        Assert.False(seq.IsActive()); // completed normally
    }

    [Fact]
    public void KillWith_ties_any_tween_to_a_node_and_KillTweens_reaches_component_tweens()
    {
        using var host = HeadlessHost.Start();
        var owner = new Node("owner");
        int calls = 0;
        // A repeating call has no target of its own, so KillWith supplies the node whose lifetime
        // it follows.
        Tweens.Repeat(0.1f, () => calls++).KillWith(owner);
        var group = owner.AddComponent<CanvasGroup>();
        var fade = group.TweenAlpha(0f, 1f);
        host.Step(0.25f, Frame);
        // The interval of 0.1 s fits twice into 0.25 s.
        Assert.Equal(2, calls);
        // The returned count covers the repeater tied to the node and the fade made through its
        // CanvasGroup.
        Assert.Equal(2, owner.KillTweens());
        Assert.False(fade.IsActive());
        Assert.Equal(0, Tweens.activeCount);

        var other = new Node("other");
        Tweens.Repeat(0.1f, () => calls++).KillWith(other);
        // Takes effect without waiting for a frame, so the second repeater never fires and the
        // count stays at 2.
        Node.DestroyImmediate(other);
        host.Step(0.5f, Frame);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below; an unknown one throws.
    /// </summary>
    public static TheoryData<string> Shortcuts => new()
    {
        "position", "localY", "scale", "rotation", "anchored", "anchored3D", "anchoredX", "size", "color", "graphicAlpha", "groupAlpha", "path",
    };

    /// <summary>
    /// Each case supplies a tween, a getter and the values expected half way and at the end. Start
    /// values come from the nodes set up here. The anchored case snaps to whole units, so half of
    /// 21 is read as 10 and not 10.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Shortcut_tweens_reach_half_way_and_the_end(string kind)
    {
        using var host = HeadlessHost.Start();
        // The offset parent makes world and local position differ: in the position case world x
        // runs from 100 to 300, so half way is 200.
        var parent = new Node("parent") { localPosition = new Vector3(100f, 0f, 0f) };
        var node = new Node("n", parent);
        var rect = node.AddComponent<RectTransform>();
        var image = node.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 1f);
        var group = node.AddComponent<CanvasGroup>();
        (Tween tween, Func<object> read, object half, object end) c = kind switch
        {
            "position" => (node.TweenPosition(new Vector3(300f, 40f, 0f), 1f), () => node.position, new Vector3(200f, 20f, 0f), new Vector3(300f, 40f, 0f)),
            "localY" => (node.TweenLocalY(-50f, 1f), () => node.localPosition, new Vector3(0f, -25f, 0f), new Vector3(0f, -50f, 0f)),
            "scale" => (node.TweenScale(new Vector3(3f, 2f, 1f), 1f), () => node.localScale, new Vector3(2f, 1.5f, 1f), new Vector3(3f, 2f, 1f)),
            "rotation" => (node.TweenRotation(360f, 1f, RotationMode.Full), () => node.localEulerAngles.Z, 180f, 360f),
            "anchored" => (rect.TweenAnchoredPosition(new Vector2(10f, 21f), 1f, snapping: true), () => rect.anchoredPosition, new Vector2(5f, 10f), new Vector2(10f, 21f)),
            "anchored3D" => (rect.TweenAnchoredPosition3D(new Vector3(10f, 20f, 4f), 1f), () => new Vector3(rect.anchoredPosition, node.localPosition.Z), new Vector3(5f, 10f, 2f), new Vector3(10f, 20f, 4f)),
            "anchoredX" => (rect.TweenAnchoredX(8f, 1f), () => rect.anchoredPosition, new Vector2(4f, 0f), new Vector2(8f, 0f)),
            "size" => (rect.TweenSizeDelta(new Vector2(200f, 300f), 1f), () => rect.sizeDelta, new Vector2(150f, 200f), new Vector2(200f, 300f)),
            "color" => (image.TweenColor(new Color(0f, 0f, 1f, 0f), 1f), () => image.color, new Color(0.5f, 0.5f, 1f, 0.5f), new Color(0f, 0f, 1f, 0f)),
            "graphicAlpha" => (image.TweenAlpha(0f, 1f), () => image.color, new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0f)),
            "groupAlpha" => (group.TweenAlpha(0f, 1f), () => group.alpha, 0.5f, 0f),
            "path" => (node.TweenLocalPath(BezierPath.Cubic(new Vector3(100f, 0f, 0f), new Vector3(200f, 0f, 0f), new Vector3(300f, 0f, 0f)), 1f),
                () => node.localPosition, new Vector3(150f, 0f, 0f), new Vector3(300f, 0f, 0f)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Works after the tween was made because the start value is read when the tween begins:
        // from 100 to 200, half way is 150.
        if (kind == "size") rect.sizeDelta = new Vector2(100f, 100f);
        c.tween.SetEase(Ease.Linear);
        host.Step(0.5f, Frame);
        // The half-way value is a sum of float steps and needs a tolerance; the end is compared
        // exactly, since a finished tween must land on its target.
        AssertClose(c.half, c.read());
        host.Step(0.6f, Frame);
        Assert.Equal(c.end, c.read());
        Assert.False(c.tween.IsActive());
    }

    [Fact]
    public void A_new_host_starts_without_the_tweens_of_the_last_one()
    {
        float v = 0f;
        using (var first = HeadlessHost.Start())
        {
            // This tween lasts ten seconds and is still running when the first host is disposed;
            // the changed time scale is static and would also outlive the host if starting did not
            // reset it.
            Tweens.To(() => v, x => v = x, 1f, 10f);
            Tweens.timeScale = 3f;
            first.Frame();
        }
        using var second = HeadlessHost.Start();
        Assert.Equal(0, Tweens.activeCount);
        Assert.Equal(1f, Tweens.timeScale);
        // Read after the second host has started, so a leftover tween would show as a change
        // during the next second.
        float before = v;
        second.Step(1f, Frame);
        Assert.Equal(before, v);
        // and the systems are registered again
        float w = 0f;
        Tweens.To(() => w, x => w = x, 1f, 1f).SetEase(Ease.Linear);
        second.Step(0.5f, Frame);
        Assert.Equal(0.5f, w, 4);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        using var host = HeadlessHost.Start();
        // Capturing is a static switch, so the finally block turns it off even when an assertion
        // fails.
        Log.capture = true;
        Log.ClearCaptured();
        try
        {
            float ok = 0f;
            var bad = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            // Runs in the same updates as the throwing tween and must still get its full 0.5 s.
            Tweens.To(() => ok, v => ok = v, 1f, 1f).SetEase(Ease.Linear);
            host.Step(0.5f, Frame);
            Assert.False(bad.IsActive());
            Assert.Equal(0.5f, ok, 4);
            Assert.True(Log.Contains("boom", LogLevel.Error));
        }
        finally
        {
            Log.capture = false;
        }
    }

    /// <summary>
    /// Compares boxed values by the type of the expected one: floats to three decimals, vectors by
    /// distance, colours by the sum of their channel differences. The actual value must have the
    /// same type, or the cast throws and the test fails.
    /// </summary>
    static void AssertClose(object expected, object actual)
    {
        switch (expected)
        {
            case float f: Assert.Equal(f, (float)actual, 3); break;
            case Vector2 v: Assert.True(Vector2.Distance(v, (Vector2)actual) < 1e-3f, $"{v} != {actual}"); break;
            case Vector3 v: Assert.True(Vector3.Distance(v, (Vector3)actual) < 1e-3f, $"{v} != {actual}"); break;
            case Color c:
                var a = (Color)actual;
                Assert.True(MathF.Abs(c.r - a.r) + MathF.Abs(c.g - a.g) + MathF.Abs(c.b - a.b) + MathF.Abs(c.a - a.a) < 1e-3f, $"{c} != {a}");
                break;
            default: Assert.Equal(expected, actual); break;
        }
    }
}
