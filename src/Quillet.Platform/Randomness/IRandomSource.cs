namespace Quillet.Platform.Randomness;

/// <summary>
/// The one source of random draws. Integers come from half-open ranges [min, max), floats from the
/// closed interval [min, max]. A seeded source repeats every draw of a run.
/// </summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1).</summary>
    float Value { get; }
}

/// <summary>A random source over <see cref="System.Random"/>, seeded or not.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}

public static class RandomExtensions
{
    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(this IRandomSource random, IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
