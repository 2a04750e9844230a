using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Sandbox;

/// <summary>Glides along the sandbox track, bobbing and banking into the curves, and flaps its wings.</summary>
public sealed class Flyer : Behaviour
{
    public float Speed = 10f;
    public float Height = 5f;
    public Transform? LeftWing;
    public Transform? RightWing;

    private float _z = 6f;

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _z += Speed * dt;
        if (_z > TrackCurve.End - 60f)
        {
            _z = 6f;
        }

        var t = Time.GameTime;
        var p = TrackCurve.At(_z);
        var d = TrackCurve.Direction(_z);
        var ahead = TrackCurve.Direction(_z + 6f);
        // Bank into the turn: the sideways change of heading over the next few units.
        var turn = (ahead.X * d.Z) - (ahead.Z * d.X);
        var bank = Math.Clamp(-turn * 9f, -0.6f, 0.6f);
        Transform.Position = p + new Vector3(0f, Height + (0.35f * MathF.Sin(t * 2.1f)), 0f);
        Transform.Rotation = MathEx.LookRotation(d) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bank);

        // Wings rest raised a little (a dihedral) and beat about it.
        var flap = 0.22f + (0.55f * MathF.Sin(t * 7f));
        if (LeftWing.IsAlive())
        {
            LeftWing!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -flap);
        }

        if (RightWing.IsAlive())
        {
            RightWing!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, flap);
        }
    }
}
