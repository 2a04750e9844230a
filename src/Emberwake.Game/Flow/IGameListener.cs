namespace Emberwake.Game.Flow;

/// <summary>The game-flow steps the game manager fans out, in slot order.</summary>
public interface IGameListener
{
    void OnLevelLoaded();

    void OnMenuEnter();

    void OnGameEnter();

    void OnWinEnter();

    void OnLoseEnter();

    void OnEndSequenceReached();

    void OnBeginEndSequence();
}
