namespace Engine;

/// <summary>
/// The game's one random source. Seeded once (--seed) so a run can be replayed; integer ranges exclude the
/// upper bound, float ranges include both bounds.
/// </summary>
public static class Rng
{
    private static Random s_random = new();
    public static int seed { get; private set; }

    public static void Seed(int value) { seed = value; s_random = new Random(value); }

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max], both included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 outcomes so both ends can come up.
        int k = s_random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>Uniform float in [0, 1], both included.</summary>
    public static float value => Range(0f, 1f);

    /// <summary>True when a uniform draw in [0, 1] is at most <paramref name="chance"/>.</summary>
    public static bool Chance(float chance) => value <= chance;

    public static Random source => s_random;
}
