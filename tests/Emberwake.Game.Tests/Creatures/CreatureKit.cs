/*
 * Supplies creature tests with concrete component types and with objects assembled in code. A test
 * takes a creature from Creature, which has graphics and animations but no model, and passes it
 * the result of SkinData, which pairs a model template with its own animator controller. Push and
 * Color2 then read back what a shape shift wrote to the first renderer.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Creatures;

namespace Emberwake.Game.Tests.Creatures;

/// <summary>
/// Empty subclasses close the generic creature types, so that AddComponent has concrete classes to
/// create.
/// </summary>
public sealed class TestSkin : CreatureSkin
{
}

public sealed class TestGraphics : CreatureGraphics<TestSkin>
{
}

public sealed class TestSkinData : CreatureSkinData<TestSkin>
{
}

public sealed class TestCreature : Creature<TestGraphics, TestSkinData, TestSkin>
{
    /// <summary>
    /// Filled before the base call, in call order, so a test can tell when and how often a skin was
    /// applied.
    /// </summary>
    public List<string> Calls { get; } = [];

    public override void SetSkin(TestSkinData skin)
    {
        Calls.Add("SetSkin " + skin.Name);
        base.SetSkin(skin);
    }
}

/// <summary>Small creatures and model templates built in code: one box renderer sharing a material, one animator.</summary>
public static class CreatureKit
{
    /// <summary>
    /// Tests read these parameters by name, so the names must match the ones the creature code
    /// sets.
    /// </summary>
    public static AnimatorController Controller(string name = "Creature")
    {
        var controller = new AnimatorController(name);
        controller.AddFloat("ForwardSpeed");
        controller.AddFloat("SideSpeed");
        controller.AddTrigger("Attack");
        controller.AddBool("Win");
        controller.AddBool("IsDead");
        controller.AddBool("Grounded");
        controller.AddBool("FireBreath");
        controller.DefaultState = controller.AddState("Idle");
        return controller;
    }

    /// <summary>A model template whose root carries <typeparamref name="TSkin"/>, with one renderer on a child.</summary>
    public static TSkin Model<TSkin>(string name, Material material, Vector3 localPosition = default) where TSkin : CreatureSkin, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalPosition = localPosition;
        var skin = root.AddComponent<TSkin>();
        skin.animator = root.AddComponent<Animator>();
        var body = new SceneObject("Body", root.Transform);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Cube();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        skin.renderers = [renderer];
        return skin;
    }

    public static TestSkinData SkinData(string name, Material material, float maxForward = 10f, float maxSide = 5f)
    {
        var data = new TestSkinData
        {
            model = Model<TestSkin>(name + " model", material),
            controller = Controller(name),
            maxForwardSpeed = maxForward,
            maxSideSpeed = maxSide,
        };
        data.Name = name;
        return data;
    }

    public static TestCreature Creature()
    {
        var root = new SceneObject("Creature");
        var creature = root.AddComponent<TestCreature>();
        var graphicsObject = new SceneObject("Graphics", root.Transform);
        creature.graphics = graphicsObject.AddComponent<TestGraphics>();
        creature.animations = root.AddComponent<CreatureAnimations>();
        return creature;
    }

    public static Material Material(string name = "Skin") => new(name);

    /// <summary>
    /// Reads Material, not SharedMaterial, because a shape shift changes the renderer's own copy
    /// and leaves the shared material as it was. Needs a skin with at least one renderer that has a
    /// material.
    /// </summary>
    public static float Push(CreatureSkin skin) => skin.renderers[0]!.Material!.GetFloat(MaterialProperties.Push);

    public static ColorRgba Color2(CreatureSkin skin) => skin.renderers[0]!.Material!.GetColor(MaterialProperties.Color2);
}
