using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.UI;

/// <summary>
/// The arena's destruction bar: fills toward the destruction progress and picks the score multiplier of the
/// highest threshold the progress has reached (0 below the lowest).
/// </summary>
public class UIEndSequenceMultiplier : Behaviour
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

    private static readonly Comparison<MultiplierData> s_highestFirst = static (a, b) => b.fillAmount.CompareTo(a.fillAmount);

    [NonSerialized]
    private Tween _fillTween;

    /// <summary>The threshold table, sorted highest first when the component is created.</summary>
    public List<MultiplierData> multipliers = [];

    public Image? fillImage;

    /// <summary>The chosen multiplier, shared with the score count-up.</summary>
    public IntScriptableData? multiplier;

    [NonSerialized]
    private Action? _onFillDone;

    protected override void OnCreate()
    {
        _onFillDone = () => _fillTween = default;
        multipliers.Sort(s_highestFirst);
    }

    public void OnDestructionProgressChanged(float amount)
    {
        _fillTween.Kill();
        if (fillImage is not null)
        {
            _fillTween = fillImage.TweenFillAmount(amount, FillDuration).OnComplete(_onFillDone);
        }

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
