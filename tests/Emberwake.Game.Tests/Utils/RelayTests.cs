/*
 * Checks the small components that relay engine callbacks to listeners: trigger and collision
 * relays with a tag filter, a delayed invoke, and the helpers that set animator bools and play
 * sounds. Tests attach a relay to a scene object, add a listener that records into a list, cause
 * the event and compare the list. Trigger relays are tried both by direct calls and through
 * simulated physics. The delay tests advance the engine through Tick in fixed quarter seconds, so
 * raise times can be compared exactly; the others step the host.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Physics;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Utils;

public sealed class RelayTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary floating point, so four ticks add up to exactly one second and
    /// recorded times need no tolerance.
    /// </summary>
    private const float Quarter = 0.25f;

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Splitting an empty string would give one empty tag, not an empty list, and the rows for a
    /// relay without tags would then test something else.
    /// </summary>
    private static List<string> Tags(string csv) => csv.Length == 0 ? [] : [.. csv.Split(',')];

    private static BoxCollider Box(string name, string tag, Vector3 position, Vector3 size, bool trigger = false)
    {
        var sceneObject = new SceneObject(name) { Tag = tag };
        sceneObject.Transform.Position = position;
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Two equal tags in the list must still raise once, and tags compare by case, so "player" does
    /// not admit "Player". An empty list admits any object, even an untagged one.
    /// </summary>
    [Theory]
    [InlineData("Enemy,Player", "Player", 1)]
    [InlineData("Player,Player", "Player", 1)]
    [InlineData("", "Anything", 1)]
    [InlineData("", "Untagged", 1)]
    [InlineData("Enemy", "Player", 0)]
    [InlineData("player", "Player", 0)]
    public void Trigger_relays_raise_once_for_a_matching_tag_or_for_anyone_without_tags(string tags, string otherTag, int raised)
    {
        var zone = Box("Zone", "Untagged", Vector3.Zero, Vector3.One, trigger: true);
        var enter = zone.SceneObject.AddComponent<TriggerEnterListener>();
        var exit = zone.SceneObject.AddComponent<TriggerExitListener>();
        enter.tags = Tags(tags);
        exit.tags = Tags(tags);
        var entered = new List<Collider>();
        var left = new List<Collider>();
        enter.onEnter.AddListener(entered.Add);
        exit.onExit.AddListener(left.Add);
        // Stands five units away and the host is never stepped, so the direct calls below are the
        // only source of events.
        var other = Box("Other", otherTag, new Vector3(5f, 0f, 0f), Vector3.One);

        enter.OnTriggerEnter(other);
        exit.OnTriggerExit(other);

        Assert.Equal(Enumerable.Repeat<Collider>(other, raised), entered);
        Assert.Equal(Enumerable.Repeat<Collider>(other, raised), left);
    }

    [Fact]
    public void Trigger_relays_hear_a_body_crossing_a_real_trigger()
    {
        // The zone reaches from -1 to 1 on X. The ball of radius 0.25 travels from -4 to 4 in
        // steps of about 0.13, so it starts to overlap near x = -1.25 and leaves near 1.25, too
        // slowly to jump across.
        var zone = Box("Zone", "Untagged", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var enter = zone.SceneObject.AddComponent<TriggerEnterListener>();
        var exit = zone.SceneObject.AddComponent<TriggerExitListener>();
        enter.tags = ["Enemy", "Player"];
        exit.tags = ["Player"];
        var log = new List<string>();
        enter.onEnter.AddListener(c => log.Add("enter " + c.Name));
        exit.onExit.AddListener(c => log.Add("exit " + c.Name));

        var mover = new SceneObject("Mover") { Tag = "Player" };
        mover.Transform.Position = new Vector3(-4f, 0f, 0f);
        var body = mover.AddComponent<RigidBody>();
        // Kinematic, so MovePosition alone drives the ball along its path.
        body.IsKinematic = true;
        mover.AddComponent<SphereCollider>().Radius = 0.25f;
        for (var i = 1; i <= 60; i++)
        {
            body.MovePosition(new Vector3(-4f + (8f * i / 60f), 0f, 0f));
            _host.Step();
        }

        // The extra steps leave time for a late or repeated event to show up in the log.
        _host.Step(5);
        Assert.Equal(["enter Mover", "exit Mover"], log);
    }

    [Theory]
    [InlineData("Enemy,Crate", "Crate", 1)]
    [InlineData("", "Crate", 1)]
    [InlineData("Enemy", "Crate", 0)]
    public void Collision_relay_applies_the_tag_rule_to_the_other_object(string tags, string crateTag, int raised)
    {
        // The top of the ground is at y = 0. The crate's underside starts at 1.5, so it falls and
        // lands with a real contact.
        var ground = Box("Ground", "Untagged", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var relay = ground.SceneObject.AddComponent<CollisionEnterListener>();
        relay.tags = Tags(tags);
        var hits = new List<Collision>();
        relay.onEnter.AddListener(hits.Add);

        var crate = new SceneObject("Crate") { Tag = crateTag };
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        // Waiting until the body sleeps takes in the whole landing, including any bounce, so a
        // count of one means the relay raised once for all of it.
        _host.RunUntil(() => body.IsSleeping, 600);

        Assert.Equal(raised, hits.Count);
        // The relay sits on the ground, so the collision it passes on must name the crate, the
        // other party.
        Assert.All(hits, h => Assert.Same(crate, h.SceneObject));
    }

    /// <summary>
    /// Half of the delay has run when the relay is switched off at 0.5 s. Switched on again at 0.75
    /// s it must raise at 1.75 s; resuming the remaining half would give 1.25 s. Without an
    /// interruption it raises at 1 s, and if left disabled it never raises.
    /// </summary>
    [Theory]
    [InlineData("component", true, new[] { 1.75f })]
    [InlineData("object", true, new[] { 1.75f })]
    [InlineData("component", false, new float[0])]
    [InlineData("none", false, new[] { 1f })]
    public void Invoke_after_delay_restarts_the_full_delay_at_every_enabling(string disable, bool enableAgain, float[] raisedAt)
    {
        var sceneObject = new SceneObject("Delay");
        // Kept inactive while the delay and listener are set, so the countdown starts only when
        // the object goes live.
        sceneObject.SetActive(false);
        var relay = sceneObject.AddComponent<InvokeAfterDelay>();
        relay.delay = 1f;
        var raised = new List<float>();
        relay.onDelayOver.AddListener(() => raised.Add(Time.GameTime));
        sceneObject.SetActive(true);

        // Enabled at 0 s, disabled at 0.5 s (half the delay), enabled again at 0.75 s.
        Tick(2);
        // "none" matches no case, so the relay simply runs on into the ticks below.
        switch (disable)
        {
            case "component":
                relay.Enabled = false;
                Tick(1);
                relay.Enabled = enableAgain;
                break;
            case "object":
                sceneObject.SetActive(false);
                Tick(1);
                sceneObject.SetActive(enableAgain);
                break;
        }

        // Four more seconds are well past the delay, so a second raise would also be recorded.
        Tick(16);
        Assert.Equal(raisedAt, raised);
    }

    [Fact]
    public void Invoke_after_delay_counts_scaled_game_time()
    {
        // At half speed one second of game time takes two unscaled seconds. The relay keeps its
        // default delay, and the listener records unscaled time to tell the two clocks apart.
        Time.TimeScale = 0.5f;
        var relay = new SceneObject("Delay").AddComponent<InvokeAfterDelay>();
        var raised = new List<float>();
        relay.onDelayOver.AddListener(() => raised.Add(Time.UnscaledTime));

        Tick(12);
        Assert.Equal([2f], raised);
    }

    /// <summary>
    /// The last call decides, whatever the parameter held before; "F,T,T" and "T,F,F" also repeat a
    /// call that changes nothing.
    /// </summary>
    [Theory]
    [InlineData("T,T", true)]
    [InlineData("T,F", false)]
    [InlineData("F,T,T", true)]
    [InlineData("T,F,F", false)]
    [InlineData("F", false)]
    public void Animator_state_extension_sets_the_bool_parameter(string calls, bool expected)
    {
        var controller = new AnimatorController("Door");
        controller.AddBool("Open");
        controller.AddState("Idle", new AnimationClip("Idle"));
        var door = new SceneObject("Door");
        var animator = door.AddComponent<Animator>();
        animator.Controller = controller;
        var extension = door.AddComponent<AnimatorStateExtension>();
        extension.animator_ = animator;

        foreach (var call in calls.Split(','))
        {
            if (call == "T")
            {
                extension.SetBoolTrue("Open");
            }
            else
            {
                extension.SetBoolFalse("Open");
            }

            // A frame runs after each call, so the animator has updated with that value before the
            // next one is set.
            _host.Step();
        }

        Assert.Equal(expected, animator.GetBool("Open"));
        Assert.Empty(_host.Log);
    }

    /// <summary>
    /// The animator field is left unset and the sound component gets no setup. Both must return
    /// quietly, with neither an exception nor a log entry.
    /// </summary>
    [Fact]
    public void Animator_state_extension_without_an_animator_does_nothing()
    {
        var extension = new SceneObject("Loose").AddComponent<AnimatorStateExtension>();
        extension.SetBoolTrue("Open");
        extension.SetBoolFalse("Open");
        new SceneObject("Sounds").AddComponent<AnimationSoundEvents>().PlaySound("Roar");
        Assert.Empty(_host.Log);
    }

    /// <summary>
    /// Goes straight to the engine with its own frame length, since the delay tests depend on the
    /// exact time each frame adds.
    /// </summary>
    private void Tick(int quarters)
    {
        for (var i = 0; i < quarters; i++)
        {
            _host.Engine.Tick(Quarter);
        }
    }
}
