using Emberwake.Engine;
using Emberwake.Engine.Cameras;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// Cuts between the chase camera and a wide overview: every so often the overview's priority rises above the
/// chase camera's, so the camera brain blends over to it, and later drops back, so it blends home again.
/// </summary>
public sealed class CameraDirector : Behaviour
{
    public VirtualCamera? Overview;
    public int ChasePriority = 10;
    public float ChaseSeconds = 4f;
    public float OverviewSeconds = 6f;

    protected override void OnUpdate()
    {
        if (!Overview.IsAlive())
        {
            return;
        }

        var inCycle = MathEx.Repeat(Time.GameTime, ChaseSeconds + OverviewSeconds);
        Overview!.Priority = inCycle >= ChaseSeconds ? ChasePriority + 10 : ChasePriority - 10;
    }
}
