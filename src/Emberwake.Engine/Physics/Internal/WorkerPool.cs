using System.Runtime.InteropServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A fixed set of background threads that run one loop at a time with the caller. A loop is cut into
/// chunks that whichever thread is free takes next, so a thread the system has put aside holds nobody up;
/// loops are only given items that do not depend on each other (or that write to their chunk's own place),
/// so which thread runs a chunk never changes a result. Between <see cref="Begin"/> and <see cref="End"/>
/// (one physics step) idle threads spin so a loop starts within microseconds; outside they sleep and cost
/// nothing. A step wakes one sleeper, and each woken thread wakes three more, so the caller does not pay for
/// every wake-up itself before its first loop.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private const int ChunksPerThread = 4;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _wake;
    private IWorkerJob? _target;
    private int _job, _items, _chunks;
    private Shared _shared;

    // Each thread's own run of chunks, taken by it first and by the others once theirs are done.
    private readonly Share[] _shares;
    private volatile bool _inStep;
    private volatile bool _disposed;
    private volatile int _stepNumber;
    private Exception? _failure;

    /// <summary>
    /// The counters every thread writes, each on its own cache lines, apart from the loop's settings that
    /// every thread only reads.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 448)]
    private struct Shared
    {
        // The loop's number in the high half, the next chunk to take in the low half: a thread that wakes late
        // cannot take a chunk of a later loop with the earlier loop's settings.
        [FieldOffset(128)]
        public long Claim;

        [FieldOffset(256)]
        public int Done;

        // The latest loop's number, which idle threads watch: apart from the claim word, so their spinning does
        // not slow the threads taking chunks.
        [FieldOffset(320)]
        public long Announced;
    }

    /// <summary>
    /// One thread's run of chunks: the loop's number in the high half, the next chunk in the low half, as the
    /// claim word was; on its own cache lines.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Share
    {
        [FieldOffset(64)]
        public long Claim;
    }

    public WorkerPool(int threads)
    {
        Count = Math.Max(1, threads);
        _shares = new Share[Count];
        _threads = new Thread[Count - 1];
        _wake = new SemaphoreSlim[_threads.Length];
        for (int i = 0; i < _threads.Length; i++) _wake[i] = new SemaphoreSlim(0);
        for (int i = 0; i < _threads.Length; i++)
        {
            int index = i;
            _threads[i] = new Thread(() => Loop(index)) { IsBackground = true, Name = $"Physics worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads taking part in a loop, the caller's included.</summary>
    public int Count { get; }

    public void Begin()
    {
        _stepNumber++;
        _inStep = true;
        // One wake-up on the caller's account; the first thread passes it on.
        if (_wake.Length > 0) _wake[0].Release();
    }

    public void End() => _inStep = false;

    /// <summary>Threads each woken thread wakes in turn: thirteen are up after three rounds.</summary>
    private const int Fanout = 3;

    private void WakeFrom(int first)
    {
        for (int i = first; i < first + Fanout && i < _wake.Length; i++) _wake[i].Release();
    }

    /// <summary>How <see cref="Run"/> would cut <paramref name="items"/>: the number of chunks.</summary>
    public int ChunksFor(int items) => Math.Min(items, Count * ChunksPerThread);

    /// <summary>
    /// Runs <c>target.Execute(job, begin, end, worker)</c> over [0, items) in <see cref="ChunksFor"/> chunks of
    /// consecutive items, chunk k covering [k·items/chunks, (k+1)·items/chunks), and waits for all.
    /// </summary>
    public void Run(IWorkerJob target, int job, int items)
    {
        if (items <= 0) return;
        int chunks = ChunksFor(items);
        if (Count == 1 || chunks == 1)
        {
            target.Execute(job, 0, items, 0);
            return;
        }

        _target = target;
        _job = job;
        _items = items;
        _chunks = chunks;
        _failure = null;
        Volatile.Write(ref _shared.Done, 0);
        long generation = (Volatile.Read(ref _shared.Claim) >> 32) + 1;
        for (int t = 0; t < Count; t++) Interlocked.Exchange(ref _shares[t].Claim, (generation << 32) | (uint)ShareStart(t, chunks));
        Interlocked.Exchange(ref _shared.Claim, generation << 32);
        Volatile.Write(ref _shared.Announced, generation);
        Work(generation, target, job, items, chunks, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref _shared.Done) < chunks) spin.SpinOnce(-1);

        // Closed before the next loop's settings are written, so a late thread finds nothing left to take.
        for (int t = 0; t < Count; t++) Interlocked.Exchange(ref _shares[t].Claim, (generation << 32) | int.MaxValue);
        Interlocked.Exchange(ref _shared.Claim, (generation << 32) | int.MaxValue);
        if (_failure != null) throw new InvalidOperationException("A physics worker failed.", _failure);
    }

    /// <summary>The first chunk of thread <paramref name="t"/>'s run: runs split the chunks evenly, in order.</summary>
    private int ShareStart(int t, int chunks) => (int)((long)chunks * t / Count);

    /// <summary>
    /// Takes chunks from the thread's own run first, then from the others' in turn. Each thread's run covers
    /// about the same items in every loop of a step (bodies, their pairs, their islands), so what it wrote in
    /// one loop is mostly still in its cache in the next.
    /// </summary>
    private void Work(long generation, IWorkerJob target, int job, int items, int chunks, int worker)
    {
        for (int k = 0; k < Count; k++)
        {
            int t = worker + k;
            if (t >= Count) t -= Count;
            if (!WorkShare(generation, target, job, items, chunks, worker, t)) return;
        }
    }

    /// <summary>Runs chunks of thread <paramref name="t"/>'s run until none is left; false when the loop is over.</summary>
    private bool WorkShare(long generation, IWorkerJob target, int job, int items, int chunks, int worker, int t)
    {
        int last = ShareStart(t + 1, chunks);
        ref long word = ref _shares[t].Claim;
        while (true)
        {
            long claim = Volatile.Read(ref word);
            if (claim >> 32 != generation) return false;
            int chunk = (int)(claim & 0xffffffffL);
            if (chunk >= last) return true;
            if (Interlocked.CompareExchange(ref word, claim + 1, claim) != claim) continue;
            try
            {
                int begin = (int)((long)items * chunk / chunks);
                int end = (int)((long)items * (chunk + 1) / chunks);
                target.Execute(job, begin, end, worker);
            }
            catch (Exception e)
            {
                _failure = e;
            }

            Interlocked.Increment(ref _shared.Done);
        }
    }

    private void Loop(int index)
    {
        long seen = 0;
        int step = 0;
        var spin = new SpinWait();
        while (!_disposed)
        {
            if (!_inStep)
            {
                _wake[index].Wait();
                continue;
            }

            if (step != _stepNumber)
            {
                // Passes the wake-up on, so the threads come up in a few rounds rather than one by one.
                step = _stepNumber;
                WakeFrom(Fanout * index + 1);
            }

            long generation = Volatile.Read(ref _shared.Announced);
            if (generation == seen)
            {
                // Spinning, then yielding now and then, so a busy machine's other threads still get the cores.
                spin.SpinOnce(-1);
                continue;
            }

            seen = generation;
            spin.Reset();

            // The settings are written before the claim word that announces them.
            var target = _target;
            int job = _job, items = _items, chunks = _chunks;
            if (target != null) Work(generation, target, job, items, chunks, index + 1);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        for (int i = 0; i < _wake.Length; i++) _wake[i].Release();
    }
}
