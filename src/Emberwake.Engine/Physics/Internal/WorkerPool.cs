namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A fixed set of background threads that run one loop at a time with the caller. A loop is cut into
/// chunks that whichever thread is free takes next, so a thread the system has put aside holds nobody up;
/// loops are only given items that do not depend on each other (or that write to their chunk's own place),
/// so which thread runs a chunk never changes a result. Between <see cref="Begin"/> and <see cref="End"/>
/// (one physics step) idle threads spin so a loop starts within microseconds; outside they sleep on an
/// event and cost nothing.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private const int ChunksPerThread = 4;

    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim _wake = new(false);
    private IWorkerJob? _target;
    private int _job, _items, _chunks;

    // The loop's number in the high half, the next chunk to take in the low half: a thread that wakes late
    // cannot take a chunk of a later loop with the earlier loop's settings.
    private long _claim;
    private int _done;
    private volatile bool _inStep;
    private volatile bool _disposed;
    private Exception? _failure;

    public WorkerPool(int threads)
    {
        Count = Math.Max(1, threads);
        _threads = new Thread[Count - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = $"Physics worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads taking part in a loop, the caller's included.</summary>
    public int Count { get; }

    public void Begin()
    {
        _inStep = true;
        _wake.Set();
    }

    public void End()
    {
        _inStep = false;
        _wake.Reset();
    }

    /// <summary>How <see cref="Run"/> would cut <paramref name="items"/>: the number of chunks.</summary>
    public int ChunksFor(int items) => Math.Min(items, Count * ChunksPerThread);

    /// <summary>
    /// Runs <c>target.Execute(job, begin, end)</c> over [0, items) in <see cref="ChunksFor"/> chunks of
    /// consecutive items, chunk k covering [k·items/chunks, (k+1)·items/chunks), and waits for all.
    /// </summary>
    public void Run(IWorkerJob target, int job, int items)
    {
        if (items <= 0) return;
        int chunks = ChunksFor(items);
        if (Count == 1 || chunks == 1)
        {
            target.Execute(job, 0, items);
            return;
        }

        _target = target;
        _job = job;
        _items = items;
        _chunks = chunks;
        _failure = null;
        Volatile.Write(ref _done, 0);
        long generation = (Volatile.Read(ref _claim) >> 32) + 1;
        Interlocked.Exchange(ref _claim, generation << 32);
        Work(generation, target, job, items, chunks);
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < chunks) spin.SpinOnce(-1);

        // Closed before the next loop's settings are written, so a late thread finds nothing left to take.
        Interlocked.Exchange(ref _claim, (generation << 32) | int.MaxValue);
        if (_failure != null) throw new InvalidOperationException("A physics worker failed.", _failure);
    }

    private void Work(long generation, IWorkerJob target, int job, int items, int chunks)
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            if (claim >> 32 != generation) return;
            int chunk = (int)(claim & 0xffffffffL);
            if (chunk >= chunks) return;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            try
            {
                int begin = (int)((long)items * chunk / chunks);
                int end = (int)((long)items * (chunk + 1) / chunks);
                target.Execute(job, begin, end);
            }
            catch (Exception e)
            {
                _failure = e;
            }

            Interlocked.Increment(ref _done);
        }
    }

    private void Loop()
    {
        long seen = 0;
        var spin = new SpinWait();
        while (!_disposed)
        {
            long generation = Volatile.Read(ref _claim) >> 32;
            if (generation == seen)
            {
                // Spinning, then yielding now and then, so a busy machine's other threads still get the cores.
                if (_inStep) spin.SpinOnce(-1);
                else _wake.Wait();
                continue;
            }

            seen = generation;
            spin.Reset();

            // The settings are written before the claim word that announces them.
            var target = _target;
            int job = _job, items = _items, chunks = _chunks;
            if (target != null) Work(generation, target, job, items, chunks);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _wake.Set();
    }
}
