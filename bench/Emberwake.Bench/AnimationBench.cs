/*
 * Measures the cost of one engine tick over an animated scene that is built once and then kept
 * running. Setup creates the host, one controller shared by all enemies, the enemy rigs, the
 * aiming dragon and the cameras, then calls Frame itself to warm everything up. Each Frame
 * advances a counter that is never reset, now and then fires an attack trigger on one enemy, and
 * ticks the host. Animation events and the IK callback come back into the two small components at
 * the bottom.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Cameras;

namespace Emberwake.Bench;

/// <summary>
/// A steady frame of a level's animated cast: enemies with a looping clip, an event, a trigger-driven attack
/// and a reaching arm; a dragon with a head-and-chest aim; three virtual cameras and a brain.
/// Expected: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private EngineHost _host = null!;
    private readonly List<Animator> _animators = new();
    private int _frame;

    [Params(100)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var controller = BuildController();
        for (var i = 0; i < Enemies; i++)
        {
            var root = new SceneObject("Enemy");
            // Integer division lays the enemies out in rows of ten: enemy 37 stands at x = 7, z =
            // 3.
            root.Transform.Position = new Vector3(i % 10, 0f, i / 10);
            var body = new SceneObject("Body", root.Transform).Transform;
            var shoulder = new SceneObject("Shoulder", body).Transform;
            var elbow = new SceneObject("Elbow", shoulder).Transform;
            // The elbow sits off the straight line from shoulder to hand, so the arm starts with a
            // bend.
            elbow.LocalPosition = new Vector3(0.3f, 0f, -0.1f);
            var hand = new SceneObject("Hand", elbow).Transform;
            hand.LocalPosition = new Vector3(0.3f, 0f, 0.1f);
            root.AddComponent<BenchEvents>();
            root.AddComponent<BenchReach>();
            var animator = root.AddComponent<Animator>();
            animator.RightHandBone = "Hand";
            animator.Controller = controller;
            _animators.Add(animator);
        }

        var dragon = new SceneObject("Dragon");
        var chest = new SceneObject("Chest", dragon.Transform).Transform;
        var head = new SceneObject("Head", chest).Transform;
        head.LocalPosition = new Vector3(0f, 1f, 1f);
        var aim = dragon.AddComponent<AimConstraint>();
        aim.Bones = new[] { chest, head };
        // Weights pair with Bones by index: 0.3 for the chest, 1 for the head. Keep both arrays
        // the same length and order.
        aim.Weights = new[] { 0.3f, 1f };
        aim.Target = new SceneObject("Aim").Transform;
        aim.Target.Position = new Vector3(3f, 0f, 10f);

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        for (var i = 0; i < 3; i++)
        {
            var vcam = new SceneObject("Cam" + i).AddComponent<VirtualCamera>();
            vcam.Priority = 10 + i;
            vcam.Follow = dragon.Transform;
            vcam.LookAt = head;
        }

        // 120 frames are two simulated seconds: two idle loops, and attacks triggered on animators
        // 1 to 4.
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // One enemy attacks every 30 frames, in turn: frame 30 picks index 1, frame 60 index 2,
        // and with 100 enemies frame 3000 wraps to index 0. Enemies must be above zero, or the
        // modulo throws on frame 30, during Setup.
        if (_frame % 30 == 0)
            _animators[_frame / 30 % _animators.Count].SetTrigger(s_attackHash);
        _host.Tick(1f / 60f);
    }

    /// <summary>
    /// Hashed once, so that Frame passes no string. The name must match the trigger added in
    /// BuildController.
    /// </summary>
    private static readonly int s_attackHash = Animator.StringToHash("Attack");

    private static AnimatorController BuildController()
    {
        // Curves address objects by name, so "Body" and "Shoulder" must match the names given in
        // Setup. Both curves end on their starting value, so the loop has no jump.
        var idle = new AnimationClip("Idle")
            .SetPosition("Body", new Vector3Curve(CurveInterpolation.Smooth,
                (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero)))
            .SetRotation("Shoulder", QuaternionCurve.FromEuler(CurveInterpolation.Linear,
                (0f, Vector3.Zero), (0.5f, new Vector3(0f, 30f, 0f)), (1f, Vector3.Zero)))
            .AddEvent(0.5f, nameof(BenchEvents.PlayEvent), "Step");
        var attack = new AnimationClip("Attack", loop: false)
            .SetPosition("Body", Vector3Curve.Constant(new Vector3(0f, 0f, 0.5f)))
            .AddEvent(0.2f, nameof(BenchEvents.PlayEvent), "Attack");
        // The constant curve has no duration of its own to play, so the length is set here; the
        // event at 0.2 falls halfway.
        attack.Length = 0.4f;

        var controller = new AnimatorController("Enemy");
        controller.AddFloat("ForwardSpeed", 1f);
        controller.AddTrigger("Attack");
        var idleState = controller.AddState("Idle", idle);
        idleState.SpeedParameter = "ForwardSpeed";
        var attackState = controller.AddState("Attack", attack);
        idleState.AddTransition(attackState).WhenTrue("Attack");
        // At 60 frames a second the 0.4 s attack takes about 24 frames, less than the 30 between
        // triggers.
        attackState.AddTransition(idleState).WithExitTime(1f);
        return controller;
    }

    private sealed class BenchEvents : Component
    {
        public int Count;

        /// <summary>
        /// Adds to an integer, so handling an event allocates nothing: "Step" adds 4, "Attack" adds
        /// 6.
        /// </summary>
        public void PlayEvent(string name) => Count += name.Length;
    }

    private sealed class BenchReach : Component
    {
        private Animator? _animator;

        public override void OnAnimatorIK(int layer)
        {
            // Setup adds this component before the Animator, so the lookup waits for the first IK
            // call and is then cached.
            _animator ??= GetComponent<Animator>();
            _animator!.SetIKPosition(AvatarIKGoal.RightHand, Transform.Position + new Vector3(0.3f, 1.8f, 0.3f));
            _animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }
}
