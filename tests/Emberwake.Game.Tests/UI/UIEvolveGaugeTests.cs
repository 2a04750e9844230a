/*
 * Checks that the evolution gauge eases its fill towards each new progress value while enabled,
 * and jumps straight to the current one when it is enabled. The constructor binds the gauge to a
 * shared progress value of 0.1 and steps one frame, so every test begins with a gauge at rest.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.UI;

namespace Emberwake.Game.Tests.UI;

public sealed class UIEvolveGaugeTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly FloatScriptableData _progress = UIRig.Value<FloatScriptableData>("Progress", p => p.m_editorValue = 0.1f);
    private readonly UIEvolveGauge _gauge;
    private readonly Image _fill;

    public UIEvolveGaugeTests()
    {
        _fill = new SceneObject("Fill").AddComponent<Image>();
        _gauge = UIRig.Attach<UIEvolveGauge>(g =>
        {
            g.fill = _fill;
            g.playerCurrentEvolutionProgress = _progress;
        });
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_second_value_takes_over_the_fill_from_where_it_stands()
    {
        Assert.Equal(0.1f, _fill.FillAmount);
        _progress.Value = 0.3f;
        _rig.Host.Step(6);
        float between = _fill.FillAmount;
        Assert.InRange(between, 0.11f, 0.29f);

        _progress.Value = 0.8f;
        // Writing the value alone does not move the fill: the new movement starts from the present
        // amount and advances with the next frame.
        Assert.Equal(between, _fill.FillAmount);
        _rig.Host.Step();
        Assert.InRange(_fill.FillAmount, between, 0.8f);
        _rig.Host.StepSeconds(0.25f);
        Assert.Equal(0.8f, _fill.FillAmount);
    }

    [Fact]
    public void Enabling_shows_the_current_progress_at_once()
    {
        _gauge.Enabled = false;
        _progress.Value = 0.6f;
        // While disabled the gauge does not follow the change and keeps its old amount.
        Assert.Equal(0.1f, _fill.FillAmount);

        _gauge.Enabled = true;
        Assert.Equal(0.6f, _fill.FillAmount);
        // Half a second more shows that enabling left no movement running that would pull the fill
        // away.
        _rig.Host.Step(30);
        Assert.Equal(0.6f, _fill.FillAmount);
    }
}
