using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Screens;

/// <summary>
/// Development keys (with --dev only): N and P jump to the next and previous level, R reloads the level,
/// E evolves the dragon. Each goes through the same game-manager and player calls the game itself uses.
/// </summary>
public sealed class DevActions : Behaviour
{
    protected override void OnUpdate()
    {
        if (!EngineHost.IsDevelopmentBuild || PauseMenu.Current is { IsPaused: true })
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.N))
        {
            Log.Info("Dev: next level");
            manager.GoToNextLevel();
        }
        else if (Input.GetKeyDown(Key.P))
        {
            Log.Info("Dev: previous level");
            manager.GoToPreviousLevel();
        }
        else if (Input.GetKeyDown(Key.R))
        {
            Log.Info("Dev: reload");
            manager.Reload();
        }
        else if (Input.GetKeyDown(Key.E))
        {
            if (manager.Player is { } player)
            {
                Log.Info("Dev: evolve");
                player.NextEvolution();
            }
        }
    }
}
