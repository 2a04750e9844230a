/*
 * Runs a game session for tests, one frame of fixed length per Step. The constructor creates the
 * session over HeldKeys and a data folder; a test then plays through Keys, Press and StartLevel
 * and waits with RunUntil. The static lookups go through GameManager.Instance and
 * EngineHost.Current, so they answer for the current game and not for a particular GameRun.
 */
using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>The real game in a session, headless, in a temporary data folder removed at the end.</summary>
public sealed class GameRun : IDisposable
{
    /// <summary>
    /// True only when the constructor chose the path. A folder passed in stays after Dispose, so
    /// another run can start from its data.
    /// </summary>
    private readonly bool _ownsFolder;

    public GameRun(DesktopOptions? options = null, string? folder = null, Replays.ReplayFile? replay = null)
    {
        Keys = new HeldKeys();
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "emberwake-run-" + Guid.NewGuid().ToString("N"));
        // Folder replaces any DataDir in the options passed in; the with expression leaves the
        // caller's own object unchanged.
        Options = (options ?? new DesktopOptions { Headless = true, Seed = 3 }) with { DataDir = Folder };
        // Create reports failure with null and a reason, which becomes an exception here.
        Session = SessionSetup.Create(Options, Keys, replay, out var error) ?? throw new InvalidOperationException(error);
    }

    public string Folder { get; }

    public DesktopOptions Options { get; }

    public GameSession Session { get; }

    public HeldKeys Keys { get; }

    public static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no game manager");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Session.Tick(HeadlessRunner.FrameTime);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames, string what)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Holds <paramref name="key"/> for one frame and lets it go.</summary>
    public void Press(Key key)
    {
        // Takes two frames: the second lets the game see the key up, so that pressing the same key
        // again counts as a new press.
        Keys.Hold(key);
        Step();
        Keys.Let(key);
        Step();
    }

    /// <summary>Waits for the menu with its level loaded and starts the run with Space.</summary>
    public void StartLevel()
    {
        // HasInstance comes first because Manager throws without an instance, and MenuReady uses
        // Manager too.
        RunUntil(() => GameManager.HasInstance && Manager.State == GameManager.GameState.Menu && MenuReady(), 600, "the menu");
        Press(Key.Space);
        RunUntil(() => Manager.State == GameManager.GameState.Game, 10, "the run");
    }

    /// <summary>True when an object named <paramref name="name"/> under <paramref name="root"/> is active.</summary>
    public static bool IsShownUnder(Transform root, string name) => Find(root, name) is { } found && found.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Looks through the roots of each scene in the list. Only the first match under a root is
    /// judged, so a name should be unique there.
    /// </summary>
    public static bool IsShown(string name)
    {
        var scenes = EngineHost.Current!.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
        {
            foreach (var root in scenes.GetSceneAt(i).RootObjects)
            {
                if (Find(root.Transform, name) is { } found && found.SceneObject.ActiveInHierarchy)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Dispose()
    {
        // The session ends before its data folder is deleted from under it.
        Session.Dispose();
        if (_ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>
    /// Searches the scene that holds the manager. The first MenuStarter found decides, and without
    /// one the menu is not ready.
    /// </summary>
    public static bool MenuReady()
    {
        foreach (var root in Manager.SceneObject.Scene!.RootObjects)
        {
            if (root.GetComponentInChildren<MenuStarter>() is { } s)
            {
                return s.LevelReady;
            }
        }

        return false;
    }

    /// <summary>
    /// Depth first, starting with t itself and taking children in order. Names must match exactly;
    /// inactive objects are found too, so callers test ActiveInHierarchy themselves.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
