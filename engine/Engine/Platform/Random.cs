namespace Engine;

/// <summary>Uniform random numbers; seedable so tests and replays are repeatable.</summary>
public static class Random
{
    private static System.Random s_Random = new();

    public static void InitState(int seed) => s_Random = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_Random.NextDouble();

    /// <summary>An int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);
}
