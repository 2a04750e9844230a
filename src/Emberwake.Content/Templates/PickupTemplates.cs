/*
 * Builds the template of a gem worth a given number of evolve points, with its model, a trigger
 * sphere and a sparkle effect. Each call makes a new gem and a new sparkle template, so build one
 * per point value and clone it.
 */
using Emberwake.Content.Models;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Players;

namespace Emberwake.Content.Templates;

/// <summary>The ember gem: a glowing double cone with a trigger the dragon collects it through.</summary>
public static class PickupTemplates
{
    public static readonly ColorRgba EmberColor = ColorRgba.FromHex("#FF9A2E");

    public static SceneObject Gem(int points)
    {
        var root = SceneObject.CreateTemplate("Ember gem");
        root.Layer = GameLayers.Pickup;
        var material = new Material("Ember gem", ShaderKind.Unlit) { Color = new ColorRgba(1.4f, 1.1f, 0.7f) };
        DragonTemplates.Part("Gem", WorldModels.Gem(EmberColor), material, root.Transform, System.Numerics.Vector3.Zero, shadow: false);
        var trigger = root.AddComponent<SphereCollider>();
        // The trigger's size is fixed and does not follow the model, so resizing the gem leaves
        // the pickup range unchanged.
        trigger.Radius = 0.8f;
        trigger.IsTrigger = true;
        var collectable = root.AddComponent<EvolvePointCollectable>();
        collectable.evolveAmount = points;
        collectable.collectedFx = Effects.PickupSparkle();
        return root;
    }
}
