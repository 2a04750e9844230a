/*
 * Builds the state machine that animates a dragon from code alone. Create declares the parameters,
 * gives each state a looping clip and then links the states with conditions and blend times. Flap,
 * Roll and Folded produce the clips, and Beat supplies the wing curve to the first two, mirrored
 * for the left side by a sign. Curves find their targets by the part names held in the constants,
 * so those must match the model.
 */
using System.Numerics;
using Emberwake.Engine.Animation;
using static Emberwake.Content.Animations.AnimatorParameters;

namespace Emberwake.Content.Animations;

/// <summary>
/// A dragon form's controller: it hovers with slow beats when still and flaps at its own pace when flying
/// ("ForwardSpeed"), opens its jaw on "FireBreath", roars and rolls on "Win", folds its wings on "IsDead"
/// and holds them up when "Grounded". The model's parts are named "Right wing", "Left wing", "Jaw" and "Model".
/// </summary>
public static class DragonAnimations
{
    public const string RightWing = "Right wing";
    public const string LeftWing = "Left wing";
    public const string Jaw = "Jaw";
    public const string Model = "Model";

    public static AnimatorController Create(string name, float flapSeconds)
    {
        var controller = new AnimatorController(name);
        controller.AddFloat(ForwardSpeed);
        controller.AddFloat(SideSpeed);
        controller.AddBool(FireBreath);
        controller.AddBool(Win);
        controller.AddBool(IsDead);
        controller.AddBool(Grounded);
        controller.AddTrigger(Attack);

        // Hover beats take half as long again as flying ones and swing less: with flapSeconds 0.8,
        // a beat lasts 1.2 s here and 0.8 s in Fly.
        var hover = controller.AddState("Hover", Flap("Hover", flapSeconds * 1.5f, 25f, jawOpen: false));
        var fly = controller.AddState("Fly", Flap("Fly", flapSeconds, 34f, jawOpen: false));
        var breathe = controller.AddState("Breathe", Flap("Breathe", flapSeconds, 30f, jawOpen: true));
        var win = controller.AddState("Win", Roll(flapSeconds));
        var dead = controller.AddState("Dead", Folded("Dead", -60f));
        var grounded = controller.AddState("Grounded", Folded("Perched", 70f));
        controller.DefaultState = hover;

        // The gap between 0.2 and 0.15 stops flicker around one threshold: at speed 0.18 the
        // dragon stays in whichever of the two states it is in.
        hover.AddTransition(fly).When(AnimatorConditionMode.Greater, ForwardSpeed, 0.2f).WithDuration(0.3f);
        fly.AddTransition(hover).When(AnimatorConditionMode.Less, ForwardSpeed, 0.15f).WithDuration(0.3f);
        hover.AddTransition(breathe).WhenTrue(FireBreath).WithDuration(0.1f);
        fly.AddTransition(breathe).WhenTrue(FireBreath).WithDuration(0.1f);
        // Breathing ends in Fly even for a still dragon; the speed rule above then takes it on to
        // Hover.
        breathe.AddTransition(fly).WhenFalse(FireBreath).WithDuration(0.15f);
        // Death and victory can interrupt any state, and both leave through Hover once their flag
        // clears.
        controller.AddAnyStateTransition(dead).WhenTrue(IsDead).WithDuration(0.2f);
        controller.AddAnyStateTransition(win).WhenTrue(Win).WithDuration(0.25f);
        dead.AddTransition(hover).WhenFalse(IsDead).WithDuration(0.2f);
        win.AddTransition(hover).WhenFalse(Win).WithDuration(0.25f);
        // Grounded is entered only from Hover, so a flying dragon must first slow below 0.15.
        hover.AddTransition(grounded).WhenTrue(Grounded).WithDuration(0.3f);
        grounded.AddTransition(hover).WhenFalse(Grounded).WithDuration(0.3f);
        return controller;
    }

    /// <summary>
    /// One clip spans one beat of the given length. The body dips 0.12 at half time, as the wings
    /// pass their rest angle, and is back at zero at the end, so the loop closes without a jump in
    /// height.
    /// </summary>
    private static AnimationClip Flap(string name, float seconds, float swing, bool jawOpen)
    {
        var clip = new AnimationClip(name, loop: true)
            .SetRotation(RightWing, Beat(1f, seconds, swing))
            .SetRotation(LeftWing, Beat(-1f, seconds, swing))
            .SetRotation(Jaw, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, new Vector3(jawOpen ? 28f : 0f, 0f, 0f)), (seconds, new Vector3(jawOpen ? 32f : 2f, 0f, 0f))))
            .SetPosition(Model, new Vector3Curve(CurveInterpolation.Smooth, (0f, Vector3.Zero), (seconds * 0.5f, new Vector3(0f, -0.12f, 0f)), (seconds, Vector3.Zero)));
        return clip;
    }

    /// <summary>
    /// The body pitches by 15 degrees, rolls a full turn between 0.6 s and 1.8 s, then levels out.
    /// The key at 180 is what makes the turn happen, since 0 and 359 are nearly the same
    /// orientation; the way from 359 back to zero is just one degree of roll.
    /// </summary>
    private static AnimationClip Roll(float flapSeconds)
    {
        const float Seconds = 2.4f;
        return new AnimationClip("Win", loop: true)
            .SetRotation(Model, QuaternionCurve.FromEuler(
                CurveInterpolation.Smooth,
                (0f, Vector3.Zero),
                (0.6f, new Vector3(-15f, 0f, 0f)),
                (1.2f, new Vector3(-15f, 0f, 180f)),
                (1.8f, new Vector3(-15f, 0f, 359f)),
                (Seconds, Vector3.Zero)))
            .SetRotation(Jaw, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(40f, 0f, 0f)), (1f, Vector3.Zero), (Seconds, Vector3.Zero)))
            .SetRotation(RightWing, Beat(1f, flapSeconds, 38f))
            .SetRotation(LeftWing, Beat(-1f, flapSeconds, 38f));
    }

    /// <summary>
    /// Two equal keys hold a still pose. The left wing takes the negated angle: -60 puts the right
    /// wing at -60 and the left at 60.
    /// </summary>
    private static AnimationClip Folded(string name, float wingAngle) =>
        new AnimationClip(name, loop: true)
            .SetRotation(RightWing, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, new Vector3(0f, 0f, wingAngle)), (1f, new Vector3(0f, 0f, wingAngle))))
            .SetRotation(LeftWing, QuaternionCurve.FromEuler(CurveInterpolation.Smooth, (0f, new Vector3(0f, 0f, -wingAngle)), (1f, new Vector3(0f, 0f, -wingAngle))));

    /// <summary>
    /// Swings evenly around a rest angle of 12 degrees: with side 1 and swing 34 the keys are 12,
    /// 46, 12, -22 and 12, and side -1 flips every sign. First and last key agree, so beats join
    /// smoothly.
    /// </summary>
    private static QuaternionCurve Beat(float side, float seconds, float swing)
    {
        const float Rest = 12f;
        return QuaternionCurve.FromEuler(
            CurveInterpolation.Smooth,
            (0f, new Vector3(0f, 0f, side * Rest)),
            (seconds * 0.25f, new Vector3(0f, 0f, side * (Rest + swing))),
            (seconds * 0.5f, new Vector3(0f, 0f, side * Rest)),
            (seconds * 0.75f, new Vector3(0f, 0f, side * (Rest - swing))),
            (seconds, new Vector3(0f, 0f, side * Rest)));
    }
}
