/*
 * Checks the life bar's two fills: the front one moves as soon as life changes, and the trailing
 * one waits 0.25 seconds before it follows. The constructor leaves both full and at rest, so each
 * test can time its hits in frames from there.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;
using Emberwake.Game.UI;

namespace Emberwake.Game.Tests.UI;

public sealed class UILifeBarTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the rig exists before the images below are
    /// created.
    /// </summary>
    private readonly UIRig _rig = new();
    private readonly Health _health;
    private readonly Image _front = new SceneObject("Front").AddComponent<Image>();
    private readonly Image _trail = new SceneObject("Trail").AddComponent<Image>();
    private readonly UILifeBar _bar;

    public UILifeBarTests()
    {
        var so = new SceneObject("Dragon");
        // Inactive until the amount is set, so that the life is first enabled with 100 points.
        so.SetActive(false);
        _health = so.AddComponent<Health>();
        _health.amount = 100;
        so.SetActive(true);
        _bar = UIRig.Attach<UILifeBar>(b =>
        {
            b.health = _health;
            b.lifeFill = _front;
            b.delayedLifeFill = _trail;
        });
        _rig.Host.StepSeconds(1f);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_front_fill_follows_the_hit_and_the_trailing_fill_waits_then_follows()
    {
        _health.Current = 60;
        _rig.Host.StepSeconds(0.25f);
        Assert.Equal(0.6f, _front.FillAmount, 4);
        Assert.Equal(1f, _trail.FillAmount);

        _rig.Host.StepSeconds(0.25f);
        Assert.Equal(0.6f, _trail.FillAmount, 4);
    }

    [Fact]
    public void A_second_hit_during_the_wait_restarts_both_and_the_wait()
    {
        _health.Current = 60;
        _rig.Host.Step(6);
        _health.Current = 40;
        // Twenty frames after the first hit its own wait of 15 would be over, but only 14 have
        // passed since the second.
        _rig.Host.Step(14);
        Assert.Equal(1f, _trail.FillAmount); // a fresh 0.25 s wait from the second hit
        _rig.Host.Step(16);
        Assert.Equal(0.4f, _front.FillAmount, 4);
        Assert.Equal(0.4f, _trail.FillAmount, 4);
    }

    [Fact]
    public void Rebinding_leaves_the_old_life_alone()
    {
        var other = new SceneObject("Other").AddComponent<Health>();
        other.Amount = 4;
        _bar.SetHealth(other);
        other.Current = 1;
        _rig.Host.StepSeconds(1f);
        // Refilling the old life would drive both fills to 1 if the bar still listened to it. They
        // must stay at 1 / 4 of the new one.
        _health.Current = 100;
        _rig.Host.StepSeconds(1f);
        Assert.Equal(0.25f, _front.FillAmount, 4);
        Assert.Equal(0.25f, _trail.FillAmount, 4);
    }
}
