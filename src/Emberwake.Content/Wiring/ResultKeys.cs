using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>
/// Enter or Space confirm the result screens: "Next level" after a win, "Retry" after a loss. Once per
/// screen: the screen stays up while the cover fades, and a second press then would skip a level.
/// </summary>
public sealed class ResultKeys : Behaviour
{
    [NonSerialized]
    private bool _confirmed;

    protected override void OnUpdate()
    {
        if (!GameManager.HasInstance)
        {
            return;
        }

        var manager = GameManager.Instance!;
        if (manager.State is not (GameManager.GameState.Win or GameManager.GameState.Lose))
        {
            _confirmed = false;
            return;
        }

        if (_confirmed || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }

        _confirmed = true;
        if (manager.State == GameManager.GameState.Win)
        {
            manager.GoToNextLevel();
        }
        else
        {
            manager.Reload();
        }
    }
}
