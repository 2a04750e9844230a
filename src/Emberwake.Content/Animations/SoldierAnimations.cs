/*
 * Builds the animator controller for a soldier skin. Create declares the parameters, adds one
 * state per clip and links the two states: the Attack trigger leads from idle to attack, and the
 * attack's exit time leads back. Curves are bound to body parts by name alone, through the three
 * part constants.
 */
using System.Numerics;
using Emberwake.Engine.Animation;
using static Emberwake.Content.Animations.AnimatorParameters;

namespace Emberwake.Content.Animations;

/// <summary>
/// The soldiers' controller: a breathing idle, and on "Attack" a clip that raises the weapon arm and fires
/// its "Attack" event at the top of the swing before returning to idle.
/// </summary>
public static class SoldierAnimations
{
    public const string RightArm = "Right arm";
    public const string LeftArm = "Left arm";
    public const string Torso = "Torso";

    /// <summary>Seconds into the attack clip at which the weapon fires.</summary>
    public const float AttackEventTime = 0.35f;

    public static AnimatorController Create()
    {
        var controller = new AnimatorController("Soldier");
        controller.AddFloat(ForwardSpeed);
        controller.AddFloat(SideSpeed);
        controller.AddTrigger(Attack);
        controller.AddBool(Win);
        controller.AddBool(IsDead);
        controller.AddBool(Grounded, defaultValue: true);

        var idle = controller.AddState("Idle", Idle());
        var attack = controller.AddState("Attack", AttackClip());
        controller.DefaultState = idle;
        idle.AddTransition(attack).When(AnimatorConditionMode.If, Attack).WithDuration(0.05f);
        // Tests no parameter: the way back depends on exit time only, so no parameter cuts a swing
        // short.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.15f);
        return controller;
    }

    /// <summary>
    /// The first and last keys of each arm are equal (the right arm is at -10 at both 0 s and 1.6
    /// s), so the loop closes without a jump.
    /// </summary>
    private static AnimationClip Idle() =>
        new AnimationClip("Idle", loop: true)
            .SetRotation(RightArm, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, new Vector3(-10f, 0f, 0f)), (0.8f, new Vector3(-16f, 0f, 0f)), (1.6f, new Vector3(-10f, 0f, 0f))))
            .SetRotation(LeftArm, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, new Vector3(0f, 0f, -8f)), (0.8f, new Vector3(0f, 0f, -12f)), (1.6f, new Vector3(0f, 0f, -8f))));

    /// <summary>
    /// The arm starts and ends at -10, the idle's first key, which keeps both blends small.
    /// AttackEventTime places the -160 peak, the torso's lean and the event together; it must stay
    /// between 0 and 0.5, the arm's next key, to keep the keys in order.
    /// </summary>
    private static AnimationClip AttackClip() =>
        new AnimationClip("Attack", loop: false)
            .SetRotation(RightArm, QuaternionCurve.FromEuler(
                CurveInterpolation.Smooth,
                (0f, new Vector3(-10f, 0f, 0f)),
                (AttackEventTime, new Vector3(-160f, 0f, 0f)),
                (0.5f, new Vector3(-70f, 0f, 0f)),
                (0.8f, new Vector3(-10f, 0f, 0f))))
            .SetRotation(Torso, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, Vector3.Zero), (AttackEventTime, new Vector3(-8f, 0f, 0f)), (0.8f, Vector3.Zero)))
            .AddEvent(AttackEventTime, EventMethod, AttackEvent);
}
