namespace Engine.Platform;

/// <summary>
/// Seeded random numbers. Integer ranges include the lower bound and exclude the upper;
/// float ranges include both ends. Each run draws from its own stream (see <see cref="RunServices"/>),
/// so a seeded run repeats whatever ran before it.
/// </summary>
public static class Rng
{
    public static int Seed => RunServices.Current.Random.Seed;

    public static void Reseed(int seed) => RunServices.Current.Random.Reseed(seed);

    /// <summary>[min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : RunServices.Current.Random.Next.Next(min, max);

    /// <summary>[min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is [0,1); widen by one ulp-ish step so max itself can come out.
        double t = RunServices.Current.Random.Next.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>[0, 1].</summary>
    public static float Value => Range(0f, 1f);
}

/// <summary>One run's random stream and the seed it was last given (an unseeded run starts from the clock).</summary>
internal sealed class RandomStream
{
    internal Random Next = new(Environment.TickCount);
    internal int Seed;

    internal void Reseed(int seed)
    {
        Seed = seed;
        Next = new Random(seed);
    }
}
