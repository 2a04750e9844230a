using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Screens;

/// <summary>
/// Enter or Space confirms the end-of-level screens as their one button would: "Next level" after a win,
/// "Retry" after a loss. (Starting a level is a tap, which the keyboard pointer gives.)
/// </summary>
public sealed class ConfirmKey : Behaviour
{
    protected override void OnUpdate()
    {
        if (PauseMenu.Current is { IsPaused: true } || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager?.State == GameManager.GameState.Win)
        {
            manager.GoToNextLevel();
        }
        else if (manager?.State == GameManager.GameState.Lose)
        {
            manager.Reload();
        }
    }
}
