using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>The run's progress line: how far along the track the dragon's leader is.</summary>
public sealed class UITrackProgress : Behaviour
{
    public Image? fill;

    protected override void OnUpdate()
    {
        var follower = GameManager.HasInstance ? GameManager.Instance!.Player?.runnerMovementController?.splineFollower : null;
        if (fill is not null && follower.IsAlive())
        {
            fill.FillAmount = (float)follower!.Percent;
        }
    }
}
