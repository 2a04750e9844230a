/*
 * Builds the scene and state graph that the animator tests share: Idle loops, a trigger fades into
 * Attack, Attack fades back when its clip ends, and IsDead cuts to Dead from any state. The clips
 * move Body and Head by name, and their events land in the EventLog on the root. Each rig makes
 * its own clips and controller, so a test may change them without touching another rig.
 */
using System.Numerics;
using Emberwake.Engine.Animation;

namespace Emberwake.Engine.Tests.Animation;

/// <summary>A small creature: a root with an animator, a body and a head, and a controller like the game's.</summary>
internal sealed class AnimatorRig
{
    public AnimatorRig()
    {
        Root = new SceneObject("Rig");
        Body = new SceneObject("Body", Root.Transform).Transform;
        // Head hangs below Body, so body movement carries it along, while clips still address it
        // by its own name.
        Head = new SceneObject("Head", Body).Transform;
        Head.LocalPosition = new Vector3(0f, 1f, 0f);
        Events = Root.AddComponent<EventLog>();

        // Idle bobs the body up and down once a second and marks each step.
        Idle = new AnimationClip("Idle", loop: true)
            .SetPosition("Body", new Vector3Curve(CurveInterpolation.Linear,
                (0f, Vector3.Zero), (0.5f, new Vector3(0f, 1f, 0f)), (1f, Vector3.Zero)))
            .AddEvent(0.25f, nameof(EventLog.PlayEvent), "Step");

        // Attack moves the body forward and fires halfway.
        Attack = new AnimationClip("Attack", loop: false)
            .SetPosition("Body", Vector3Curve.Constant(new Vector3(0f, 0f, 10f)))
            .AddEvent(0.25f, nameof(EventLog.PlayEvent), "Attack");
        // The only curve is constant, so the length is set by hand; it puts the event at 0.25 s
        // exactly halfway.
        Attack.Length = 0.5f;

        Controller = new AnimatorController("Creature");
        // The default of 1 plays Idle at normal speed, as the state takes its speed from this
        // parameter: 2 doubles it and 0 freezes it.
        Controller.AddFloat("ForwardSpeed", 1f);
        Controller.AddFloat("SideSpeed");
        Controller.AddTrigger("Attack");
        Controller.AddBool("IsDead");
        Controller.AddInt("Combo");
        var idle = Controller.AddState("Idle", Idle);
        idle.SpeedParameter = "ForwardSpeed";
        var attack = Controller.AddState("Attack", Attack);
        var dead = Controller.AddState("Dead", new AnimationClip("Dead", loop: false)
            .SetRotation("Head", QuaternionCurve.FromEuler(CurveInterpolation.Linear, (0f, new Vector3(90f, 0f, 0f)))));
        idle.AddTransition(attack).WhenTrue("Attack").WithDuration(0.1f);
        // Exit time is a fraction of the clip, so 1 means the full 0.5 s must play before the fade
        // begins.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        // A duration of 0 switches at once with no blend, so tests can expect Dead after a single
        // step.
        Controller.AddAnyStateTransition(dead).WhenTrue("IsDead").WithDuration(0f);

        Animator = Root.AddComponent<Animator>();
        // Assigned last, when the states, transitions and parameters are complete.
        Animator.Controller = Controller;
    }

    public SceneObject Root { get; }

    public Transform Body { get; }

    public Transform Head { get; }

    public AnimationClip Idle { get; }

    public AnimationClip Attack { get; }

    public AnimatorController Controller { get; }

    public Animator Animator { get; }

    public EventLog Events { get; }

    /// <summary>
    /// Looks at the current state only. GetNextStateInfo reports a state being faded in, so callers
    /// also check IsInTransition when a fade must be over.
    /// </summary>
    public bool IsIn(string state) => Animator.GetCurrentStateInfo().IsName(state);
}
