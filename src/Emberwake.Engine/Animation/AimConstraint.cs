using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// Turns a chain of bones (chest first, head last) so that their <see cref="AimAxis"/> points at
/// <see cref="Target"/>, each by its weight, after the animators have posed them this frame. Without a target
/// the animated pose is left alone (and a turn from earlier frames is taken back).
/// </summary>
public sealed class AimConstraint : Behaviour
{
    [NonSerialized]
    private PoseGuard[] _guards = Array.Empty<PoseGuard>();

    /// <summary>What the chain looks at; null to stop aiming.</summary>
    public Transform? Target;

    /// <summary>The bones that turn, from the root of the chain (chest) to its end (head).</summary>
    public Transform[] Bones = Array.Empty<Transform>();

    /// <summary>The share of the remaining turn each bone takes; a bone without an entry takes all of it.</summary>
    public float[] Weights = Array.Empty<float>();

    /// <summary>Overall strength, 0..1.</summary>
    public float Weight = 1f;

    /// <summary>The bones' local axis that should point at the target (+z, their forward, by default).</summary>
    public Vector3 AimAxis = Vector3.UnitZ;

    /// <summary>The largest turn of any one bone from its animated pose, in degrees.</summary>
    public float MaxAngle = 180f;

    /// <summary>Applies the aim; the animation system calls it once per frame after the animators.</summary>
    public void Solve()
    {
        if (!IsActiveAndEnabled)
            return;
        Prepare();

        for (var i = 0; i < Bones.Length; i++)
        {
            if (Bones[i].IsAlive())
                _guards[i].Begin(Bones[i]);
        }

        if (Target.IsAlive() && Weight > 0f && AimAxis.LengthSquared() > 1e-12f)
        {
            var target = Target!.Position;
            var axis = Vector3.Normalize(AimAxis);
            var maxRadians = Math.Clamp(MaxAngle, 0f, 180f) * (MathF.PI / 180f);
            var overall = Math.Clamp(Weight, 0f, 1f);
            for (var i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                if (!bone.IsAlive())
                    continue;
                var w = (i < Weights.Length ? Math.Clamp(Weights[i], 0f, 1f) : 1f) * overall;
                bone.Rotation = RotationMath.TurnToward(bone.Rotation, bone.Position, axis, target, w, maxRadians);
            }
        }

        for (var i = 0; i < Bones.Length; i++)
        {
            if (Bones[i].IsAlive())
                _guards[i].End(Bones[i]);
        }
    }

    /// <summary>Makes the solve's room for the current bones now, for a model readied ahead of its first enabling.</summary>
    public void Prepare()
    {
        if (_guards.Length != Bones.Length)
            _guards = new PoseGuard[Bones.Length];
    }

    protected internal override void OnEnable()
    {
        Prepare();
        EngineHost.Current?.Animation.Register(this);
    }

    protected internal override void OnDisable()
    {
        // Take back this frame's turn so a disabled aim leaves the bones as animated.
        for (var i = 0; i < Bones.Length && i < _guards.Length; i++)
        {
            if (Bones[i].IsAlive())
                _guards[i].Begin(Bones[i]);
        }

        EngineHost.Current?.Animation.Unregister(this);
    }
}
