using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// A plain perspective camera for the desktop's own scenes: it looks along its transform's +z and may
/// follow a target from a fixed offset. The renderer uses the most recently enabled one.
/// </summary>
public sealed class SandboxCamera : Behaviour
{
    public float FieldOfView = 55f;
    public float Near = 0.3f;
    public float Far = 600f;

    /// <summary>Followed in late update, keeping <see cref="FollowOffset"/> and looking <see cref="LookAhead"/> past it.</summary>
    public Transform? Follow;
    public Vector3 FollowOffset = new(0f, 6f, -12f);
    public Vector3 LookAhead = new(0f, 1f, 8f);
    public float FollowSharpness = 4f;

    public static SandboxCamera? Current { get; private set; }

    public RenderCamera View => new(Transform.Position, Transform.Rotation, FieldOfView, Near, Far);

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Follow.IsAlive())
        {
            return;
        }

        var target = Follow!.Position;
        var wanted = target + FollowOffset;
        var t = 1f - MathF.Exp(-FollowSharpness * Time.DeltaTime);
        var position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.Position = position;
        Transform.LookAt(target + LookAhead);
    }
}
