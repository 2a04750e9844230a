using Emberwake.Content.Screens;
using Emberwake.Desktop.Audio;
using Emberwake.Desktop.Input;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Game.Audio;
using Emberwake.Game.Settings;
using Raylib_cs;

namespace Emberwake.Desktop.Screens;

/// <summary>
/// The window's side of the settings and the pause: applies fullscreen and volume at start and whenever a
/// setting changes, toggles fullscreen on F11 (and remembers it), pauses when the window loses focus, and
/// owns the sound device.
/// </summary>
public sealed class ProgramShell : IDisposable
{
    /// <summary>Environment setting that keeps the audio device closed (EMBERWAKE_NO_AUDIO=1).</summary>
    public const string NoAudioSetting = "EMBERWAKE_NO_AUDIO";

    private readonly GameSettings _settings;
    private readonly WindowMode _window;
    private readonly Action<GameSettings> _onChanged;
    private readonly KeyboardPointer? _keyboard;
    private RaylibSoundOutput? _sound;
    private bool _soundWanted;
    private bool _wasFocused = true;

    public ProgramShell(DesktopOptions options, GameSettings settings, KeyboardPointer? keyboard = null)
    {
        _keyboard = keyboard;
        _settings = settings;
        _window = new WindowMode(options.Width, options.Height);
        _onChanged = Apply;
        // --fullscreen asks for it this time and from now on, so the settings page shows what the player sees.
        if (options.Fullscreen)
        {
            settings.Fullscreen = true;
        }
    }

    /// <summary>Call once the window is open. The sound device opens with <see cref="OpenSound"/>.</summary>
    public void Start(bool withSound)
    {
        _soundWanted = withSound;
        Apply(_settings);
        _settings.Changed += _onChanged;
    }

    /// <summary>
    /// Opens the sound device and makes the sounds, if <see cref="Start"/> asked for them and they are not open yet:
    /// the window calls it once its first frame is shown, which need not wait for them (that frame's tick, run
    /// before the window was up, plays nothing).
    /// </summary>
    public void OpenSound()
    {
        if (!_soundWanted || _sound is not null)
        {
            return;
        }

        _sound = RaylibSoundOutput.Open(_settings.MasterVolume);
        GameSounds.Output = _sound;
    }

    /// <summary>Call before each engine tick.</summary>
    public void BeforeTick()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            _settings.Fullscreen = !WindowMode.IsFullscreen;
        }

        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && PauseMenu.Current is { IsPaused: false })
        {
            // Through the input, as an Esc press, so a recording keeps the pause.
            _keyboard?.RequestPause();
        }

        _wasFocused = focused;
        if (PauseMenu.Current is { IsPaused: true })
        {
            _sound?.StopLoops();
        }

        _sound?.Update();
    }

    public void Dispose()
    {
        _settings.Changed -= _onChanged;
        if (ReferenceEquals(GameSounds.Output, _sound))
        {
            GameSounds.Output = null;
        }

        _sound?.Dispose();
        _sound = null;
    }

    /// <summary>The flash strength with reduced flashing: the swell stays, the white is a third of itself.</summary>
    public const float ReducedFlashStrength = 0.35f;

    private void Apply(GameSettings settings)
    {
        _window.Set(settings.Fullscreen);
        _sound?.SetVolume(settings.MasterVolume);
        SceneRenderer.FlashStrength = settings.ReducedFlashing ? ReducedFlashStrength : 1f;
    }
}
