using System.Diagnostics;
using Emberwake.Engine;

namespace Emberwake.FrameBench;

/// <summary>
/// Splits a tick into physics (last fixed update to first update: the solver and its contact callbacks),
/// logic (updates, routines, tweens, animation, late updates) and the rest (particles, destroys, scene work),
/// from three behaviours placed first and last in the update order.
/// </summary>
public static class FrameProbe
{
    private static long _fixedEnd;
    private static long _updateStart;
    private static long _lateEnd;
    private static long _physics;
    private static long _fixedEndBytes;
    private static long _physicsBytes;
    private static long _updateStartBytes;
    private static long _lateEndBytes;

    public static long PhysicsBytes { get; private set; }

    public static long LogicBytes { get; private set; }

    private static long Bytes() => GC.GetAllocatedBytesForCurrentThread();

    public static double PhysicsMs { get; private set; }

    public static double LogicMs { get; private set; }

    public static void Attach()
    {
        var probe = new SceneObject("FrameProbe");
        probe.AddComponent<LastPhysicsStep>();
        probe.AddComponent<FirstUpdate>();
        probe.AddComponent<LastLateUpdate>();
    }

    /// <summary>Call before a tick.</summary>
    public static void Begin()
    {
        _fixedEnd = 0;
        _physics = 0;
        _updateStart = 0;
        _lateEnd = 0;
        _physicsBytes = 0;
    }

    /// <summary>Call after the tick; the rest of the tick is its total less these two.</summary>
    public static void End()
    {
        PhysicsMs = Ms(_physics);
        LogicMs = _lateEnd > _updateStart && _updateStart > 0 ? Ms(_lateEnd - _updateStart) : 0;
        PhysicsBytes = _physicsBytes;
        LogicBytes = _lateEndBytes - _updateStartBytes;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    [ExecutionOrder(int.MaxValue)]
    private sealed class LastPhysicsStep : Behaviour
    {
        protected override void OnPhysicsStep()
        {
            var now = Stopwatch.GetTimestamp();
            if (_fixedEnd != 0)
            {
                _physics += now - _fixedEnd;
                _physicsBytes += Bytes() - _fixedEndBytes;
            }

            _fixedEnd = now;
            _fixedEndBytes = Bytes();
        }
    }

    [ExecutionOrder(int.MinValue)]
    private sealed class FirstUpdate : Behaviour
    {
        protected override void OnUpdate()
        {
            _updateStart = Stopwatch.GetTimestamp();
            _updateStartBytes = Bytes();
            if (_fixedEnd != 0)
            {
                _physics += _updateStart - _fixedEnd;
                _physicsBytes += _updateStartBytes - _fixedEndBytes;
            }
        }
    }

    [ExecutionOrder(int.MaxValue)]
    private sealed class LastLateUpdate : Behaviour
    {
        protected override void OnLateUpdate()
        {
            _lateEnd = Stopwatch.GetTimestamp();
            _lateEndBytes = Bytes();
        }
    }
}
