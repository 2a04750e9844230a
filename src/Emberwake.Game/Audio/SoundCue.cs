namespace Emberwake.Game.Audio;

/// <summary>The sounds the game asks for; the program decides how each one sounds.</summary>
public enum SoundCue
{
    /// <summary>The breath itself: a loop, switched on and off with <see cref="GameSounds.SetLoop"/>.</summary>
    FireBreath = 0,
    Burst,
    Pickup,
    Evolve,
    SoldierShot,
    Hit,
    Win,
    Lose,
    Count,
}
