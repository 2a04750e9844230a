namespace Emberwake.Engine.Physics.Internal;

/// <summary>Work that a <see cref="WorkerPool"/> splits into ranges: <paramref name="job"/> says which loop to run.</summary>
internal interface IWorkerJob
{
    void Execute(int job, int begin, int end);
}
