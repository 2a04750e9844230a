/*
 * Drives the free-roam player controller and the physics follower through stepped frames of a test
 * host and checks the velocity, heading and published position that result. Input goes in by
 * writing a new joystick record to a shared data value, and the controller publishes its position
 * to another, so no real stick is needed. The builder methods wire a component while its object is
 * switched off, then switch it on. The rig owns the host, so it is disposed after each test.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.UI;

namespace Emberwake.Game.Tests.Players;

public sealed class FreeRoamTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly JoystickData _stick = UIRig.Value<JoystickData>("Joystick");
    private readonly Vector3ScriptableData _position = UIRig.Value<Vector3ScriptableData>("PlayerPosition");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gravity is off so that any velocity a test sees comes from the component under test.
    /// </summary>
    private static RigidBody Body(string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        so.AddComponent<SphereCollider>();
        var body = so.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// The controller is added and filled while its object is inactive, so activation finds the
    /// stick, position value and speed already assigned. The camera carries the main-camera tag and
    /// its yaw sets what "up" on the stick means.
    /// </summary>
    private PlayerController Roamer(float cameraYaw)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Rotation = MathEx.Euler(0f, cameraYaw, 0f);
        camera.AddComponent<Camera>();
        var body = Body("Roamer", new Vector3(0f, 1f, 0f));
        body.SceneObject.SetActive(false);
        var controller = body.SceneObject.AddComponent<PlayerController>();
        controller.joystickData = _stick;
        controller.playerPosition = _position;
        controller.speed = 1f;
        body.SceneObject.SetActive(true);
        return controller;
    }

    [Fact]
    public void Pushing_up_moves_along_the_cameras_heading()
    {
        // A yaw of 90 degrees turns the camera's forward from +Z to +X, so a full push up at speed
        // 1 must give a target velocity of (1, 0, 0).
        var roamer = Roamer(90f);
        _stick.Value = new JoystickInput(new Vector2(0f, 1f), default, 100f, -1f, true);
        _rig.Host.Step(30);

        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), roamer.targetVelocity) < 1e-4f, $"{roamer.targetVelocity}");
        Assert.True(roamer.rb!.Velocity.X > 0.1f);
        Assert.True(Vector3.Dot(roamer.Transform.Forward, Vector3.UnitX) > 0.9f);
        Assert.Equal(roamer.Transform.Position, _position.Value);
    }

    [Fact]
    public void A_tiny_push_does_not_turn_the_character()
    {
        // A push of 0.05 still moves the character at 0.05, but is too small to change its target
        // rotation.
        var roamer = Roamer(0f);
        var heading = roamer.targetRotation;
        _stick.Value = new JoystickInput(new Vector2(0.05f, 0f), default, 100f, -1f, true);
        _rig.Host.Step(10);

        Assert.Equal(0.05f, roamer.targetVelocity.Length(), 5);
        Assert.Equal(heading, roamer.targetRotation);
    }

    [Fact]
    public void Switched_off_the_character_coasts_and_stops_publishing()
    {
        var roamer = Roamer(0f);
        _stick.Value = new JoystickInput(new Vector2(1f, 0f), default, 100f, -1f, true);
        _rig.Host.Step(20);
        roamer.active = false;
        // One step lets the controller notice the switch before the published value is read. The
        // body keeps its speed over the next 20 frames, so the real position leaves the published
        // one behind.
        _rig.Host.Step();
        var published = _position.Value;
        _rig.Host.Step(20);

        Assert.Equal(Vector3.Zero, roamer.targetVelocity);
        Assert.Equal(published, _position.Value);
        Assert.NotEqual(published, roamer.Transform.Position);
    }

    private PhysicsFollower Follower(Transform target)
    {
        var body = Body("Follower", Vector3.Zero);
        // Without angular drag a spin stays constant, which lets a test compare it exactly.
        body.AngularDrag = 0f;
        body.SceneObject.SetActive(false);
        var follower = body.SceneObject.AddComponent<PhysicsFollower>();
        follower.target = target;
        body.SceneObject.SetActive(true);
        return follower;
    }

    [Fact]
    public void A_follower_on_its_target_stands_still_and_keeps_its_spin()
    {
        var target = new SceneObject("Target").Transform;
        var follower = Follower(target);
        follower.rb!.AngularVelocity = new Vector3(0f, 1f, 0f);
        target.Rotation = follower.rb.Rotation;

        _rig.Host.Step(); // one physics step at most at 60 frames per second
        Assert.Equal(Vector3.Zero, follower.rb.Velocity);
        Assert.Equal(1f, follower.rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_follower_closes_the_gap_in_a_step_and_turns_the_short_way()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 0.5f);
        // A turn of 270 degrees about Y equals one of -90, so the short way round has a negative Y
        // spin.
        target.Rotation = MathEx.AngleAxis(270f, Vector3.UnitY);
        var follower = Follower(target);

        // A frame may pass without a physics step, so the wait ends at the first non-zero
        // velocity. That velocity covers the 0.5 gap in one fixed step.
        _rig.Host.RunUntil(() => follower.rb!.Velocity != Vector3.Zero, 5);
        Assert.Equal(0.5f / Time.FixedDeltaTime, follower.rb!.Velocity.Z, 2);
        Assert.True(follower.rb.AngularVelocity.Y < 0f, $"{follower.rb.AngularVelocity}");
    }
}
