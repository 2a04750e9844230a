using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Autopilot;

/// <summary>
/// Watches the game flow from outside (call <see cref="Observe"/> after every frame) and notes each level
/// played: the time from the start of the run to the win or the loss, and the score shown on the end
/// screen, taken when the player leaves it (the count-up stores it only when done).
/// </summary>
public sealed class LevelResults
{
    public const string FinalScoreKey = "FinalScore";

    private GameManager.GameState _state = GameManager.GameState.Menu;
    private float _startedAt;
    private float _endedAt;
    private int _level;

    public List<LevelResult> Results { get; } = [];

    /// <summary>Raised when a level's result is complete.</summary>
    public event Action<LevelResult>? Finished;

    public void Observe()
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.State == _state)
        {
            return;
        }

        var previous = _state;
        _state = manager.State;
        switch (_state)
        {
            case GameManager.GameState.Game:
                _startedAt = Time.GameTime;
                _level = manager.CurrentLevel;
                break;
            case GameManager.GameState.Win:
            case GameManager.GameState.Lose:
                _endedAt = Time.GameTime;
                break;
        }

        if (previous is GameManager.GameState.Win or GameManager.GameState.Lose)
        {
            var won = previous == GameManager.GameState.Win;
            var score = won && DataProvider<int>.TryGetValue(FinalScoreKey, out var s) ? s : 0;
            var result = new LevelResult(_level, won, _endedAt - _startedAt, score);
            Results.Add(result);
            Finished?.Invoke(result);
        }
    }
}
