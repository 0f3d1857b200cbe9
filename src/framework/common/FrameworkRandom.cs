namespace Korvel.Framework;

/// <summary>The framework's draws, routed to the game's one seedable random source.</summary>
internal static class FrameworkRandom
{
    private static Random s_random = new();

    public static int Range(int minInclusive, int maxExclusive) => s_random.Next(minInclusive, maxExclusive);

    public static int NextSeed() => s_random.Next();

    public static double Value() => s_random.NextDouble();
}
