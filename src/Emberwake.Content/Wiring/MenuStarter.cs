using Emberwake.Engine;
using Emberwake.Framework.StateMachine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>
/// Starts a run from the menu: the menu's tap area calls <see cref="Play"/>, and Enter or Space do the same.
/// A tap counts only once the level is loaded, so a run never starts on a level still arriving.
/// </summary>
public sealed class MenuStarter : GameListener
{
    public StateMachineDescription? stateMachine;
    public State? playState;

    [NonSerialized]
    private bool _levelReady;

    public bool LevelReady => _levelReady;

    public override void OnMenuEnter() => _levelReady = false;

    public override void OnLevelLoaded() => _levelReady = true;

    public override void OnGameEnter() => _levelReady = false;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            Play();
        }
    }

    public void Play()
    {
        if (!_levelReady || !GameManager.HasInstance || GameManager.Instance!.State != GameManager.GameState.Menu)
        {
            return;
        }

        if (stateMachine is not null && playState is not null)
        {
            stateMachine.StartTransition(playState);
        }
    }
}
