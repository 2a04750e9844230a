/*
 * Tests the model a creature wears: replacing it through SetSkin, and the shape shift that sets a
 * colour and tweens the push value on its material. A test builds a creature with CreatureKit,
 * applies a skin, then counts host steps; at 60 frames per second a shift of 0.5 seconds takes 30
 * of them.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Creatures;

public sealed class CreatureSkinTests
{
    /// <summary>
    /// A model already placed under the graphics object is treated like one from an earlier
    /// SetSkin: it is replaced and destroyed at the end of the frame. The offset of (0, 1, 0) on
    /// the template must survive the parenting.
    /// </summary>
    [Fact]
    public void A_skin_swap_replaces_the_model_in_place_and_hands_its_animator_and_speeds_over()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        var placed = CreatureKit.Model<TestSkin>("Placed", CreatureKit.Material());
        var placedInstance = SceneObject.Instantiate(placed, creature.graphics!.Transform);
        var data = CreatureKit.SkinData("Hatchling", CreatureKit.Material(), maxForward: 12f, maxSide: 3f);
        data.model!.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        host.Step();

        creature.SetSkin(data);

        var skin = creature.graphics.Skin!;
        Assert.NotSame(placedInstance, skin);
        Assert.Same(creature.graphics.Transform, skin.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), skin.Transform.LocalPosition);
        Assert.Same(data, creature.SkinData);
        Assert.Same(data.controller, skin.Animator!.Controller);
        Assert.Same(skin.Animator, creature.animations!.animator);
        Assert.Equal(12f, creature.animations.MaxForwardSpeed);
        Assert.Equal(3f, creature.animations.MaxSideSpeed);
        Assert.True(placedInstance.IsAlive, "the old model lives until the end of the frame");

        host.Step();
        Assert.False(placedInstance.IsAlive);
        creature.SetSkin(CreatureKit.SkinData("Drake", CreatureKit.Material()));
        host.Step();
        Assert.False(skin.IsAlive);
        // Counting the children shows that two swaps left no stale model behind.
        Assert.Single(creature.graphics.SceneObject.GetComponentsInChildren<TestSkin>());
    }

    [Fact]
    public void The_shape_shift_gives_each_renderer_its_own_material_and_tweens_push()
    {
        using var host = new TestHost();
        var shared = CreatureKit.Material();
        var neighbour = new SceneObject("Neighbour").AddComponent<MeshRenderer>();
        neighbour.SharedMaterial = shared;
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", shared));
        var skin = creature.graphics!.Skin!;
        var red = new ColorRgba(1f, 0f, 0f, 1f);
        var calls = 0;

        skin.ShapeShift(red, 0f, 1f, 0.5f, () => calls++);

        Assert.Equal(red, CreatureKit.Color2(skin));
        // The shared material keeps its white, so the neighbour that uses it does not change
        // colour.
        Assert.Equal(ColorRgba.White, shared.GetColor(MaterialProperties.Color2));
        Assert.Same(shared, neighbour.SharedMaterial);
        host.Step(15);
        var midway = CreatureKit.Push(skin);
        // Wide enough to hold for different easing curves; only the end value is exact.
        Assert.InRange(midway, 0.1f, 0.99f);
        Assert.True(skin.IsShapeShifting);
        host.Step(15);
        Assert.Equal(1f, CreatureKit.Push(skin));
        Assert.Equal(1, calls);
        Assert.False(skin.IsShapeShifting);
        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_new_shape_shift_kills_the_running_one_without_its_callback_and_starts_from_its_own_value()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material()));
        var skin = creature.graphics!.Skin!;
        var calls = new List<string>();

        skin.ShapeShift(ColorRgba.White, 0f, 1f, 0.5f, () => calls.Add("first"));
        host.Step(10);
        skin.ShapeShift(ColorRgba.Black, 1f, 0f, 0.5f, () => calls.Add("second"));
        // The second shift starts at its own 1, not at the value the first had reached after 10
        // frames.
        Assert.Equal(1f, CreatureKit.Push(skin));
        Assert.Equal(ColorRgba.Black, CreatureKit.Color2(skin));
        // 40 steps outlast both the new 30-frame shift and the 20 frames left of the first, so a
        // surviving first callback would show up.
        host.Step(40);

        Assert.Equal(["second"], calls);
        Assert.Equal(0f, CreatureKit.Push(skin));
    }
}
