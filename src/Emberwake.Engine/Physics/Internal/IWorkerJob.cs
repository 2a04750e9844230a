namespace Emberwake.Engine.Physics.Internal;

/// <summary>Work that a <see cref="WorkerPool"/> splits into ranges: <paramref name="job"/> says which loop to run.</summary>
internal interface IWorkerJob
{
    /// <summary>Runs items [begin, end) of loop <paramref name="job"/>; <paramref name="worker"/> is 0 on the caller, 1 and up on the pool's threads.</summary>
    void Execute(int job, int begin, int end, int worker);
}
