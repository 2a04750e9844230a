using Emberwake.Engine;
using Emberwake.Game.Audio;
using Raylib_cs;

namespace Emberwake.Desktop.Audio;

/// <summary>
/// Plays the game's cues through raylib's audio device with the sounds <see cref="ToneSynth"/> makes. Without
/// a usable device it says so once and stays silent; the game never notices.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    public const string NoDeviceMessage = "No audio device: the game runs silent";

    private readonly Sound[] _sounds = new Sound[(int)SoundCue.Count];
    private readonly bool[] _looping = new bool[(int)SoundCue.Count];
    private bool _ready;

    private RaylibSoundOutput()
    {
    }

    public bool IsSilent => !_ready;

    /// <summary>Opens the device and makes every sound; a missing device gives a silent output.</summary>
    public static RaylibSoundOutput Open(float volume)
    {
        var output = new RaylibSoundOutput();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning(NoDeviceMessage);
            return output;
        }

        output._ready = true;
        for (var i = 0; i < output._sounds.Length; i++)
        {
            output._sounds[i] = Make(ToneSynth.Generate((SoundCue)i));
        }

        output.SetVolume(volume);
        return output;
    }

    public void SetVolume(float volume)
    {
        if (_ready)
        {
            Raylib.SetMasterVolume(DeviceVolume(volume));
        }
    }

    /// <summary>The device's gain for the settings' master volume: the same share, kept within 0..1 (a damaged value plays at full).</summary>
    public static float DeviceVolume(float volume) => Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);

    /// <summary>The gain the device applies now; 0 when silent.</summary>
    public float AppliedVolume => _ready ? Raylib.GetMasterVolume() : 0f;

    public void Play(SoundCue cue)
    {
        if (_ready && IsKnown(cue))
        {
            Raylib.PlaySound(_sounds[(int)cue]);
        }
    }

    public void SetLoop(SoundCue cue, bool playing)
    {
        if (!_ready || !IsKnown(cue) || _looping[(int)cue] == playing)
        {
            return;
        }

        _looping[(int)cue] = playing;
        if (playing)
        {
            Raylib.PlaySound(_sounds[(int)cue]);
        }
        else
        {
            Raylib.StopSound(_sounds[(int)cue]);
        }
    }

    /// <summary>Restarts looping cues whose sound ran out; called once a frame.</summary>
    public void Update()
    {
        if (!_ready)
        {
            return;
        }

        for (var i = 0; i < _looping.Length; i++)
        {
            if (_looping[i] && !Raylib.IsSoundPlaying(_sounds[i]))
            {
                Raylib.PlaySound(_sounds[i]);
            }
        }
    }

    /// <summary>Stops every loop, for the pause.</summary>
    public void StopLoops()
    {
        for (var i = 0; i < _looping.Length; i++)
        {
            SetLoop((SoundCue)i, false);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        _ready = false;
        foreach (var sound in _sounds)
        {
            Raylib.UnloadSound(sound);
        }

        Raylib.CloseAudioDevice();
    }

    private static bool IsKnown(SoundCue cue) => cue >= 0 && cue < SoundCue.Count;

    private static unsafe Sound Make(short[] samples)
    {
        fixed (short* data = samples)
        {
            // LoadSoundFromWave copies the samples into the device's buffer, so the array may go afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ToneSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
