using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Game.Creatures;

namespace Emberwake.Game.Combat;

/// <summary>
/// The root of each enemy model: aims a limb at a target, raises <see cref="onAttack"/> at the attack clip's
/// "Attack" event, burns and falls as a ragdoll when the enemy dies.
/// </summary>
public class EnemySkin : CreatureSkin
{
    public const string AttackEvent = "Attack";

    [NonSerialized]
    private AnimatorIKUtils? _ikUtils;
    [NonSerialized]
    private Transform? _aimTarget;
    [NonSerialized]
    private Action? _raiseAttack;

    public AnimationEvents? animationEvents;
    public Ragdoll? ragdoll;
    public ParticleSystem? fireBody;
    public AvatarIKGoal aimBone = AvatarIKGoal.RightHand;
    public Transform? projectileSlot;
    public BindableEvent onAttack = new();

    public Transform? ProjectileSlot => projectileSlot;

    public Transform? AimTarget => _aimTarget;

    public AnimatorIKUtils? IKUtils => _ikUtils;

    public void SetAim(Transform? aim)
    {
        _aimTarget = aim;
        _ikUtils?.SetTarget(aimBone, aim);
    }

    /// <summary>Shows and plays the body fire, or hides it.</summary>
    public void Ignite(bool enable)
    {
        if (fireBody is null)
        {
            return;
        }

        fireBody.SceneObject.SetActive(enable);
        if (enable)
        {
            fireBody.Play(withChildren: true);
        }
    }

    /// <summary>Throws the ragdoll with one impulse at <paramref name="position"/> for every limb; hides a model without one.</summary>
    public void RagdollExplosion(Vector3 explosion, Vector3 position)
    {
        if (ragdoll is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        ragdoll.IsEnabled = true;
        foreach (var part in ragdoll.parts)
        {
            part.body?.AddForceAtPosition(explosion, position, ForceMode.Impulse);
        }
    }

    protected override void OnCreate()
    {
        var host = animator is not null ? animator.SceneObject : SceneObject;
        _ikUtils = host.GetComponent<AnimatorIKUtils>() ?? host.AddComponent<AnimatorIKUtils>();
    }

    protected override void OnStart()
    {
        if (animationEvents is not null)
        {
            _raiseAttack ??= onAttack.Invoke;
            animationEvents.AddListener(AttackEvent, _raiseAttack);
        }
    }

    protected override void OnUpdate()
    {
        // The body fire follows the falling body.
        if (ragdoll is not null && fireBody is not null && ragdoll.IsEnabled && ragdoll.Root is { } root)
        {
            fireBody.Transform.SetPositionAndRotation(root.Transform.Position, root.Transform.Rotation);
        }
    }
}
