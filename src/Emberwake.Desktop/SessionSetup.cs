using Emberwake.Content.Assets;
using Emberwake.Desktop.Input;
using Emberwake.Desktop.Replays;
using Emberwake.Engine;
using Emberwake.Game.Settings;

namespace Emberwake.Desktop;

/// <summary>
/// Makes the session with its input path: a replay's recorded frames; or the player's devices (or nothing,
/// headless) with the keyboard's pointer forms, or the autopilot in their place; and the recorder around
/// whichever it is when --record asks.
/// </summary>
public static class SessionSetup
{
    public static GameSession? Create(DesktopOptions options, IInputSource? device, ReplayFile? replay, out string error)
    {
        ReplayPlayback? playback = null;
        KeyboardPointer? keyboard = null;
        IInputSource input;
        if (replay is not null)
        {
            playback = new ReplayPlayback(replay);
            input = playback;
            options = options with { Seed = replay.Seed, Level = replay.Level };
            Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
        }
        else
        {
            // The sandbox has no game for the autopilot to play.
            var autopilot = options.Autoplay && !options.Sandbox;
            keyboard = new KeyboardPointer(autopilot ? new Content.Autopilot.Autopilot() : device ?? new NoInput());
            input = keyboard;
        }

        var recorder = options.RecordPath is null ? null : new ReplayRecorder(input);
        var session = GameSession.TryCreate(options, recorder ?? input, out error);
        if (session is null)
        {
            return null;
        }

        // The camera's shake moves what the state hash covers: a replay plays with the recording's setting
        // (its data folder is a throwaway one, so the player's own settings are untouched).
        if (replay is not null)
        {
            GameSettings.Current.ReducedShake = replay.ReducedShake;
        }

        session.Playback = playback;
        session.Keyboard = keyboard;
        session.Recorder = recorder;
        session.AutopilotAttached = options.Autoplay && !options.Sandbox && replay is null;
        if (recorder is not null)
        {
            recorder.File.Seed = session.Seed;
            recorder.File.Level = options.Level ?? session.Host.Store.GetInt(SharedValues.CurrentLevelName);
            recorder.File.ReducedShake = GameSettings.Current.ReducedShake;
        }

        return session;
    }

    /// <summary>Writes the recording with the state it ended in; a failure is one line on stderr.</summary>
    public static bool SaveRecording(GameSession session, TextWriter output)
    {
        if (session.Recorder is null || session.Options.RecordPath is not { } path)
        {
            return true;
        }

        var file = session.Recorder.File;
        file.FinalHash = StateHash.Compute(session.Host);
        try
        {
            file.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("emberwake: cannot write the replay '{0}': {1}", path, e.Message);
            return false;
        }

        output.WriteLine("Recorded {0} frames to {1} (state hash {2:X16})", file.Frames.Count, Path.GetFullPath(path), file.FinalHash);
        return true;
    }
}
