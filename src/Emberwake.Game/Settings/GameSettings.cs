using Emberwake.Engine.Storage;

namespace Emberwake.Game.Settings;

/// <summary>
/// The player's settings: master volume, fullscreen, reduced flashing and reduced shake. They live in their
/// own store ("settings.json") beside the saved progress, written the same crash-safe way, and are saved as
/// soon as one changes. <see cref="Current"/> is what the screens and the program read.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string VolumeKey = "MasterVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string ReducedFlashingKey = "ReducedFlashing";
    public const string ReducedShakeKey = "ReducedShake";
    public const float DefaultVolume = 0.8f;

    private readonly PersistentStore _store;

    private GameSettings(PersistentStore store)
    {
        _store = store;
    }

    /// <summary>The settings in use; in memory (defaults, nothing written) until the program opens the file.</summary>
    public static GameSettings Current { get; set; } = InMemory();

    /// <summary>Raised after any setting changed (and was saved).</summary>
    public event Action<GameSettings>? Changed;

    public string? FilePath => _store.FilePath;

    /// <summary>0..1; a stored value outside that (or not a number) reads as the nearest valid one.</summary>
    public float MasterVolume
    {
        get
        {
            var v = _store.GetFloat(VolumeKey, DefaultVolume);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
        }
        set => SetFloat(VolumeKey, float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f), 2) : DefaultVolume);
    }

    public bool Fullscreen
    {
        get => _store.GetInt(FullscreenKey) != 0;
        set => SetFlag(FullscreenKey, value);
    }

    /// <summary>Softer hit and evolve flashes, for players sensitive to flashing light.</summary>
    public bool ReducedFlashing
    {
        get => _store.GetInt(ReducedFlashingKey) != 0;
        set => SetFlag(ReducedFlashingKey, value);
    }

    /// <summary>No camera shake.</summary>
    public bool ReducedShake
    {
        get => _store.GetInt(ReducedShakeKey) != 0;
        set => SetFlag(ReducedShakeKey, value);
    }

    public static GameSettings InMemory() => new(PersistentStore.InMemory());

    /// <summary>Opens the settings file in <paramref name="folder"/>; an unreadable file is set aside and defaults are used.</summary>
    public static GameSettings Open(string folder) => new(PersistentStore.Open(folder, FileName));

    private void SetFlag(string key, bool value)
    {
        if ((_store.GetInt(key) != 0) != value)
        {
            _store.SetInt(key, value ? 1 : 0);
            Saved();
        }
    }

    private void SetFloat(string key, float value)
    {
        if (!_store.HasKey(key) || !_store.GetFloat(key).Equals(value))
        {
            _store.SetFloat(key, value);
            Saved();
        }
    }

    private void Saved()
    {
        // A settings change is rare and the player expects it kept at once, even if the game then crashes.
        _store.Save();
        Changed?.Invoke(this);
    }
}
