using Engine.Platform;

namespace Engine.Host;

/// <summary>
/// One thread that runs a frame's simulation (<see cref="Runtime.Simulate"/>) while the window's
/// thread shows the frame before it. The hand-off is strict: <see cref="Start"/> gives the scene to
/// the worker, <see cref="Join"/> takes it back, and nothing of the scene is touched in between by
/// the window's thread. An exception that escapes the simulation is logged as the frame's own
/// errors are, and the window goes on.
/// </summary>
internal sealed class SimulationWorker : IDisposable
{
    // As deep as the main thread's: a scene's callbacks may nest deeply.
    private const int StackBytes = 8 << 20;

    private readonly Runtime _rt;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1), _done = new(0, 1);
    private float _dt;
    private bool _busy, _stopping;

    public SimulationWorker(Runtime rt)
    {
        _rt = rt;
        _thread = new Thread(Loop, StackBytes) { IsBackground = true, Name = "simulation" };
        _thread.Start();
    }

    /// <summary>A simulation was started and not joined yet.</summary>
    public bool Busy => _busy;

    /// <summary>Simulations run so far (tests).</summary>
    public long Runs { get; private set; }

    /// <summary>The worker's managed thread id (tests).</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Starts the next frame's simulation; from here until <see cref="Join"/> the scene is the worker's.</summary>
    public void Start(float dt)
    {
        if (_busy) throw new InvalidOperationException("a simulation is already running");
        _busy = true;
        _dt = dt;
        _go.Release();
    }

    /// <summary>Waits for the simulation started last (if any): the scene is the caller's again.</summary>
    public void Join()
    {
        if (!_busy) return;
        _done.Wait();
        _busy = false;
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try { _rt.Simulate(_dt); }
            catch (Exception e) { Log.Error(e); }
            finally
            {
                Runs++;
                _done.Release();
            }
        }
    }

    /// <summary>Waits for a running simulation, then ends the thread.</summary>
    public void Dispose()
    {
        Join();
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
