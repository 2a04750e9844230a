namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A fixed set of background threads that run one loop at a time with the caller. Each thread always takes
/// the same share of the range (thread k of n takes the k-th n-th), so a loop whose items do not depend on
/// each other gives the same results whatever the thread count. Between <see cref="Begin"/> and
/// <see cref="End"/> (one physics step) idle threads spin so a loop starts within microseconds; outside
/// they sleep on an event and cost nothing.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim _wake = new(false);
    private IWorkerJob? _target;
    private int _job, _items;
    private int _generation;
    private int _pending;
    private volatile bool _inStep;
    private volatile bool _disposed;
    private Exception? _failure;

    public WorkerPool(int threads)
    {
        Count = Math.Max(1, threads);
        _threads = new Thread[Count - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            int index = i + 1;
            _threads[i] = new Thread(() => Loop(index)) { IsBackground = true, Name = $"Physics worker {index}" };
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

    /// <summary>Runs <c>target.Execute(job, begin, end)</c> over [0, items) split across the threads, and waits for all.</summary>
    public void Run(IWorkerJob target, int job, int items)
    {
        if (items <= 0) return;
        if (Count == 1 || items == 1)
        {
            target.Execute(job, 0, items);
            return;
        }

        _target = target;
        _job = job;
        _items = items;
        _failure = null;
        Volatile.Write(ref _pending, Count - 1);
        Interlocked.Increment(ref _generation);
        Share(0, target, job, items);
        var spin = new SpinWait();
        while (Volatile.Read(ref _pending) > 0) spin.SpinOnce(-1);
        if (_failure != null) throw new InvalidOperationException("A physics worker failed.", _failure);
    }

    private void Share(int index, IWorkerJob target, int job, int items)
    {
        int begin = (int)((long)items * index / Count);
        int end = (int)((long)items * (index + 1) / Count);
        if (end > begin) target.Execute(job, begin, end);
    }

    private void Loop(int index)
    {
        int seen = 0;
        while (!_disposed)
        {
            int generation = Volatile.Read(ref _generation);
            if (generation == seen)
            {
                if (_inStep) Thread.SpinWait(20);
                else _wake.Wait();
                continue;
            }

            seen = generation;
            try
            {
                Share(index, _target!, _job, _items);
            }
            catch (Exception e)
            {
                _failure = e;
            }

            Interlocked.Decrement(ref _pending);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _wake.Set();
    }
}
