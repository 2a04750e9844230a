using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>Enter or Space confirm the result screens: "Next level" after a win, "Retry" after a loss.</summary>
public sealed class ResultKeys : Behaviour
{
    protected override void OnUpdate()
    {
        if (!GameManager.HasInstance || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }

        var manager = GameManager.Instance!;
        if (manager.State == GameManager.GameState.Win)
        {
            manager.GoToNextLevel();
        }
        else if (manager.State == GameManager.GameState.Lose)
        {
            manager.Reload();
        }
    }
}
