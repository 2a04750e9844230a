using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>
/// The arena's destruction bar: fills toward the destruction progress and picks the score multiplier of the
/// highest threshold the progress has reached (0 below the lowest).
/// </summary>
/// <remarks>
/// Each fight starts from an empty bar and the multiplier of no destruction. The progress value is only
/// heard when it changes, and a fight that starts at the progress the last one left (0 on the first level)
/// would otherwise keep the multiplier of an earlier fight, or the bank's 0, and score a win as nothing.
/// </remarks>
public class UIEndSequenceMultiplier : GameListener
{
    /// <summary>One row of the threshold table.</summary>
    [Serializable]
    public sealed class MultiplierData
    {
        /// <summary>Progress threshold, 0 to 1.</summary>
        public float fillAmount;

        public int multiplier;

        public MultiplierData()
        {
        }

        public MultiplierData(float fillAmount, int multiplier)
        {
            this.fillAmount = fillAmount;
            this.multiplier = multiplier;
        }
    }

    private const float FillDuration = 0.25f;

    private static readonly Comparison<MultiplierData> s_highestFirst;

    [NonSerialized]
    private Tween _fillTween;

    /// <summary>The threshold table, sorted highest first when the component is created.</summary>
    public List<MultiplierData> multipliers = [];

    public Image? fillImage;

    /// <summary>The chosen multiplier, shared with the score count-up.</summary>
    public IntScriptableData? multiplier;

    [NonSerialized]
    private readonly Action _onFillDone;

    // Made with the first bar and with each one (at load), not at its first showing mid-game.
    static UIEndSequenceMultiplier() => s_highestFirst = static (a, b) => b.fillAmount.CompareTo(a.fillAmount);

    public UIEndSequenceMultiplier() => _onFillDone = () => _fillTween = default;

    protected override void OnCreate()
    {
        base.OnCreate();
        multipliers.Sort(s_highestFirst);
    }

    public void OnDestructionProgressChanged(float amount)
    {
        _fillTween.Kill();
        if (fillImage is not null)
        {
            _fillTween = fillImage.TweenFillAmount(amount, FillDuration).OnComplete(_onFillDone);
        }

        Choose(amount);
    }

    public override void OnBeginEndSequence()
    {
        base.OnBeginEndSequence();
        _fillTween.Kill();
        _fillTween = default;
        if (fillImage is not null)
        {
            fillImage.FillAmount = 0f;
        }

        Choose(0f);
    }

    private void Choose(float amount)
    {
        int chosen = 0;
        foreach (var row in multipliers)
        {
            if (row is not null && amount >= row.fillAmount)
            {
                chosen = row.multiplier;
                break;
            }
        }

        if (multiplier is not null)
        {
            multiplier.Value = chosen;
        }
    }
}
