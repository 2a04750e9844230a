using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>Keeps the sandbox HUD moving: a filling gauge, a radial timer and counters that count up.</summary>
public sealed class HudDriver : Behaviour
{
    public Image? Gauge;
    public Image? Timer;
    public TextLabel? TimerText;
    public TextLabel? Counter;
    public TextLabel? Bursts;
    public BoxTower? Tower;
    public float GaugeSeconds = 8f;
    public float TimerSeconds = 15f;

    private int _shownSeconds = -1;
    private int _shownEmbers = -1;
    private int _shownBursts = -1;

    protected override void OnUpdate()
    {
        var t = Time.GameTime;
        if (Gauge.IsAlive())
        {
            Gauge!.FillAmount = MathEx.Repeat(t, GaugeSeconds) / GaugeSeconds;
        }

        var left = TimerSeconds - MathEx.Repeat(t, TimerSeconds);
        if (Timer.IsAlive())
        {
            Timer!.FillAmount = left / TimerSeconds;
        }

        // Texts change only when their number does, so a steady frame makes no new strings.
        var seconds = (int)MathF.Ceiling(left);
        if (seconds != _shownSeconds && TimerText.IsAlive())
        {
            _shownSeconds = seconds;
            TimerText!.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }

        var embers = (int)(t * 7f);
        if (embers != _shownEmbers && Counter.IsAlive())
        {
            _shownEmbers = embers;
            Counter!.Text = "Embers " + embers.ToString(CultureInfo.InvariantCulture);
        }

        var bursts = Tower.IsAlive() ? Tower!.Bursts : 0;
        if (bursts != _shownBursts && Bursts.IsAlive())
        {
            _shownBursts = bursts;
            Bursts!.Text = "Towers burst " + bursts.ToString(CultureInfo.InvariantCulture);
        }
    }
}
