/*
 * Builds the object tree of one dragon form and gathers the parts that other code needs in a
 * DragonSkin on its root. Form hangs body, chest and wings under the model, the head under the
 * chest, and jaw and mouth under the head, so a turn of the chest carries all of the head with it.
 * Part makes each visible piece, while chest and mouth are bare points without a mesh.
 */
using System.Numerics;
using Emberwake.Content.Animations;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Creatures;

namespace Emberwake.Content.Templates;

/// <summary>
/// One dragon form as a model template: a <see cref="DragonSkin"/> root with its animator and head aim,
/// a "Model" scaled to the form's size holding the body, the chest and head (with the jaw and the "Mouth"
/// point the flames start from) and the two wings.
/// </summary>
public static class DragonTemplates
{
    public const string MouthName = "Mouth";

    public static DragonSkin Form(DragonFormFile form, AnimatorController controller)
    {
        var root = SceneObject.CreateTemplate(form.Name);
        // One material serves all five parts, so a change to it shows on the whole dragon.
        var material = new Material(form.Name) { Color = ColorRgba.White };
        var model = new SceneObject(DragonAnimations.Model, root.Transform);
        // Offsets below are in unscaled model units. The mouth adds up to (0, 0.62, 1.75) from
        // chest, head and its own offset; at a scale of 2 that is (0, 1.24, 3.5) from the root.
        model.Transform.LocalScale = new Vector3(form.Scale);

        var body = Part("Body", DragonModels.Body(form), material, model.Transform, Vector3.Zero, shadow: true);
        var chest = new SceneObject("Chest", model.Transform);
        chest.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.75f);
        var head = Part("Head", DragonModels.Head(form), material, chest.Transform, new Vector3(0f, 0.32f, 0.35f), shadow: false);
        var jaw = Part(DragonAnimations.Jaw, DragonModels.Jaw(form), material, head.Transform, new Vector3(0f, -0.16f, 0.05f), shadow: false);
        var mouth = new SceneObject(MouthName, head.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.65f);

        var wing = DragonModels.Wing(form);
        var right = Part(DragonAnimations.RightWing, wing, material, model.Transform, new Vector3(0.38f, 0.28f, 0.1f), shadow: false);
        var left = Part(DragonAnimations.LeftWing, wing, material, model.Transform, new Vector3(-0.38f, 0.28f, 0.1f), shadow: false);
        // Both wings share one mesh; the negative x scale mirrors it for the left side.
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var aim = root.AddComponent<AimConstraint>();
        aim.Bones = [chest.Transform, head.Transform];
        // Weights pair with the bones by index and add up to 1: 0.35 for the chest, 0.65 for the
        // head.
        aim.Weights = [0.35f, 0.65f];
        aim.MaxAngle = 60f;

        var skin = root.AddComponent<DragonSkin>();
        skin.renderers = [Renderer(body), Renderer(head), Renderer(jaw), Renderer(right), Renderer(left)];
        skin.animator = animator;
        skin.fireBreathPosition = mouth.Transform;
        skin.aim = aim;
        return skin;
    }

    internal static SceneObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 position, bool shadow)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadow = shadow;
        return part;
    }

    /// <summary>
    /// Only for objects made by Part, which adds the renderer; the chest or mouth would give null
    /// here.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject part) => part.GetComponent<MeshRenderer>()!;
}
