using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Creatures;

/// <summary>
/// The player's creature: a creature with a fire breath at the mouth of its current form, a head aim that
/// survives form changes, and a body that falls when it dies.
/// </summary>
public class Dragon : Creature<DragonGraphics, DragonSkinData, DragonSkin>
{
    public RigidBody? body;

    /// <summary>The world position of the current model's mouth; zero without a model.</summary>
    public Vector3 FireBreathPosition =>
        graphics?.Skin is { } skin && skin.FireBreathPosition is { } mouth ? mouth.Position : Vector3.Zero;

    /// <summary>
    /// Applies a form: new model, its fire colours, the fire moved to its mouth, the aim target and a fire
    /// that was on kept on (the new model's animator starts from its defaults).
    /// </summary>
    public override void SetSkin(DragonSkinData skin)
    {
        var aimTarget = graphics?.Skin?.AimTarget;
        base.SetSkin(skin);
        if (graphics is null)
        {
            return;
        }

        graphics.SetFireBreathProfile(skin.FireBreathProfile);
        graphics.fireBreathFollow = graphics.Skin?.FireBreathPosition;
        SetAimTarget(aimTarget);
        if (graphics.IsFireBreathing)
        {
            graphics.Skin?.PlayFireBreath(true);
        }
    }

    /// <summary>Dead dragons drop under gravity; alive ones are kinematic.</summary>
    public override void SetDead(bool isDead)
    {
        base.SetDead(isDead);
        if (body is not null)
        {
            body.IsKinematic = !isDead;
            body.UseGravity = isDead;
        }
    }

    public void FireBreath(bool fire) => graphics?.PlayFireBreath(fire);

    public void SetFireBreathType(DragonGraphics.FireBreathType type) => graphics?.SetFireBreathType(type);

    /// <summary>Sets the current model's aim target (none clears it); ignored before the first skin.</summary>
    public void SetAimTarget(Transform? target) => graphics?.Skin?.SetAimTarget(target);
}
