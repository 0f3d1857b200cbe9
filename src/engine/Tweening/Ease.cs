namespace Engine.Tweening;

/// <summary>Easing functions: the shape a tween follows between its start (0) and end (1).</summary>
public enum Ease
{
    /// <summary>Use <see cref="Tweens.defaultEase"/> at the moment the tween is created.</summary>
    Default = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks between start and end: the first ease parameter is the number of half-flashes
    /// (odd ends on the end value, even on the start value, default 3).</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>Evaluates <see cref="Ease"/> values. Every ease maps 0 to 0 and 1 to 1 exactly (flashes with an
/// even count end on 0), so a tween lands on its end value without rounding drift.</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/> (clamped to 0..1).
    /// <paramref name="parameter"/> is the overshoot of Back eases, the amplitude of Elastic eases and the
    /// flash count of Flash eases; NaN selects the default. <paramref name="period"/> is the Elastic period
    /// (NaN or 0 = default).</summary>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN, float period = float.NaN)
    {
        if (ease is >= Ease.Flash and <= Ease.InOutFlash) return Flash(ease, t, parameter);
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Default:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack:
            {
                float s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                return (s + 1f) * t * t * t - s * t * t;
            }
            case Ease.OutBack:
            {
                float s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                float u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                float s = (float.IsNaN(parameter) ? DefaultOvershoot : parameter) * 1.525f;
                return t < 0.5f
                    ? (2f * t) * (2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case Ease.InElastic: return ElasticIn(t, parameter, Period(period, 1f));
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, parameter, Period(period, 1f));
            case Ease.InOutElastic:
            {
                float p = Period(period, 1.5f);
                return t < 0.5f
                    ? ElasticIn(2f * t, parameter, p) / 2f
                    : 1f - ElasticIn(2f - 2f * t, parameter, p) / 2f;
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    static float Period(float period, float factor) =>
        float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod * factor : period;

    // Exponentially growing sine wave. Amplitudes below 1 would not reach the end value, so they are raised to 1.
    static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // A cosine wave of n half-periods; the In/Out variants bend the phase so the blinks speed up or slow down.
    static float Flash(Ease ease, float t, float count)
    {
        int n = float.IsNaN(count) ? 3 : Math.Max(1, (int)MathF.Round(count));
        float end = (n & 1) == 1 ? 1f : 0f;
        if (t <= 0f) return 0f;
        if (t >= 1f) return end;
        float phase = ease switch
        {
            Ease.InFlash => t * t,
            Ease.OutFlash => 1f - (1f - t) * (1f - t),
            Ease.InOutFlash => t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f,
            _ => t,
        };
        return (1f - MathF.Cos(MathF.PI * n * phase)) / 2f;
    }
}
