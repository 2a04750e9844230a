/*
 * Turns a weapon's settings into a projectile template with model, trail, trigger sphere and hit
 * spark, all built anew on each call.
 */
using System.Numerics;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;

namespace Emberwake.Content.Templates;

/// <summary>A soldier's shot: its model, a trail, a trigger and a kinematic body so it meets static targets.</summary>
public static class ProjectileTemplates
{
    public static Projectile Build(string skinName, WeaponFile weapon)
    {
        var root = SceneObject.CreateTemplate(skinName + " " + weapon.Projectile);
        root.Layer = GameLayers.Projectile;
        var color = ColorRgba.FromHex(weapon.ProjectileColor);
        // The match is exact and case-sensitive; any other kind is lit. An orb's material carries
        // its colour brightened by 1.4, while a lit shot keeps a white material because the colour
        // already goes into the model.
        var shader = weapon.Projectile == "Orb" ? ShaderKind.Unlit : ShaderKind.Lit;
        var material = new Material(root.Name, shader) { Color = shader == ShaderKind.Unlit ? color * 1.4f : ColorRgba.White };
        DragonTemplates.Part("Model", SoldierModels.Projectile(weapon.Projectile, color, weapon.ProjectileSize), material, root.Transform, Vector3.Zero, shadow: false);
        Effects.Trail(root.Transform, weapon.ProjectileColor);
        var trigger = root.AddComponent<SphereCollider>();
        // Small shots still get a radius of 0.25: a size of 0.1 gives 0.25, and 0.4 stays 0.4.
        trigger.Radius = Math.Max(0.25f, weapon.ProjectileSize);
        trigger.IsTrigger = true;
        root.AddComponent<RigidBody>().IsKinematic = true;
        var projectile = root.AddComponent<Projectile>();
        projectile.collider = trigger;
        projectile.damageFx = Effects.HitSpark();
        return projectile;
    }
}
