using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Creatures;

/// <summary>The root of each dragon model template: where the flames leave the mouth, and the head-and-chest aim.</summary>
public class DragonSkin : CreatureSkin
{
    public const string FireBreathParameter = "FireBreath";

    /// <summary>The mouth point where the flames start.</summary>
    public Transform? fireBreathPosition;

    /// <summary>Turns the head and chest towards its target while one is set.</summary>
    public AimConstraint? aim;

    public Transform? FireBreathPosition => fireBreathPosition;

    public Transform? AimTarget => aim?.Target;

    public void SetAimTarget(Transform? target)
    {
        if (aim is not null)
        {
            aim.Target = target;
        }
    }

    /// <summary>Sets the animator's "FireBreath" bool, only when it differs.</summary>
    public void PlayFireBreath(bool play)
    {
        if (animator is not null && animator.GetBool(FireBreathParameter) != play)
        {
            animator.SetBool(FireBreathParameter, play);
        }
    }
}
