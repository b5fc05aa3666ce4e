/*
 * Splits work through Crew.Run and checks what a caller may rely on: items run once, results match
 * a run in turn, exceptions come back, and nested splits stay on their thread. Marks and
 * ThreadSlots are the jobs; their Run overrides write into arrays that the tests read once
 * Crew.Run has returned. Marks needs Reset with the same count and chunk size as the run that
 * follows, because its arrays are sized from them. Crew's state is static, so a test that changes
 * it must put it back.
 */
using Engine.Timing;

namespace Engine.Tests.Timing;

[Collection("engine")]
public class CrewTests
{
    /// <summary>Each item records which chunk ran it and a sum over its chunk, written only to its own slot.</summary>
    private sealed class Marks : CrewJob
    {
        public int[] Chunk = Array.Empty<int>();
        public long[] ChunkSums = Array.Empty<long>();
        public int[] ChunkThread = Array.Empty<int>();
        public int Threads;
        public Marks[]? Inners;
        public int ThrowAt = -1;
        /// <summary>
        /// Collects thread ids over the life of the job. Reset leaves it alone, so Threads counts
        /// distinct threads across runs; it is shared by the chunks and therefore locked.
        /// </summary>
        private readonly HashSet<int> _threadIds = new();

        public override void Run(int chunk, int from, int to)
        {
            lock (_threadIds)
            {
                _threadIds.Add(Environment.CurrentManagedThreadId);
                Threads = _threadIds.Count;
            }
            long sum = 0;
            for (int i = from; i < to; i++)
            {
                if (i == ThrowAt) throw new InvalidOperationException($"item {i}");
                // Adds instead of assigning, so an item that ran twice shows up: in chunk 2 it
                // would hold 6 where 3 is expected.
                Chunk[i] += chunk + 1;
                sum += i;
                // Some work, so the other threads get to take chunks too.
                for (int w = 0; w < 200; w++) sum += w & 1;
            }
            ChunkSums[chunk] = sum;
            ChunkThread[chunk] = Environment.CurrentManagedThreadId;
            // Starts a split from inside a chunk. With 10 items in chunks of 3 the inner job gets
            // four chunks, the last holding only item 9.
            if (Inners != null) Crew.Run(Inners[chunk], 10, 3);
        }

        public void Reset(int count, int chunkSize)
        {
            Chunk = new int[count];
            ChunkSums = new long[Crew.Chunks(count, chunkSize)];
            ChunkThread = new int[ChunkSums.Length];
        }
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(7, 7)]
    [InlineData(1000, 16)]
    [InlineData(1001, 16)]
    [InlineData(5000, 1)]
    public void EveryItemRunsOnceInTheChunkItsNumberGivesAndTheResultIsTheSameInTurn(int count, int chunkSize)
    {
        var split = new Marks();
        var inTurn = new Marks();
        split.Reset(count, chunkSize);
        inTurn.Reset(count, chunkSize);
        Crew.Run(split, count, chunkSize);
        Crew.Enabled = false;
        // Enabled is static, so the finally keeps a failure here from leaving splitting off for
        // the tests that follow.
        try { Crew.Run(inTurn, count, chunkSize); }
        finally { Crew.Enabled = true; }

        for (int i = 0; i < count; i++) Assert.Equal(i / chunkSize + 1, split.Chunk[i]);
        Assert.Equal(inTurn.Chunk, split.Chunk);
        Assert.Equal(inTurn.ChunkSums, split.ChunkSums);
        // At most one, not exactly one: with a count of 0 there is no item to run.
        Assert.True(inTurn.Threads <= 1);
    }

    [Fact]
    public void ASplitRunsAgainAndAgainWithoutLosingAChunk()
    {
        var job = new Marks();
        for (int round = 0; round < 300; round++)
        {
            // Counts go from 50 to 86, so the number of chunks shifts between 10 and 18 and the
            // last chunk is often short.
            int count = 50 + round % 37;
            job.Reset(count, 5);
            Crew.Run(job, count, 5);
            for (int i = 0; i < count; i++) Assert.Equal(i / 5 + 1, job.Chunk[i]);
        }
    }

    [Fact]
    public void AChunksExceptionReachesTheCallerAfterTheOthersEndAndTheCrewWorksAfterIt()
    {
        // Item 333 lies in chunk 33, which holds 330 to 339. That chunk stops partway, so the loop
        // below leaves it out, while chunks before and after it must be complete.
        var job = new Marks { ThrowAt = 333 };
        job.Reset(1000, 10);
        var e = Assert.Throws<InvalidOperationException>(() => Crew.Run(job, 1000, 10));
        Assert.Equal("item 333", e.Message);
        for (int i = 0; i < 1000; i++)
            if (i / 10 != 33) Assert.Equal(i / 10 + 1, job.Chunk[i]);

        job.ThrowAt = -1;
        job.Reset(1000, 10);
        Crew.Run(job, 1000, 10);
        Assert.All(Enumerable.Range(0, 1000), i => Assert.Equal(i / 10 + 1, job.Chunk[i]));
    }

    [Fact]
    public void ASplitInsideASplitRunsOnTheThreadThatAskedForIt()
    {
        var outer = new Marks { Inners = new Marks[8] };
        for (int k = 0; k < 8; k++)
        {
            outer.Inners[k] = new Marks();
            outer.Inners[k].Reset(10, 3);
        }
        outer.Reset(64, 8);
        Crew.Run(outer, 64, 8);
        for (int k = 0; k < 8; k++)
        {
            var inner = outer.Inners[k];
            for (int i = 0; i < 10; i++) Assert.Equal(i / 3 + 1, inner.Chunk[i]);
            // The four inner chunks must carry the thread id of the outer chunk that started them.
            Assert.All(inner.ChunkThread, id => Assert.Equal(outer.ChunkThread[k], id));
        }
    }

    private sealed class ThreadSlots : CrewJob
    {
        public readonly int[] Busy = new int[Crew.Size];
        public readonly int[] ChunkWorker = new int[200];
        public int Clashes;

        public override void Run(int chunk, int from, int to)
        {
            int w = Crew.Worker;
            ChunkWorker[chunk] = w;
            // Exchange returns the previous value, so a 1 means another thread is inside Run with
            // the same worker number at that moment. The spin below holds the slot long enough for
            // such an overlap to show.
            if (Interlocked.Exchange(ref Busy[w], 1) != 0) Interlocked.Increment(ref Clashes);
            Thread.SpinWait(2000);
            Volatile.Write(ref Busy[w], 0);
        }
    }

    [Fact]
    public void EachThreadOfASplitHasItsOwnWorkerNumberSoScratchKeptAThreadIsNeverShared()
    {
        var job = new ThreadSlots();
        for (int round = 0; round < 20; round++) Crew.Run(job, 200, 1);
        Assert.Equal(0, job.Clashes);
        Assert.All(job.ChunkWorker, w => Assert.InRange(w, 0, Crew.Size - 1));
        // Outside a split the calling thread reads worker number 0.
        Assert.Equal(0, Crew.Worker);
    }

    [Fact]
    public void ArgumentsThatMakeNoSplitAreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => Crew.Run(null!, 10, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Crew.Run(new Marks(), 10, 0));
    }
}
