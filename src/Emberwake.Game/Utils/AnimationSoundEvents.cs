using Emberwake.Engine;

namespace Emberwake.Game.Utils;

/// <summary>Receives sound names from animation events; the game has no sound playback yet, so it plays nothing.</summary>
public sealed class AnimationSoundEvents : Behaviour
{
    public void PlaySound(string soundName) => _ = soundName;
}
