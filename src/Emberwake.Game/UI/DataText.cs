using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>
/// A text label that shows one data-bank value through <see cref="Format"/> and follows its changes, counting
/// toward a new value when <see cref="animate"/> is set. Bound from creation to destruction, so a hidden
/// label keeps up.
/// </summary>
public abstract class DataText<TData, TAccessor, TValue> : Behaviour, IPreparedAtLoad
    where TData : ScriptableData<TValue>
    where TAccessor : DataAccessor<TValue>
{
    /// <summary>Set before the first frame; changes before it are shown at once.</summary>
    [NonSerialized]
    public bool HasStarted;

    /// <summary>The running count, if any.</summary>
    [NonSerialized]
    public Tween Tw;

    /// <summary>The value shown.</summary>
    [NonSerialized]
    public TValue CurrentValue = default!;

    /// <summary>The label written to; the component's own label when empty.</summary>
    public TextLabel? Text;

    /// <summary>Composite format with {0} for the value; the label's own text when the label is found.</summary>
    public string? Format;

    public DataMode mode = DataMode.Bank;

    public TData? data;

    /// <summary>Used in <see cref="DataMode.Accessor"/>; an empty key counts as absent.</summary>
    public TAccessor? accessor;

    public bool animate;

    public float animateDuration;

    [NonSerialized]
    private readonly Action<TValue> _onValueChanged;

    // The two latest texts with what made them: a screen that shows 0 and then a total each time it opens
    // formats (and boxes) nothing from its second showing on.
    [NonSerialized]
    private ShownText? _recentText;

    [NonSerialized]
    private ShownText? _olderText;

    // Texts made at load for values a later showing may hold (a win's possible totals); a few at most.
    [NonSerialized]
    private readonly List<ShownText> _preparedTexts = [];

    // Made with the component (at load), not at its first showing or use mid-game.
    protected DataText() => _onValueChanged = OnValueChanged;

    private Action<TValue> ValueChangedCallback => _onValueChanged;

    public bool IsBank() => mode == DataMode.Bank;

    public bool IsAccessor() => mode == DataMode.Accessor;

    protected override void OnCreate()
    {
        FindLabel();
        if (mode == DataMode.Bank && data is not null)
        {
            SetData(data);
        }
        else if (mode == DataMode.Accessor && HasKey(accessor))
        {
            SetAccessor(accessor);
        }
    }

    /// <summary>
    /// Makes, while hidden, the text a first showing writes for the value held now (a win screen's total shows
    /// the bank's value when it first opens), so that showing formats nothing.
    /// </summary>
    public void PrepareAtLoad()
    {
        TValue value;
        if (mode == DataMode.Bank)
        {
            if (data is null || !data.TryGetValue(out value))
            {
                return;
            }
        }
        else if (!HasKey(accessor) || !accessor!.TryGetValue(out value))
        {
            return;
        }

        FindLabel();
        if (Text is null)
        {
            return;
        }

        try
        {
            _ = TextOf(ShownValue(value), string.IsNullOrEmpty(Format) ? "{0}" : Format);
        }
        catch (FormatException)
        {
            // Reported when shown.
        }
    }

    /// <summary>
    /// Makes ahead the texts for values this label may show later, when they are known only as a few candidates
    /// (a win's total: the base score times each multiplier). Replaces the last set; values only, as stored.
    /// </summary>
    public void PrepareTexts(IReadOnlyList<TValue> values)
    {
        _preparedTexts.Clear();
        FindLabel();
        if (Text is null || !KeepsTexts)
        {
            return;
        }

        var format = string.IsNullOrEmpty(Format) ? "{0}" : Format;
        foreach (var value in values)
        {
            var shown = ShownValue(value);
            try
            {
                _preparedTexts.Add(new ShownText(shown, format, string.Format(CultureInfo.InvariantCulture, format, shown)));
            }
            catch (FormatException)
            {
                // Reported when shown.
                _preparedTexts.Clear();
                return;
            }
        }
    }

    protected override void OnStart() => HasStarted = true;

    protected override void OnDestroyed() => StopListenValue();

    public void SetData(TData? d)
    {
        Tw.Kill();
        StopListenValue();
        data = d;
        mode = DataMode.Bank;
        accessor = null;
        if (d is null)
        {
            CurrentValue = default!;
            return;
        }

        d.OnValueChange += ValueChangedCallback;
        if (d.TryGetValue(out var value))
        {
            UpdateText(value);
        }
    }

    public void SetAccessor(TAccessor? acc)
    {
        Tw.Kill();
        StopListenValue();
        accessor = acc;
        mode = DataMode.Accessor;
        data = null;
        if (!HasKey(acc))
        {
            CurrentValue = default!;
            return;
        }

        acc!.OnValueChange += ValueChangedCallback;
        if (acc.TryGetValue(out var value))
        {
            UpdateText(value);
        }
        else
        {
            Log.Warning("{0} on {1}: key {2} holds no value yet", GetType().Name, SceneObject.Name, acc.dataKey);
        }
    }

    public virtual void StopListenValue()
    {
        if (data is not null)
        {
            data.OnValueChange -= ValueChangedCallback;
        }

        if (HasKey(accessor))
        {
            accessor!.OnValueChange -= ValueChangedCallback;
        }
    }

    public virtual void OnValueChanged(TValue value)
    {
        Tw.Kill();
        if (HasStarted && animate)
        {
            Tw = CreateAnimateTween(CurrentValue, value, animateDuration).SetLink(SceneObject).OnComplete(ClearTween);
        }
        else
        {
            UpdateText(value);
        }
    }

    public virtual void UpdateText(TValue value)
    {
        FindLabel();
        UpdateCurrentValue(value);
        if (Text is null)
        {
            return;
        }

        try
        {
            // A label without text of its own shows the bare value.
            Text.Text = TextOf(CurrentValue, string.IsNullOrEmpty(Format) ? "{0}" : Format);
        }
        catch (FormatException)
        {
            Log.Error("{0} on {1}: bad format \"{2}\"", GetType().Name, SceneObject.Name, Format);
        }
    }

    /// <summary>The count from the shown value to a new one; each step goes through <see cref="UpdateText"/>.</summary>
    protected abstract Tween CreateAnimateTween(TValue start, TValue end, float duration);

    protected virtual void UpdateCurrentValue(TValue value) => CurrentValue = ShownValue(value);

    /// <summary>What the label shows for a stored value.</summary>
    protected virtual TValue ShownValue(TValue value) => value;

    private void ClearTween() => Tw = default;

    private string TextOf(TValue value, string format)
    {
        if (!KeepsTexts)
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }

        if (_recentText is { } recent && recent.Shows(value, format))
        {
            return recent.Text;
        }

        if (_olderText is { } older && older.Shows(value, format))
        {
            (_recentText, _olderText) = (_olderText, _recentText);
            return older.Text;
        }

        var text = PreparedText(value, format) ?? string.Format(CultureInfo.InvariantCulture, format, value);
        _olderText = _recentText;
        _recentText = new ShownText(value, format, text);
        return text;
    }

    // Kept only for values whose equal ones always print alike (a float's -0 equals 0 but prints "-0").
    private static bool KeepsTexts =>
        typeof(TValue) == typeof(int) || typeof(TValue) == typeof(long) || typeof(TValue) == typeof(bool) || typeof(TValue) == typeof(string);

    private string? PreparedText(TValue value, string format)
    {
        foreach (var prepared in _preparedTexts)
        {
            if (prepared.Shows(value, format))
            {
                return prepared.Text;
            }
        }

        return null;
    }

    private readonly record struct ShownText(TValue Value, string Format, string Text)
    {
        public bool Shows(TValue value, string format) =>
            ReferenceEquals(Format, format) && EqualityComparer<TValue>.Default.Equals(Value, value);
    }

    private void FindLabel()
    {
        if (Text is not null)
        {
            Format ??= Text.Text;
            return;
        }

        Text = GetComponent<TextLabel>();
        if (Text is not null)
        {
            Format = Text.Text;
        }
    }

    private static bool HasKey(TAccessor? acc) => acc is not null && !string.IsNullOrEmpty(acc.dataKey);
}
