using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>
/// The arena's time left as seconds and hundredths ("SS:CC"; whole minutes are dropped). The text follows the
/// value even while the timer is hidden; the game parameters decide whether it is shown.
/// </summary>
public class UITimer : GameListener
{
    /// <summary>Seconds left.</summary>
    public FloatScriptableData? timeLeft;

    public TextLabel? text;

    [NonSerialized]
    private readonly Action<float> _onTimeChanged;

    // Made with the component (at load), not at its first showing or use mid-game.
    public UITimer() => _onTimeChanged = OnTimeChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (timeLeft is not null)
        {
            timeLeft.OnValueChange += _onTimeChanged;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (timeLeft is not null)
        {
            timeLeft.OnValueChange -= _onTimeChanged;
        }
    }

    public override void OnBeginEndSequence()
    {
        base.OnBeginEndSequence();
        var parameters = GameParams.Instance;
        SceneObject.SetActive(parameters is not null && parameters.ShowEndSequenceTimer);
    }

    /// <summary>The label text for a time: "09:87" for 9.876 s, "01:50" for 61.5 s, "15:25" for 75.25 s.</summary>
    public static string Format(float seconds)
    {
        // The countdown ends a fraction of a frame below zero; that shows as zero, not as a negative count.
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return "00:00";
        }

        long milliseconds = (long)Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero);
        long s = milliseconds / 1000 % 60;
        long c = milliseconds % 1000 / 10;
        return TimerTexts.Get((int)s, (int)c);
    }

    private void OnTimeChanged(float seconds)
    {
        if (text is not null)
        {
            text.Text = Format(seconds);
        }
    }
}
