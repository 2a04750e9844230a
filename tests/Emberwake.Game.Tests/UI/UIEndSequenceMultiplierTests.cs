/*
 * Checks the bar that turns destruction progress into a score multiplier and a moving fill.
 * Reported progress sets the multiplier at once, while the fill needs some frames to catch up, so
 * only the fill checks step the host. Beginning an end sequence resets both for a new fight.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Tests.Flow;
using Emberwake.Game.UI;
using static Emberwake.Game.UI.UIEndSequenceMultiplier;

namespace Emberwake.Game.Tests.UI;

public sealed class UIEndSequenceMultiplierTests : IDisposable
{
    private readonly MiniMain _main = new();
    private readonly IntScriptableData _multiplier = UIRig.Value<IntScriptableData>("Multiplier");

    public void Dispose() => _main.Dispose();

    private UIEndSequenceMultiplier Bar(Image fill) => UIRig.Attach<UIEndSequenceMultiplier>(m =>
    {
        // The thresholds are deliberately out of order, so taking the first or last match in the
        // list would give wrong answers.
        m.multipliers = [new MultiplierData(0.5f, 3), new MultiplierData(0.25f, 2), new MultiplierData(0.75f, 5)];
        m.fillImage = fill;
        m.multiplier = _multiplier;
    });

    /// <summary>
    /// Reaching a threshold exactly counts, so 0.25 gives 2. Progress of 0.6 passes 0.25 and 0.5
    /// and takes the higher one's 3, while 0.1 passes none and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.25f, 2)]
    [InlineData(0.6f, 3)]
    [InlineData(1f, 5)]
    public void The_highest_threshold_reached_chooses_the_multiplier(float progress, int expected)
    {
        var bar = Bar(new SceneObject("Fill").AddComponent<Image>());
        // No threshold yields -1, so the expected 0 must really have been written.
        _multiplier.Value = -1;
        bar.OnDestructionProgressChanged(progress);
        Assert.Equal(expected, _multiplier.Value);
    }

    [Fact]
    public void A_second_progress_fills_on_from_where_the_first_left_the_bar()
    {
        var fill = new SceneObject("Fill").AddComponent<Image>();
        fill.FillAmount = 0f;
        var bar = Bar(fill);
        bar.OnDestructionProgressChanged(0.5f);
        _main.Host.Step(5);
        float between = fill.FillAmount;
        // Strictly between 0 and 0.5, so the second progress arrives while the first fill is still
        // moving.
        Assert.InRange(between, 0.01f, 0.49f);

        bar.OnDestructionProgressChanged(1f);
        _main.Host.Step(1);
        Assert.InRange(fill.FillAmount, between, 1f);
        _main.Host.StepSeconds(0.25f);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void Each_fight_starts_on_the_multiplier_of_no_destruction_even_when_the_progress_never_changes()
    {
        var fill = new SceneObject("Fill").AddComponent<Image>();
        var bar = UIRig.Attach<UIEndSequenceMultiplier>(m =>
        {
            // The entry at threshold 0 makes 1 the multiplier for no destruction, in place of the
            // 0 that applies when no entry matches.
            m.multipliers = [new MultiplierData(0.25f, 2), new MultiplierData(0f, 1), new MultiplierData(0.5f, 3)];
            m.fillImage = fill;
            m.multiplier = _multiplier;
        });

        // The first fight: nothing destroyed, so the progress stays at the bank's 0 and is never heard.
        _main.Manager.OnBeginEndSequence();
        Assert.Equal(1, _multiplier.Value);

        bar.OnDestructionProgressChanged(0.6f);
        // Only a few frames, so that the old fill is still under way when the next fight begins.
        _main.Host.Step(5);
        Assert.Equal(3, _multiplier.Value);

        // The next level's fight shows an empty bar and scores x1 until a threshold is passed.
        _main.Manager.OnBeginEndSequence();
        // Half a second would let a leftover fill reach 0.6, so an empty bar shows that it was
        // stopped.
        _main.Host.StepSeconds(0.5f);
        Assert.Equal(1, _multiplier.Value);
        Assert.Equal(0f, fill.FillAmount);
    }
}
