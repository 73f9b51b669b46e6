using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Uniform random numbers, one sequence per game; seedable so tests and replays are repeatable.</summary>
public static class Random
{
    private static readonly RuntimeLocal<StrongBox<System.Random>> s_Random = new(static () => new StrongBox<System.Random>(new System.Random()), carriesIntoRuntime: true);

    public static void InitState(int seed) => s_Random.Value.Value = new System.Random(seed);

    private static System.Random Source => s_Random.Value.Value!;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>An int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);
}
