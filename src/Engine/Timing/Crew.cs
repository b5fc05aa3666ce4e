using System.Runtime.ExceptionServices;

namespace Engine.Timing;

/// <summary>
/// One piece of work a <see cref="Crew"/> splits: items [from, to) of chunk <c>chunk</c>. A job writes
/// only what belongs to its own items or its own chunk, and reads nothing another chunk writes, so
/// the outcome is the same however many threads ran it and in whatever order the chunks finished.
/// The caller keeps the job object and reuses it: a split allocates nothing.
/// </summary>
public abstract class CrewJob
{
    public abstract void Run(int chunk, int from, int to);
}

/// <summary>
/// A few threads that share out a step's heavier loops (the trigger zones of a big crowd, the
/// agents' separation). Chunks are fixed by the item count and the chunk size alone, never by the
/// number of threads, so results merged in chunk order are the same on every machine. Idle workers
/// block; they cost nothing while the window's rasterizer has the cores. One split runs at a time: a
/// split asked for inside another, or while another thread's runs, runs on the asking thread, in
/// chunk order, as it does with the crew switched off.
/// </summary>
public static class Crew
{
    private const int MaxWorkers = 7;

    private static readonly object Gate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static readonly ManualResetEventSlim Finished = new(false, 64);
    private static Thread[]? _workers;

    private static CrewJob? _job;
    private static int _count, _chunkSize, _chunks;
    private static int _next = int.MaxValue / 2, _done;
    private static Exception? _error;

    private static readonly long[] WorkerBytes = new long[MaxWorkers + 1];

    [ThreadStatic] private static bool _inside;
    [ThreadStatic] private static int _worker;

    /// <summary>False: every split runs on the calling thread, chunk after chunk (tests compare both ways).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Threads a split may use, the caller's included.</summary>
    public static int Size { get; } = 1 + Math.Clamp(Environment.ProcessorCount - 1, 0, MaxWorkers);

    /// <summary>
    /// Which of the crew's threads this is: 0 for any thread outside the crew (the one that asked
    /// for a split, or one running a split in turn), 1 to <see cref="Size"/> − 1 for the workers. A
    /// job may keep scratch a thread (an array of <see cref="Size"/>): no two chunks run on one
    /// thread at once, and a split's threads other than its caller are all workers.
    /// </summary>
    public static int Worker => _worker;

    /// <summary>Bytes the workers have allocated so far, all together (benchmarks add them to the calling thread's).</summary>
    public static long WorkersAllocatedBytes
    {
        get
        {
            long sum = 0;
            for (int i = 1; i < WorkerBytes.Length; i++) sum += Volatile.Read(ref WorkerBytes[i]);
            return sum;
        }
    }

    /// <summary>How many chunks <paramref name="count"/> items make at <paramref name="chunkSize"/> a chunk.</summary>
    public static int Chunks(int count, int chunkSize) => count <= 0 ? 0 : (count + chunkSize - 1) / chunkSize;

    /// <summary>
    /// Runs <paramref name="job"/> over <paramref name="count"/> items in chunks of
    /// <paramref name="chunkSize"/> and returns when every chunk is done. The first exception a chunk
    /// throws is thrown here once all chunks have ended.
    /// </summary>
    public static void Run(CrewJob job, int count, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (chunkSize < 1) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        int chunks = Chunks(count, chunkSize);
        if (chunks == 0) return;
        if (chunks == 1 || !Enabled || Size == 1 || _inside || !Monitor.TryEnter(Gate))
        {
            InTurn(job, count, chunkSize, chunks);
            return;
        }
        try
        {
            _inside = true;
            EnsureWorkers();
            // Takers see a chunk number past the end until everything below is written.
            Interlocked.Exchange(ref _next, int.MaxValue / 2);
            _job = job;
            _count = count;
            _chunkSize = chunkSize;
            _chunks = chunks;
            _done = 0;
            _error = null;
            Finished.Reset();
            Interlocked.Exchange(ref _next, 0);
            Wake.Release(Math.Min(chunks - 1, _workers!.Length));
            Work();
            if (Volatile.Read(ref _done) < chunks) Finished.Wait();
            var error = _error;
            _job = null;
            _error = null;
            if (error != null) ExceptionDispatchInfo.Throw(error);
        }
        finally
        {
            _inside = false;
            Monitor.Exit(Gate);
        }
    }

    private static void InTurn(CrewJob job, int count, int chunkSize, int chunks)
    {
        for (int k = 0; k < chunks; k++)
        {
            int from = k * chunkSize;
            job.Run(k, from, Math.Min(count, from + chunkSize));
        }
    }

    /// <summary>Takes chunks until none is left; the thread that ends the last one says so.</summary>
    private static void Work()
    {
        while (true)
        {
            int k = Interlocked.Increment(ref _next) - 1;
            int chunks = Volatile.Read(ref _chunks);
            if (k >= chunks) return;
            int from = k * _chunkSize;
            try { _job!.Run(k, from, Math.Min(_count, from + _chunkSize)); }
            catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
            // Noted before the chunk counts as done, so the caller reads it once the split returns.
            if (_worker > 0) Volatile.Write(ref WorkerBytes[_worker], GC.GetAllocatedBytesForCurrentThread());
            if (Interlocked.Increment(ref _done) == chunks) Finished.Set();
        }
    }

    private static void EnsureWorkers()
    {
        if (_workers != null) return;
        var workers = new Thread[Size - 1];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Loop) { IsBackground = true, Name = $"crew {i + 1}" };
            workers[i].Start(i + 1);
        }
        _workers = workers;
    }

    private static void Loop(object? index)
    {
        _inside = true;
        _worker = (int)index!;
        while (true)
        {
            Wake.Wait();
            Work();
        }
    }
}
