/*
 * Keeps a fill image in step with a stored progress value. While enabled it listens for changes
 * and tweens the image toward each one. Creation and each enabling instead write the stored value
 * at once, so changes missed while disabled appear without easing. Both paths share one tween
 * handle and kill it before they touch the fill.
 */
using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.UI;

/// <summary>The bar of the dragon's progress toward its next form; it eases toward each new value.</summary>
public class UIEvolveGauge : Behaviour
{
    [NonSerialized]
    private Tween _progressTween;

    public Image? fill;

    public float fillDuration = 0.25f;

    /// <summary>The evolution progress, 0 to 1.</summary>
    public FloatScriptableData? playerCurrentEvolutionProgress;

    [NonSerialized]
    private Action<float>? _onProgressChanged;

    [NonSerialized]
    private Action? _onFillDone;

    protected override void OnCreate()
    {
        // Kept in a field so that OnDisable removes the same delegate OnEnable added.
        _onProgressChanged = OnProgressChanged;
        _onFillDone = () => _progressTween = default;
        ShowCurrent();
    }

    protected override void OnEnable()
    {
        if (playerCurrentEvolutionProgress is not null)
        {
            playerCurrentEvolutionProgress.OnValueChange += _onProgressChanged;
        }

        ShowCurrent();
    }

    protected override void OnDisable()
    {
        if (playerCurrentEvolutionProgress is not null)
        {
            playerCurrentEvolutionProgress.OnValueChange -= _onProgressChanged;
        }
    }

    private void OnProgressChanged(float progress)
    {
        _progressTween.Kill();
        if (fill is not null)
        {
            _progressTween = fill.TweenFillAmount(progress, fillDuration).OnComplete(_onFillDone);
        }
    }

    private void ShowCurrent()
    {
        _progressTween.Kill();
        // With no stored value the fill stays as it is.
        if (fill is not null && playerCurrentEvolutionProgress is not null
            && playerCurrentEvolutionProgress.TryGetValue(out var progress))
        {
            fill.FillAmount = progress;
        }
    }
}
