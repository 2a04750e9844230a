using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Utils;

/// <summary>Lets animation events and scene wiring set bool parameters of an animator by name.</summary>
public sealed class AnimatorStateExtension : Behaviour
{
    public Animator? animator_;

    public void SetBoolTrue(string name) => animator_?.SetBool(name, true);

    public void SetBoolFalse(string name) => animator_?.SetBool(name, false);
}
