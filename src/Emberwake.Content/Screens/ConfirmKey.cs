using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Screens;

/// <summary>
/// Enter or Space confirms the end-of-level screens as their one button would: "Next level" after a win,
/// "Retry" after a loss (the menu's own starter takes them for "Tap to play"). One confirm per screen: a
/// second press while the cover fades would skip a level.
/// </summary>
public sealed class ConfirmKey : Behaviour
{
    private bool _confirmed;

    protected override void OnUpdate()
    {
        var state = GameManager.Instance?.State;
        if (state is not (GameManager.GameState.Win or GameManager.GameState.Lose))
        {
            _confirmed = false;
        }

        if (_confirmed)
        {
            return;
        }

        if (PauseMenu.Current is { IsPaused: true } || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager?.State == GameManager.GameState.Win)
        {
            _confirmed = true;
            manager.GoToNextLevel();
        }
        else if (manager?.State == GameManager.GameState.Lose)
        {
            _confirmed = true;
            manager.Reload();
        }
    }
}
