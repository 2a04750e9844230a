using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.UI;

/// <summary>A data-bound text for an int value, shown plus <see cref="offset"/>.</summary>
public class IntDataText : DataText<IntScriptableData, IntDataAccessor, int>
{
    /// <summary>Added to every value shown (a 0-based level shown from 1).</summary>
    public int offset;

    /// <summary>Raised with every number shown, offset included.</summary>
    public BindableEvent<int> onValueChanged = new();

    [NonSerialized]
    private readonly Action<float> _step;

    // Made with the component (at load), not at its first showing or use mid-game.
    public IntDataText() => _step = f => UpdateText(MathEx.RoundToEven(f));

    protected override void UpdateCurrentValue(int value)
    {
        CurrentValue = ShownValue(value);
        onValueChanged.Invoke(CurrentValue);
    }

    protected override int ShownValue(int value) => unchecked(value + offset);

    protected override Tween CreateAnimateTween(int start, int end, float duration)
    {
        // The shown number already carries the offset and every step adds it again, so the count starts
        // from the stored value behind the shown one: the label moves from what it shows, never jumps.
        return Tween.Float(unchecked(start - offset), end, duration, _step);
    }
}
