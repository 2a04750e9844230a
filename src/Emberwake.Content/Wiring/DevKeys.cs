using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>Development builds only: N and P jump a level forwards and back, R reloads, E evolves the dragon.</summary>
public sealed class DevKeys : Behaviour
{
    protected override void OnUpdate()
    {
        if (!EngineHost.IsDevelopmentBuild || !GameManager.HasInstance)
        {
            return;
        }

        var manager = GameManager.Instance!;
        if (Input.GetKeyDown(Key.N))
        {
            manager.GoToNextLevel();
        }
        else if (Input.GetKeyDown(Key.P))
        {
            manager.GoToPreviousLevel();
        }
        else if (Input.GetKeyDown(Key.R))
        {
            manager.Reload();
        }
        else if (Input.GetKeyDown(Key.E) && manager.State == GameManager.GameState.Game)
        {
            manager.Player?.NextEvolution();
        }
    }
}
