/*
 * Pins down the pure maths beneath the tweens: EaseFunctions.Evaluate, which maps progress to an
 * eased value, and AnimationCurve, which interpolates between keyframes. No clock or engine loop
 * is involved, so the tests call both directly with literal inputs. The flash eases have a test of
 * their own because their end value depends on the flash count. End points are compared exactly
 * and most interior points to a few decimals.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class EaseAndCurveTests
{
    /// <summary>
    /// Flash eases are left out because they need not end on 1: a count of 2 ends on 0.
    /// </summary>
    public static IEnumerable<object[]> AllEases() =>
        Enum.GetValues<Ease>().Where(e => e is not (Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash))
            .Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_exactly_on_one(Ease ease)
    {
        // The ends are compared without tolerance, so a finished tween rests exactly on its
        // target. Progress outside 0 to 1 is clamped, for the overshooting eases too.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // Continuous: no jump between neighbouring samples larger than an elastic swing allows.
        float prev = 0f;
        // Samples lie 0.001 apart, so the limit of 0.1 lets steep elastic swings pass but catches
        // a break between two pieces of a formula.
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - prev) < 0.1f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    [InlineData(Ease.InBounce, 0.63636363f, 0f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Known_points_of_the_standard_eases(Ease ease, float t, float expected)
    {
        // The expected values follow from the usual formulas: InOutQuad at 0.25 is 2 * 0.25² =
        // 0.125, InExpo at 0.5 is 2^-5 = 0.03125, and InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_overshoots_by_its_parameter_and_elastic_swings_past_the_end()
    {
        // The peak is searched on a grid of hundredths and may fall between two samples, so it is
        // checked against a range.
        float maxOutBack = Enumerable.Range(0, 101).Max(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f));
        float maxStrongerBack = Enumerable.Range(0, 101).Max(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f, 4f));
        Assert.InRange(maxOutBack, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.True(maxStrongerBack > maxOutBack + 0.1f);
        Assert.True(Enumerable.Range(0, 100).Min(i => EaseFunctions.Evaluate(Ease.InBack, i / 100f)) < -0.09f);
        Assert.True(Enumerable.Range(0, 100).Max(i => EaseFunctions.Evaluate(Ease.OutElastic, i / 100f)) > 1.2f);
        Assert.True(Enumerable.Range(0, 100).Min(i => EaseFunctions.Evaluate(Ease.InElastic, i / 100f)) < -0.2f);
    }

    [Theory]
    [InlineData(Ease.Flash, 3f, 1f)]
    [InlineData(Ease.Flash, 2f, 0f)]
    [InlineData(Ease.InFlash, 5f, 1f)]
    [InlineData(Ease.OutFlash, 4f, 0f)]
    [InlineData(Ease.InOutFlash, 1f, 1f)]
    public void Flash_blinks_its_count_of_half_flashes_and_ends_by_parity(Ease ease, float count, float end)
    {
        // An odd count ends lit at 1 and an even count ends back at 0.
        Assert.Equal(end, EaseFunctions.Evaluate(ease, 1f, count));
        // Every flash up to the end value crosses the middle once on the way up.
        int peaks = 0;
        float prev = 0f;
        for (int i = 1; i <= 2000; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 2000f, count);
            // Counts upward crossings only. With count 5 the value rises in half-flashes 1, 3 and
            // 5, giving ceil(5 / 2) = 3; with count 4 it rises twice.
            if (prev < 0.5f && v >= 0.5f) peaks++;
            prev = v;
        }
        Assert.Equal((int)MathF.Ceiling(count / 2f), peaks);
    }

    [Fact]
    public void Curve_with_tangents_follows_the_hermite_segment()
    {
        // Keyframe takes time, value, in tangent and out tangent, so this curve leaves its first
        // key with slope 2 and arrives flat.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // h10 * slope + h01 * value at s = 0.5: 0.125 * 2 + 0.5 * 1
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        // The line climbs from 2 to 6 over two seconds, a slope of 2, so 0.5 gives 2 + 1 = 3.
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        Assert.Equal(5f, line.Evaluate(1.5f), 5);
        var s = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        // Flat tangents make a slow start: 3 * 0.01 - 2 * 0.001 = 0.028 at 0.1.
        Assert.True(s.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void Curve_clamps_outside_its_keys_sorts_keys_and_steps_on_infinite_tangents()
    {
        // The keys are given in reverse order; the first key's time of 0 below shows that they
        // were sorted.
        var curve = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 1f));
        Assert.Equal(1f, curve.Evaluate(-3f));
        Assert.Equal(5f, curve.Evaluate(9f));
        Assert.Equal(0f, curve[0].time);

        // An infinite out tangent holds the value 1 for the whole segment, and the jump to 3
        // happens at the second key's time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));

        // A curve without keys evaluates to 0, and one with a single key gives that key's value at
        // any time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.3f, 7f)).Evaluate(0.9f));

        // The middle key is a peak between two equal neighbours, so its smooth tangent is 0 and
        // the curve does not overshoot 1.
        var smooth = AnimationCurve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
        Assert.Equal(1f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(0f, smooth[1].outTangent, 5);
        // AddKey returns the index of the new key; time 2 sorts behind the two keys already there.
        Assert.Equal(2, curve.AddKey(new Keyframe(2f, 0f)));
    }
}
