using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>
/// The win screen's score: the base score next to a multiplier counting up from 0, then the final score
/// stored. The label's authored text is the format ({0} base score, {1} multiplier).
/// </summary>
public class UIScoreCalculation : Behaviour, IPreparedAtLoad
{
    private const string AnimateScoreName = nameof(AnimateScore);
    private const float StartDelay = 0.5f;
    private const float CountDuration = 0.5f;
    private const int KeptTexts = 64;

    [NonSerialized]
    private string _format = "{0} x {1}";

    public TextLabel? text;

    public IntScriptableData? multiplier;

    public IntScriptableData? finalScore;

    [NonSerialized]
    private bool _formatRead;

    [NonSerialized]
    private Tween _count;

    [NonSerialized]
    private readonly Action<int> _onStep;

    [NonSerialized]
    private readonly Action _onDone;

    // The count calls back every frame, mostly with the value already shown: format only on a change.
    [NonSerialized]
    private int _shownMultiplier = int.MinValue;

    [NonSerialized]
    private int _shownBase = int.MinValue;

    [NonSerialized]
    private readonly string?[] _texts = new string?[KeptTexts];

    [NonSerialized]
    private int _textsBase = int.MinValue;

    public UIScoreCalculation()
    {
        _onStep = Show;
        _onDone = StoreFinalScore;
    }

    protected override void OnCreate() => ReadFormat();

    /// <summary>
    /// Readies the win screen's first showing at level load: the delayed count's binding and every text the
    /// count can show for the current base score.
    /// </summary>
    public void PrepareAtLoad()
    {
        PrepareSchedule(AnimateScoreName);
        ReadFormat();
        var baseScore = BaseScore();
        for (var shown = 0; shown < KeptTexts; shown++)
        {
            try
            {
                _ = Formatted(baseScore, shown);
            }
            catch (FormatException)
            {
                // Reported when shown, as before.
                return;
            }
        }
    }

    // Once only: the label shows formatted scores after its first showing.
    private void ReadFormat()
    {
        if (_formatRead)
        {
            return;
        }

        _formatRead = true;
        if (text is not null && text.Text.Length > 0)
        {
            _format = text.Text;
        }
    }

    protected override void OnEnable()
    {
        _shownMultiplier = int.MinValue;
        Show(0);
        Schedule(AnimateScoreName, StartDelay);
    }

    protected override void OnDisable() => CancelScheduled(AnimateScoreName);

    public void AnimateScore()
    {
        if (finalScore is not null)
        {
            finalScore.Value = 0;
        }

        // One count at a time: a count still running from an earlier enabling would fight over the label.
        _count.Kill();
        int target = Multiplier();
        _count = Tween.Int(0, target, CountDuration, _onStep).SetLink(SceneObject).OnComplete(_onDone);
    }

    private void StoreFinalScore()
    {
        if (finalScore is not null)
        {
            finalScore.Value = Total(Multiplier());
        }
    }

    private void Show(int multiplierShown)
    {
        if (text is null)
        {
            return;
        }

        int baseScore = BaseScore();
        if (multiplierShown == _shownMultiplier && baseScore == _shownBase)
        {
            return;
        }

        _shownMultiplier = multiplierShown;
        _shownBase = baseScore;
        try
        {
            text.Text = Formatted(baseScore, multiplierShown);
        }
        catch (FormatException)
        {
            Log.Error("{0} on {1}: bad format \"{2}\"", nameof(UIScoreCalculation), SceneObject.Name, _format);
        }
    }

    // Each text the count shows is made once and kept, for this base score, so a later win makes none.
    private string Formatted(int baseScore, int multiplierShown)
    {
        if (multiplierShown < 0 || multiplierShown >= KeptTexts)
        {
            return string.Format(CultureInfo.InvariantCulture, _format, baseScore, multiplierShown);
        }

        if (baseScore != _textsBase)
        {
            Array.Clear(_texts);
            _textsBase = baseScore;
        }

        return _texts[multiplierShown] ??= string.Format(CultureInfo.InvariantCulture, _format, baseScore, multiplierShown);
    }

    /// <summary>The total stored for a count that ends at <paramref name="multiplier"/>.</summary>
    public static int Total(int multiplier) => unchecked(BaseScore() * multiplier);

    private int Multiplier() => multiplier is not null && multiplier.TryGetValue(out var m) ? m : 0;

    private static int BaseScore() => GameParams.Instance?.BaseScoreValue ?? 0;
}
