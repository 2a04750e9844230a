using Emberwake.Engine;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Game.UI;

/// <summary>
/// A life bar with two fills: the front one follows the life, the trailing one follows after
/// <see cref="delay"/>, so a hit leaves a short band. Every write of the life restarts both, from where
/// they stand.
/// </summary>
public class UILifeBar : Behaviour, IPreparedAtLoad
{
    [NonSerialized]
    private Tween _tw;

    [NonSerialized]
    private Tween _delayTw;

    /// <summary>The life shown; may be empty until <see cref="SetHealth"/>.</summary>
    public Health? health;

    public Image? lifeFill;

    public Image? delayedLifeFill;

    public float delay = 0.25f;

    public float fillDuration = 0.25f;

    public Ease fillEase = Ease.InBack;

    [NonSerialized]
    private readonly Action<Health> _onLifeChanged;

    // Made with the component (at load), not at its first showing or use mid-game.
    public UILifeBar() => _onLifeChanged = OnLifeChanged;

    private Action<Health> LifeChangedCallback => _onLifeChanged;

    /// <summary>Room in the life's event for this bar's listener, which it adds when first shown.</summary>
    public void PrepareAtLoad() => health?.onChanged.ReserveListeners(1);

    protected override void OnCreate()
    {
        if (health is not null)
        {
            SetHealth(health);
        }
    }

    protected override void OnDestroyed()
    {
        if (health.IsAlive())
        {
            health!.onChanged.RemoveListener(LifeChangedCallback);
        }
    }

    public void SetHealth(Health? h)
    {
        if (health.IsAlive())
        {
            health!.onChanged.RemoveListener(LifeChangedCallback);
        }

        health = h;
        if (h is null)
        {
            return;
        }

        h.onChanged.AddListener(LifeChangedCallback);
        OnLifeChanged(h);
    }

    private void OnLifeChanged(Health h)
    {
        _tw.Kill();
        _delayTw.Kill();
        float target = h.Percentage;
        if (lifeFill is not null)
        {
            _tw = lifeFill.TweenFillAmount(target, fillDuration).SetEase(fillEase);
        }

        if (delayedLifeFill is not null)
        {
            _delayTw = delayedLifeFill.TweenFillAmount(target, fillDuration).SetEase(fillEase).SetDelay(delay);
        }
    }
}
