using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>Esc pauses a run or an arena fight (time stops, "Paused" shows) and resumes it; the panel's buttons resume or restart.</summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panel;

    [NonSerialized]
    private bool _paused;

    public bool IsPaused => _paused;

    protected override void OnUpdate()
    {
        // The program's pause screen (with its settings), when installed, owns Esc.
        if (!Input.GetKeyDown(Key.Escape) || Screens.PauseMenu.Current.IsAlive())
        {
            return;
        }

        if (_paused)
        {
            Resume();
        }
        else if (GameManager.HasInstance && GameManager.Instance!.State is GameManager.GameState.Game or GameManager.GameState.EndSequence)
        {
            _paused = true;
            Time.TimeScale = 0f;
            panel?.SetActive(true);
        }
    }

    public void Resume()
    {
        _paused = false;
        Time.TimeScale = 1f;
        panel?.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        GameManager.Instance?.Reload();
    }

    // Leaving the scene never leaves the game's time stopped.
    protected override void OnDisable()
    {
        if (_paused)
        {
            Resume();
        }
    }
}
