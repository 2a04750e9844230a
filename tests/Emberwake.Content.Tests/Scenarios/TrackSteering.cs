using System.Numerics;
using Emberwake.Content.Scenes;
using Emberwake.Engine.Splines;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Tests.Scenarios;

/// <summary>Steers the run as a player does with the held button: drags left or right until the dragon's line is the one wanted.</summary>
public sealed class TrackSteering(PlayerHand hand, RunnerMovementController runner, SplinePath track)
{
    // A player's drag is bounded; this one crosses the ground strip in about a second.
    private const float MaxPixelsPerFrame = 30f;

    /// <summary>How far along the track <paramref name="point"/> lies (0..1) and its sideways offset from it.</summary>
    public (double At, float Side) Place(Vector3 point)
    {
        var at = track.Project(point);
        var sample = track.Evaluate(at);
        return (at, Vector3.Dot(point - sample.Position, TrackFrame.Right(sample.Forward)));
    }

    /// <summary>Where the dragon's line is on the track now (0..1).</summary>
    public double Here => runner.splineFollower!.Percent;

    /// <summary>
    /// Flies with the button held, steering each frame at the line <paramref name="side"/> gives, until
    /// <paramref name="done"/> holds; returns the frames it took. Fails when the run ends or the time is up first.
    /// </summary>
    public int FlyUntil(Func<bool> done, Func<float> side, float maxSeconds)
    {
        var limit = (int)(maxSeconds * 60f);
        for (var frame = 0; frame < limit; frame++)
        {
            if (done())
            {
                return frame;
            }

            Assert.Equal(GameManager.GameState.Game, GameManager.Instance!.State);
            Towards(side());
        }

        Assert.Fail($"not done within {maxSeconds} s of flight (at {Here:F3} of the track)");
        return limit;
    }

    /// <summary>One frame of the held pointer dragged towards the line <paramref name="side"/>.</summary>
    public void Towards(float side)
    {
        var error = side - runner.splineFollower!.MotionOffset.X;
        var dx = Math.Clamp(error / runner.horizontalInputSensitivity, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        hand.Drag(new Vector2(dx, 0f));
    }

    /// <summary>The line of the nearest obstacle still standing ahead, or the middle of the track.</summary>
    public float NextStanding(Obstacle[] obstacles)
    {
        var side = 0f;
        var nearest = double.MaxValue;
        foreach (var obstacle in obstacles)
        {
            var (at, offset) = Place(obstacle.Transform.Position);
            if (!obstacle.IsDestroyed && at > Here && at < nearest)
            {
                nearest = at;
                side = offset;
            }
        }

        return side;
    }
}
