using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Creatures;

/// <summary>Measures an object's velocity from how far it moved since the last frame, after every frame update.</summary>
public sealed class TransformVelocity : Behaviour
{
    private Vector3? _previousPosition;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>The same velocity along the object's own axes (rotation only).</summary>
    public Vector3 localVelocity;

    protected override void OnLateUpdate()
    {
        var position = Transform.Position;
        var dt = Time.DeltaTime;
        if (_previousPosition is not { } previous)
        {
            velocity = Vector3.Zero;
        }
        else
        {
            // A paused frame has no time step; reporting no motion beats dividing by zero.
            velocity = dt > 0f ? (position - previous) / dt : Vector3.Zero;
        }

        _previousPosition = position;
        localVelocity = velocity.AlongAxesOf(Transform.Rotation);
    }
}
