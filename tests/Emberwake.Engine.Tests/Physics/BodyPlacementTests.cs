/*
 * Checks that poses set by hand reach the body and its transform at once, that invalid or static
 * placements are refused, and that bodies come to rest on a combined mesh. Bodies come from
 * PhysicsBuilder, which is handed no host, so the host field must exist before a test creates one.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

/// <summary>Placing bodies by hand, and bodies resting on mesh colliders.</summary>
public sealed class BodyPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// engine.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_the_rotation_turns_the_body_and_its_transform_at_once_and_it_stays(bool kinematic)
    {
        var body = PhysicsBuilder.BoxBody(new Vector3(0, 5, 0));
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        _host.Step();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Three times a unit quaternion is the same turn at the wrong length. Had the body stayed
        // at identity, the dot product would be cos 45°, about 0.707, and fail.
        body.Rotation = turned * 3f;

        Assert.True(Quaternion.Dot(turned, body.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(turned, body.Transform.Rotation) > 0.9999f);
        // Further steps show that the simulation does not write the old pose back.
        _host.Step(10);
        Assert.True(Quaternion.Dot(turned, body.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
    }

    [Fact]
    public void Setting_position_teleports_a_body_and_a_static_body_or_a_broken_rotation_is_refused()
    {
        var body = PhysicsBuilder.BoxBody(new Vector3(0, 5, 0));
        body.UseGravity = false;
        body.Position = new Vector3(3, 5, 0);
        Assert.Equal(new Vector3(3, 5, 0), body.Transform.Position);

        body.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        // The NaN rotation is dropped whole: the earlier identity stays and an error is logged.
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Cannot set the rotation"));

        var fixedBody = PhysicsBuilder.BoxBody(new Vector3(0, 1, 0), name: "fixed");
        // The body must be static before the assignments below, which then leave its pose
        // untouched.
        fixedBody.IsStatic = true;
        fixedBody.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        fixedBody.Position = Vector3.Zero;
        Assert.Equal(Quaternion.Identity, fixedBody.Transform.Rotation);
        Assert.Equal(new Vector3(0, 1, 0), fixedBody.Transform.Position);
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("ball", 0.5f)]
    public void Bodies_dropped_on_a_merged_static_mesh_rest_on_its_box_and_do_not_sink(string kind, float halfHeight)
    {
        // The merged lower part of an obstacle: two boxes combined into one mesh, 2 high.
        var merged = new Mesh("merged");
        merged.CombineMeshes([
            new CombineInstance(MeshPrimitives.Box(new Vector3(4, 1, 4)), Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            new CombineInstance(MeshPrimitives.Box(new Vector3(3, 1, 3)), Matrix4x4.CreateTranslation(0, 1.5f, 0)),
        ]);
        var remains = new SceneObject("remains");
        remains.AddComponent<MeshCollider>().SharedMesh = merged;
        var body = kind == "box" ? PhysicsBuilder.BoxBody(new Vector3(0.2f, 4, 0)) : PhysicsBuilder.SphereBody(new Vector3(0.2f, 4, 0));
        body.AngularDrag = 2f;

        // The wait ends when the body sleeps or after 600 frames; the height is checked either
        // way.
        _host.RunUntil(() => body.IsSleeping, 600);
        // The mesh top is at 2, so a centre 0.5 above it rests at 2.5.
        Assert.Equal(2f + halfHeight, body.Transform.Position.Y, 1);
    }
}
