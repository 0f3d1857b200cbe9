using Engine;

namespace Korvel.Framework;

/// <summary>The framework's draws, all from the game's one seedable random source.</summary>
internal static class FrameworkRandom
{
    public static int Range(int minInclusive, int maxExclusive) => Rng.Range(minInclusive, maxExclusive);

    /// <summary>Seed for a fresh generator, so a seeded run replays its shuffles too.</summary>
    public static int NextSeed() => Rng.Range(int.MinValue, int.MaxValue);
}
