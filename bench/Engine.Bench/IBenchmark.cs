using System.Diagnostics;

namespace Engine.Bench;

/// <summary>A measurement that prints figures (one line each).</summary>
public interface IBenchmark
{
    string Name { get; }
    IEnumerable<string> Run();
}

public static class Measure
{
    /// <summary>Median milliseconds of <paramref name="runs"/> calls after <paramref name="warmup"/> unmeasured ones.</summary>
    public static double MedianMs(Action action, int runs, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    /// <summary>Bytes allocated on this thread per call, over <paramref name="runs"/> calls.</summary>
    public static double BytesPerCall(Action action, int runs, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}
