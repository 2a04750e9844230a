/*
 * Checks the layer table, its per-host names, its handling of bad input, and collisions switched
 * off between two named layers. Names belong to the current host, so a test that opens a second
 * TestHost must make the first current again before it uses its names. Bad names and indices have
 * to log an error, counted through Errors, and leave state as it was.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Tests.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public sealed class LayerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private int Errors => _host.Messages(LogLevel.Error).Count();

    [Fact]
    public void The_table_has_the_built_in_names_and_each_host_names_its_own_layers()
    {
        Assert.Equal(Layers.Ragdoll, Layers.NameToLayer("Ragdoll"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(Layers.IgnoreRaycast));
        Assert.True(Layers.SetName(12, "DeadZone"));
        Assert.Equal(12, Layers.NameToLayer("DeadZone"));
        // Bit 12 for DeadZone joined with Ragdoll's bit; the shifts bind tighter than the |.
        Assert.Equal(1 << 12 | 1 << Layers.Ragdoll, LayerMask.GetMask("DeadZone", "Ragdoll").Value);

        using (var other = new TestHost())
        {
            Assert.Equal(-1, Layers.NameToLayer("DeadZone"));
            Assert.Equal(Layers.Ragdoll, Layers.NameToLayer("Ragdoll"));
        }

        _host.Engine.MakeCurrent();
        Assert.Equal(12, Layers.NameToLayer("DeadZone"));
    }

    [Fact]
    public void Bad_layer_names_and_indices_are_logged_and_change_nothing()
    {
        var enemy = new SceneObject("enemy");
        var limb = new SceneObject("limb", enemy.Transform);
        enemy.Layer = 3;

        Assert.False(enemy.SetLayer("Ragdol", includeChildren: true));
        enemy.Layer = 32;
        enemy.Layer = -1;
        Assert.False(Layers.SetName(40, "x"));
        // Index 9 is in range, but the name already belongs to the Ragdoll layer.
        Assert.False(Layers.SetName(9, "Ragdoll"));
        Assert.Equal(0, LayerMask.GetMask("Nope").Value);
        Assert.False(Physics3D.IgnoreLayerCollision("Ragdoll", "Nope"));
        Physics3D.IgnoreLayerCollision(0, 33);

        Assert.Equal(3, enemy.Layer);
        Assert.Equal(0, limb.Layer);
        // One error from each of the eight bad calls above, the two Layer assignments included.
        Assert.Equal(8, Errors);
        Assert.True(_host.Logged(LogLevel.Error, "Unknown layer Ragdol"));

        Assert.True(enemy.SetLayer("Ragdoll", includeChildren: true));
        Assert.Equal(Layers.Ragdoll, limb.Layer);
    }

    [Fact]
    public void The_collision_matrix_by_name_lets_ragdolls_fall_through_what_they_ignore()
    {
        Assert.True(Physics3D.IgnoreLayerCollision("Ragdoll", "Default"));
        PhysicsBuilder.Ground();
        // Both boxes drop from height 2; the limb, moved to the ignored layer before the first
        // step, falls through the ground, while the crate comes to rest on it.
        var limb = PhysicsBuilder.BoxBody(new Vector3(0, 2, 0), name: "limb");
        limb.SceneObject.SetLayer("Ragdoll");
        var crate = PhysicsBuilder.BoxBody(new Vector3(3, 2, 0), name: "crate");
        _host.StepSeconds(1.5f);

        Assert.True(Physics3D.GetIgnoreLayerCollision(Layers.Ragdoll, Layers.Default));
        Assert.True(limb.Position.Y < -2f, $"limb at {limb.Position.Y}");
        Assert.Equal(0.5f, crate.Position.Y, 1);
    }
}
