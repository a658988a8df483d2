namespace Brightmoor.Engine;

/// <summary>
/// A seedable source of random numbers with the two ranges game code draws from: whole numbers with the top
/// left out, fractions with both ends in. <see cref="Shared"/> is the one the game draws from; a test seeds
/// it so a run repeats.
/// </summary>
public sealed class RandomSource
{
    // 2^24 steps between the ends of a fraction range, so both ends can come up.
    private const int FractionSteps = 1 << 24;

    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public RandomSource() => random = new Random();

    /// <summary>The source game code draws from.</summary>
    public static RandomSource Shared { get; private set; } = new();

    static RandomSource() => StaticState.OnReset(() => Shared = new RandomSource());

    /// <summary>Restarts <see cref="Shared"/> from a seed, so every later draw repeats from run to run.</summary>
    public static void SeedShared(int seed) => Shared = new RandomSource(seed);

    /// <summary>Restarts this source from a seed.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> (in) to <paramref name="max"/> (out); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        var step = random.Next(0, FractionSteps + 1);
        if (step == FractionSteps)
        {
            return max;
        }
        return min + ((max - min) * (step / (float)FractionSteps));
    }
}
