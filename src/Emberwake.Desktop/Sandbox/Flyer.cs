using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Splines;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// Sits on the dragon model below a <see cref="SplineFollower"/>: the follower carries it along the track,
/// this bobs it about the follower's height and banks it into the curves ahead.
/// </summary>
public sealed class Flyer : Behaviour
{
    public SplineFollower? Follower;
    public float Bob = 0.35f;

    /// <summary>How far ahead along the track the bank looks for the next turn.</summary>
    public float LookAhead = 6f;

    private SplineSample _ahead;

    protected override void OnUpdate()
    {
        if (!Follower.IsAlive() || !Follower!.Spline.IsAlive())
        {
            return;
        }

        var path = Follower.Spline!;
        var here = Follower.Sample.Forward;
        path.Evaluate(path.Travel(Follower.Percent, LookAhead), ref _ahead);
        // Bank into the turn: the sideways change of heading over the next few units.
        var turn = (_ahead.Forward.X * here.Z) - (_ahead.Forward.Z * here.X);
        var bank = Math.Clamp(-turn * 9f, -0.6f, 0.6f);
        Transform.LocalPosition = new Vector3(0f, Bob * MathF.Sin(Time.GameTime * 2.1f), 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bank);
    }
}
