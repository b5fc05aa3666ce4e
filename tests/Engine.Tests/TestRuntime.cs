using Engine;
using Engine.Inputs;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>
/// Every engine test runs against a fresh runtime after the run reset (input, random numbers,
/// assets, device, preferences, log capture), with the log captured; such tests share one
/// non-parallel collection.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public Runtime Rt { get; }

    public TestRuntime(int seed = 1)
    {
        Log.ToConsole = false;
        Log.Capture = true;
        RunState.Reset(seed);
        Rt = Runtime.Create();
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) { Input.Poll(); Rt.Tick(dt); }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds, float dt = 1f / 60f)
    {
        var end = Rt.TimeD + seconds - 1e-9;
        while (Rt.TimeD < end) { Input.Poll(); Rt.Tick(dt); }
    }

    public void Dispose() => Rt.Dispose();
}

[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }
