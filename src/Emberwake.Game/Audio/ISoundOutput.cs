namespace Emberwake.Game.Audio;

/// <summary>Where sound cues go: the desktop's audio device, a recorder in tests, or nothing.</summary>
public interface ISoundOutput
{
    void Play(SoundCue cue);

    /// <summary>Starts or stops a looping cue; asking for the state it is already in does nothing.</summary>
    void SetLoop(SoundCue cue, bool playing);
}
