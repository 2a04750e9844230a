using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>Reports each level's start, completion or failure and its play time to the publisher SDK.</summary>
public sealed class AnalyticsManager : GameListener
{
    public const string Level = "Level_";

    private bool _trackGameplayTime;

    // Summed in double: frame steps of 1/60 s summed in float fall short (210 of them make 3.4999998 s, which
    // would round to 3 rather than 4), and the error grows with the length of the play.
    private double _currentGameplayTime;

    // The level's event names, made when its play starts so that its end makes no strings.
    private int _namedLevel = -1;
    private string _levelName = "";
    private string _completedName = "";
    private string _failedName = "";

    public float CurrentGameplayTime => (float)_currentGameplayTime;

    /// <summary>
    /// The value of the duration event: the play time taken to the millisecond (which absorbs what is left of
    /// the frame steps' own rounding), then to the nearest whole second, halves to the even neighbour.
    /// </summary>
    public static float ReportedSeconds(double playTime) =>
        (float)Math.Round(Math.Round(playTime, 3, MidpointRounding.AwayFromZero), MidpointRounding.ToEven);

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
        PublisherSdk.Instance.TrackProgressionEvent(ProgressionStatus.Start, LevelName(), 0);
        _trackGameplayTime = true;
        _currentGameplayTime = 0.0;
    }

    public override void OnWinEnter() => Finish(ProgressionStatus.Complete, win: true);

    public override void OnLoseEnter() => Finish(ProgressionStatus.Fail, win: false);

    private void Finish(ProgressionStatus status, bool win)
    {
        _trackGameplayTime = false;
        PublisherSdk.Instance.TrackProgressionEvent(status, LevelName(), 0);
        PublisherSdk.Instance.TrackDesignEvent(win ? _completedName : _failedName, ReportedSeconds(_currentGameplayTime));
    }

    /// <summary>"Level_" and the current level's id; names its duration events too when the level changed.</summary>
    private string LevelName()
    {
        var level = GameManager.Instance?.CurrentLevel ?? 0;
        if (level != _namedLevel)
        {
            _namedLevel = level;
            _levelName = Level + LevelId(level);
            _completedName = "LevelDuration:Completed:" + _levelName;
            _failedName = "LevelDuration:Failed:" + _levelName;
        }

        return _levelName;
    }

    /// <summary>The level number with at least three digits: 0 → "000", 1234 → "1234".</summary>
    public static string LevelId(int level) => level.ToString("000", CultureInfo.InvariantCulture);
}
