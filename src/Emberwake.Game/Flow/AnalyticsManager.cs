using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>Reports each level's start, completion or failure and its play time to the publisher SDK.</summary>
public sealed class AnalyticsManager : GameListener
{
    public const string Level = "Level_";

    private bool _trackGameplayTime;
    private float _currentGameplayTime;

    public float CurrentGameplayTime => _currentGameplayTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneManager.KeepAlive(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (_trackGameplayTime)
        {
            _currentGameplayTime += Time.DeltaTime;
        }
    }

    public override void OnGameEnter()
    {
        PublisherSdk.Instance.TrackProgressionEvent(ProgressionStatus.Start, Level + LevelId(), 0);
        _trackGameplayTime = true;
        _currentGameplayTime = 0f;
    }

    public override void OnWinEnter() => Finish(ProgressionStatus.Complete, "LevelDuration:Completed:");

    public override void OnLoseEnter() => Finish(ProgressionStatus.Fail, "LevelDuration:Failed:");

    private void Finish(ProgressionStatus status, string durationEvent)
    {
        _trackGameplayTime = false;
        var id = LevelId();
        PublisherSdk.Instance.TrackProgressionEvent(status, Level + id, 0);
        PublisherSdk.Instance.TrackDesignEvent(durationEvent + Level + id, MathEx.RoundToEven(_currentGameplayTime));
    }

    /// <summary>The level number with at least three digits: 0 → "000", 1234 → "1234".</summary>
    public static string LevelId(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    private static string LevelId() => LevelId(GameManager.Instance?.CurrentLevel ?? 0);
}
