/*
 * Assembles a soldier's look and ragdoll from an enemy's settings. Skin places the torso and legs
 * under the root and hangs the head and arms on the torso, each made by Part with a disabled
 * collider and a kinematic body. It then adds the gear, animator, joints and body fire, and last
 * the EnemySkin that refers to them all. Later steps read components and children made earlier, so
 * the order has to hold.
 */
using System.Numerics;
using Emberwake.Content.Animations;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;

namespace Emberwake.Content.Templates;

/// <summary>
/// A soldier skin as a model template: an <see cref="EnemySkin"/> root with its animator, standing on its
/// origin, and six ragdoll parts (torso, head, two arms, two legs) on the "Ragdoll" layer. Each part has a
/// collider that stays off and a kinematic body, so the soldier is animated until it falls.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>
    /// Skin takes these names by index, and Part recognises the torso by comparing with the first,
    /// so reordering them changes which part gets which name, mass and shadow.
    /// </summary>
    public static readonly string[] PartNames = ["Torso", "Head", "Left arm", "Right arm", "Left leg", "Right leg"];

    /// <summary>Where the weapon's shot leaves the soldier.</summary>
    public const string MuzzleName = "Muzzle";

    public static EnemySkin Skin(EnemyFile file, AnimatorController controller)
    {
        var tunic = ColorRgba.FromHex(file.Tunic);
        var accent = ColorRgba.FromHex(file.Accent);
        var material = new Material(file.Name) { Color = ColorRgba.White };
        var root = SceneObject.CreateTemplate(file.Name);
        // The hips sit one limb length above the origin, which puts the soles at height 0.
        var legTop = SoldierModels.LimbSize.Y;
        var torsoHalf = SoldierModels.TorsoSize.Y * 0.5f;

        var torso = Part(PartNames[0], SoldierModels.Torso(tunic, accent), material, root.Transform, new Vector3(0f, legTop + torsoHalf, 0f), SoldierModels.TorsoSize, Vector3.Zero);
        // Positions under the torso are measured from its centre, so half its height plus the
        // head's radius rests the head on top.
        var head = Part(PartNames[1], SoldierModels.Head(tunic, file.Gear), material, torso.Transform, new Vector3(0f, torsoHalf + SoldierModels.HeadRadius, 0f), new Vector3(SoldierModels.HeadRadius * 2f), Vector3.Zero);
        var limb = SoldierModels.LimbSize;
        // A limb's origin is at the shoulder or hip and its box hangs half a length below, so
        // rotating the part swings it from the joint.
        var limbCentre = new Vector3(0f, -limb.Y * 0.5f, 0f);
        var arm = SoldierModels.Limb(tunic, SoldierModels.Skin);
        var left = Part(PartNames[2], arm, material, torso.Transform, new Vector3(-0.29f, torsoHalf - 0.04f, 0f), limb, limbCentre);
        var right = Part(PartNames[3], arm, material, torso.Transform, new Vector3(0.29f, torsoHalf - 0.04f, 0f), limb, limbCentre);
        var leg = SoldierModels.Limb(Shade(tunic), SoldierModels.Boots);
        var leftLeg = Part(PartNames[4], leg, material, root.Transform, new Vector3(-0.11f, legTop, 0f), limb, limbCentre);
        var rightLeg = Part(PartNames[5], leg, material, root.Transform, new Vector3(0.11f, legTop, 0f), limb, limbCentre);

        var gear = DragonTemplates.Part("Gear", SoldierModels.Gear(file.Gear, accent), material, right.Transform, new Vector3(0f, -limb.Y + 0.05f, 0.02f), shadow: false);
        // The muzzle is a child of the gear, itself on the right arm, so the point where shots
        // start follows the arm's animation.
        var muzzle = new SceneObject(MuzzleName, gear.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.1f);
        // Spear carriers alone get a shield, on the left arm.
        if (file.Gear == "Spear")
        {
            DragonTemplates.Part("Shield", SoldierModels.Shield(accent), material, left.Transform, new Vector3(-0.05f, 0f, 0.05f), shadow: false);
        }

        root.Layer = GameLayers.Enemy;

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var events = root.AddComponent<AnimationEvents>();

        // The torso first: it is the ragdoll's root, which the body fire follows.
        SceneObject[] parts = [torso, head, left, right, leftLeg, rightLeg];
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.animator = animator;
        ragdoll.layer = GameLayers.Ragdoll;
        ragdoll.parts = new RagdollPart[parts.Length];
        var torsoBody = torso.GetComponent<RigidBody>();
        for (var i = 0; i < parts.Length; i++)
        {
            // Bodies and colliders are paired in the order of the array, so index 0 is the torso
            // in the ragdoll as well.
            ragdoll.parts[i] = new RagdollPart(parts[i].GetComponent<RigidBody>(), parts[i].GetComponent<BoxCollider>());
            if (i > 0)
            {
                var joint = parts[i].AddComponent<BallJoint>();
                // Every other part is joined straight to the torso, including the legs, which are
                // children of the root rather than of the torso.
                joint.ConnectedBody = torsoBody;
                // The head's origin is its centre, so its anchor drops by the radius to the neck.
                // Limbs already have their origin at the joint and need no offset.
                joint.Anchor = i == 1 ? new Vector3(0f, -SoldierModels.HeadRadius, 0f) : Vector3.Zero;
            }
        }

        var fire = Effects.Emitter("Body fire", root.Transform, 0.5f, 1.5f, 0.45f, 30);
        fire.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // Points the emitter's +z upwards, so the flames rise.
        fire.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        fire.Main.PlayOnAwake = false;
        fire.Emission.RateOverTime = 30f;
        fire.Shape.Angle = 15f;
        fire.Shape.Radius = 0.2f;
        fire.ColorOverLifetime.Gradient = Effects.Ramp(["#FFE070", "#FF8A20", "#C02808"]);

        var skin = root.AddComponent<EnemySkin>();
        // Gathered after the gear and shield are attached, so their renderers are in the list too.
        skin.renderers = [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        skin.animator = animator;
        skin.animationEvents = events;
        skin.ragdoll = ragdoll;
        skin.fireBody = fire;
        skin.projectileSlot = muzzle.Transform;
        return skin;
    }

    /// <summary>
    /// Darkens the tunic colour for the legs.
    /// </summary>
    private static ColorRgba Shade(ColorRgba c) => Shapes.Shade(c, 0.7f);

    private static SceneObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 position, Vector3 size, Vector3 centre)
    {
        // Among the six parts only the torso asks for a shadow.
        var part = DragonTemplates.Part(name, mesh, material, parent, position, shadow: name == PartNames[0]);
        part.Layer = GameLayers.Ragdoll;
        var collider = part.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = centre;
        collider.Enabled = false;
        var body = part.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // The torso weighs 2 and each other part 0.6, 5 in all, so the limbs follow the torso more
        // than they drag it.
        body.Mass = name == PartNames[0] ? 2f : 0.6f;
        return part;
    }
}
