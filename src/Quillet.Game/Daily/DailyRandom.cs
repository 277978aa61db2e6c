using Quillet.Platform.Randomness;

namespace Quillet.Game.Daily;

/// <summary>
/// The draws of a day's game: a SplitMix64 sequence, so that the same day gives the same draws on
/// every machine and every version of the runtime. The n-th draw depends only on the seed and n, so
/// a resumed game carries on from <see cref="Position"/> exactly where it stopped.
/// </summary>
public sealed class DailyRandom : IRandomSource
{
    private const ulong Gamma = 0x9E3779B97F4A7C15UL;

    private readonly ulong _seed;

    public DailyRandom(ulong seed, long position = 0)
    {
        _seed = seed;
        Position = position;
    }

    /// <summary>The stream of one purpose (rows, pieces, events) of a game on a day.</summary>
    public static DailyRandom Of(DailyGame game, DateOnly day, string stream) =>
        new(SeedOf(game.Code() + "/" + DailyGames.DayText(day) + "/" + stream));

    /// <summary>A 64-bit seed of a text (FNV-1a), fixed for all time.</summary>
    public static ulong SeedOf(string text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return h;
    }

    /// <summary>Draws taken so far.</summary>
    public long Position { get; set; }

    /// <summary>Back to the first draw: the day's game from its start.</summary>
    public void Rewind() => Position = 0;

    private ulong Next()
    {
        Position++;
        ulong z = _seed + (ulong)Position * Gamma;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float min, float max) => min + Value01() * (max - min);

    public float Value => Value01();

    // 24 bits: every value is exact in a float
    private float Value01() => (Next() >> 40) / 16777216f;
}
