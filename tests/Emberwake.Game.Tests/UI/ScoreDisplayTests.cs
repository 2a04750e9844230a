/*
 * Covers two displays of the end of a level: the score that counts up to its multiplier, and the
 * countdown timer. The score waits half a second after being enabled, then reads the multiplier as
 * its target, counts up to it and finally stores base score times multiplier. The tests change the
 * multiplier between these moments to tell them apart, so their frame counts matter. The timer
 * tests check the text format and that the text keeps up even when the timer is hidden.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;
using Emberwake.Game.Tests.Flow;
using Emberwake.Game.UI;

namespace Emberwake.Game.Tests.UI;

public sealed class ScoreDisplayTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly IntScriptableData _multiplier = UIRig.Value<IntScriptableData>("Multiplier");
    private readonly IntScriptableData _finalScore = UIRig.Value<IntScriptableData>("FinalScore");

    /// <summary>
    /// Sets the base score to 100, so a stored result of 300 reveals that a multiplier of 3 was
    /// used.
    /// </summary>
    public ScoreDisplayTests()
    {
        var parameters = DataAsset.Create<GameParams>("GameParams");
        parameters.baseScoreValue = 100;
        parameters.Init();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Hundredths are cut off and not rounded, so 9.876 gives 87. Only the seconds within the
    /// minute are shown, so 75.25 gives 15:25. Values below zero and NaN show as zero.
    /// </summary>
    [Theory]
    [InlineData(9.876f, "09:87")]
    [InlineData(61.5f, "01:50")]
    [InlineData(75.25f, "15:25")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")] // the countdown's last frame goes just below zero
    [InlineData(float.NaN, "00:00")]
    public void The_timer_shows_seconds_and_hundredths(float seconds, string expected) =>
        Assert.Equal(expected, UITimer.Format(seconds));

    /// <summary>
    /// The label's text is the format: the first place takes the base score and the second the
    /// running multiplier.
    /// </summary>
    private UIScoreCalculation Score() => UIRig.Attach<UIScoreCalculation>(s =>
    {
        s.text = s.GetComponent<TextLabel>();
        s.multiplier = _multiplier;
        s.finalScore = _finalScore;
    }, "{0} x{1}");

    [Fact]
    public void The_score_counts_to_the_multiplier_read_at_its_start_and_stores_the_one_at_its_end()
    {
        _multiplier.Value = 5;
        // A value no count would produce, so the 0 found below must have been written when the
        // count began.
        _finalScore.Value = 77;
        var score = Score();
        var label = score.text!;
        Assert.Equal("100 x0", label.Text);

        _rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, _finalScore.Value);
        // Changed after the count has taken 5 as its target: the label still ends on x5, while the
        // stored score is 100 * 3 = 300.
        _multiplier.Value = 3;
        _rig.Host.Step(10);
        Assert.Matches("^100 x[0-5]$", label.Text);
        _rig.Host.StepSeconds(0.5f);

        Assert.Equal("100 x5", label.Text);
        Assert.Equal(300, _finalScore.Value);
    }

    [Fact]
    public void Readied_at_each_level_load_the_score_keeps_its_authored_format()
    {
        // The warm-up readies the screen before its first showing and again at every later load, when the
        // label shows a score rather than its authored format.
        _multiplier.Value = 2;
        var so = new SceneObject("Score");
        so.SetActive(false);
        so.AddComponent<TextLabel>().Text = "{0} x{1}";
        var score = so.AddComponent<UIScoreCalculation>();
        score.text = score.GetComponent<TextLabel>();
        score.multiplier = _multiplier;
        score.finalScore = _finalScore;
        score.PrepareAtLoad();
        so.SetActive(true);
        Assert.Equal("100 x0", score.text!.Text);
        _rig.Host.StepSeconds(1.5f);
        Assert.Equal("100 x2", score.text.Text);

        so.SetActive(false);
        // The label now reads "100 x2". Were this taken as the format, it would have no places to
        // fill and the next showing could not reach x3.
        score.PrepareAtLoad();
        _multiplier.Value = 3;
        so.SetActive(true);
        _rig.Host.StepSeconds(1.5f);

        Assert.Equal("100 x3", score.text.Text);
        Assert.Equal(300, _finalScore.Value);
    }

    [Fact]
    public void A_disable_before_the_start_cancels_the_count_and_each_enable_schedules_one()
    {
        _multiplier.Value = 2;
        _finalScore.Value = 9;
        var score = Score();
        // These 10 frames and the 20 below make 30, or half a second since the first enable. A
        // surviving first count would have begun by then and overwritten the 9.
        _rig.Host.Step(10);
        score.Enabled = false;
        score.Enabled = true;
        _rig.Host.Step(20);
        Assert.Equal(9, _finalScore.Value); // the first count was cancelled; the second waits a full 0.5 s
        _rig.Host.StepSeconds(1f);
        // By now the second count has run to its end: 100 * 2.
        Assert.Equal(200, _finalScore.Value);
    }
}

public sealed class UITimerTests : IDisposable
{
    private readonly MiniMain _main = new();

    public void Dispose() => _main.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_timer_is_shown_as_the_parameters_say_and_its_text_follows_while_hidden(bool show)
    {
        _main.Params.showEndSequenceTimer = show;
        var timeLeft = DataAsset.Create<FloatScriptableData>("TimeLeft");
        timeLeft.Enable();
        var timer = UIRig.Attach<UITimer>(t =>
        {
            t.timeLeft = timeLeft;
            t.text = t.GetComponent<TextLabel>();
        });

        // Beginning the end sequence is what applies the setting and shows or hides the timer, so
        // the parameter has to be set before it.
        _main.Manager.OnBeginEndSequence();
        timeLeft.Value = 75.25f;

        Assert.Equal(show, timer.SceneObject.ActiveSelf);
        // Checked for the hidden case too, so the timer's listening cannot depend on its object
        // being active.
        Assert.Equal("15:25", timer.text!.Text);
    }
}
