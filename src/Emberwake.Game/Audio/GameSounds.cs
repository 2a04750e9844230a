namespace Emberwake.Game.Audio;

/// <summary>
/// The game's sound facade. Rules call <see cref="Play"/> and <see cref="SetLoop"/> and never learn how sound
/// is made; with no <see cref="Output"/> (headless runs, tests) every call is silent.
/// </summary>
public static class GameSounds
{
    public static ISoundOutput? Output { get; set; }

    public static void Play(SoundCue cue) => Output?.Play(cue);

    public static void SetLoop(SoundCue cue, bool playing) => Output?.SetLoop(cue, playing);
}
