using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// Keeps the sandbox HUD moving: embers come in every second and the evolve gauge tweens to its new fill each
/// time the count changes; a radial timer runs down and the burst counter follows the tower.
/// </summary>
public sealed class HudDriver : Behaviour
{
    public Image? Gauge;
    public Image? Timer;
    public TextLabel? TimerText;
    public TextLabel? Counter;
    public TextLabel? Bursts;
    public BoxTower? Tower;
    public float TimerSeconds = 15f;

    /// <summary>Seconds between ember gains, and embers per gain.</summary>
    public float EmberInterval = 1f;
    public int EmbersPerGain = 9;

    /// <summary>Embers that fill the gauge once (then it starts again, as an evolve does).</summary>
    public int EmbersPerEvolve = 72;
    public float GaugeTweenSeconds = 0.45f;

    private int _shownSeconds = -1;
    private int _shownEmbers = -1;
    private int _shownBursts = -1;
    private Func<float>? _readFill;
    private Action<float>? _writeFill;
    private Tween _gaugeTween;

    /// <summary>The embers shown on the counter.</summary>
    public int Embers => Math.Max(_shownEmbers, 0);

    /// <summary>Where the gauge's current tween ends.</summary>
    public float GaugeTarget { get; private set; }

    protected override void OnStart()
    {
        // Made once, so starting a tween allocates nothing of ours.
        _readFill = () => Gauge.IsAlive() ? Gauge!.FillAmount : 0f;
        _writeFill = v =>
        {
            if (Gauge.IsAlive())
            {
                Gauge!.FillAmount = v;
            }
        };
        if (Gauge.IsAlive())
        {
            Gauge!.FillAmount = 0f;
        }
    }

    protected override void OnUpdate()
    {
        var t = Time.GameTime;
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

        var embers = (int)(t / EmberInterval) * EmbersPerGain;
        if (embers != _shownEmbers)
        {
            _shownEmbers = embers;
            if (Counter.IsAlive())
            {
                Counter!.Text = "Embers " + embers.ToString(CultureInfo.InvariantCulture);
            }

            TweenGauge(embers);
        }

        var bursts = Tower.IsAlive() ? Tower!.Bursts : 0;
        if (bursts != _shownBursts && Bursts.IsAlive())
        {
            _shownBursts = bursts;
            Bursts!.Text = "Towers burst " + bursts.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void TweenGauge(int embers)
    {
        if (!Gauge.IsAlive() || _readFill is null || _writeFill is null)
        {
            return;
        }

        var perEvolve = Math.Max(EmbersPerEvolve, 1);
        var target = embers % perEvolve / (float)perEvolve;
        var full = embers > 0 && embers % perEvolve == 0;
        _gaugeTween.Kill();
        if (full)
        {
            target = 1f;
        }
        else if (target < Gauge!.FillAmount)
        {
            // A new form: the gauge starts again from empty.
            Gauge!.FillAmount = 0f;
        }

        GaugeTarget = target;
        _gaugeTween = Tween.FillAmount(_readFill, _writeFill, target, GaugeTweenSeconds).SetEase(Ease.OutQuad).SetLink(Gauge);
    }
}
