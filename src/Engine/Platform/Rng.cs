namespace Engine.Platform;

/// <summary>
/// Seeded random numbers. Integer ranges include the lower bound and exclude the upper;
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>[min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>[min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is [0,1); widen by one ulp-ish step so max itself can come out.
        double t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>[0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
