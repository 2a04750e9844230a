/*
 * Steps a TweenSystem by hand, without frames, to pin down timing, callbacks, handles and value
 * kinds. Building the EngineHost comes first, and the static Tween calls then register with its
 * system, which Run advances by fixed scaled and unscaled deltas. xUnit builds a new instance of
 * the class for each test, so tweens do not carry over. Tests capture local variables as tween
 * targets and count callbacks to see what an update did.
 */
using System.Numerics;
using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.Tests.Tweening;

public class TweenTests
{
    // Steps of 1/8 s are exact in binary, so elapsed times and eased values compare exactly.
    private const float Step = 0.125f;

    private readonly TweenSystem _tweens = new EngineHost().Tweens;

    /// <summary>
    /// Advances both clocks by the same step unless told otherwise; 4 steps make 0.5 s and 8 make 1
    /// s.
    /// </summary>
    private void Run(int steps, float scaled = Step, float unscaled = Step)
    {
        for (var i = 0; i < steps; i++) _tweens.Update(scaled, unscaled);
    }

    [Fact]
    public void Float_tween_eases_out_quad_by_default_and_ends_exactly_on_the_end_value()
    {
        var value = 2f;
        int updates = 0, completions = 0;
        var tween = Tween.To(() => value, v => value = v, 0.3f, 1f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);

        Run(4);
        // Half time eases to 0.75: 2 - 1.7 * 0.75 = 0.725.
        Assert.Equal(2f + (0.3f - 2f) * 0.75f, value, 1e-6f);
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, tween.Elapsed);

        Run(4);
        Assert.Equal(0.3f, value);
        Assert.False(tween.IsActive);
        // Eight steps give eight update callbacks, so the finishing step reports an update as well
        // as the completion.
        Assert.Equal((8, 1), (updates, completions));

        Run(4);
        Assert.Equal((8, 1), (updates, completions));
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Kill_without_completing_keeps_the_value_and_skips_the_callback_and_kill_with_completing_jumps_to_the_end()
    {
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0, bUpdates = 0;
        var first = Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var second = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => bUpdates++).OnComplete(() => bDone++);
        Run(2);

        first.Kill();
        // Completing by Kill writes the end value and raises one more update before the completion
        // callback counts.
        second.Kill(complete: true);
        // Both handles are dead by now, so these calls change nothing; otherwise a would jump from
        // 0.25 to 1 and second would complete twice.
        first.Kill(complete: true);
        second.Kill(complete: true);
        Run(10);

        Assert.Equal((0.25f, 0), (a, aDone));
        // Three updates are two from Run and one from the completing Kill.
        Assert.Equal((1f, 1, 3), (b, bDone, bUpdates));
        Assert.False(first.IsActive || second.IsActive);
    }

    [Fact]
    public void A_tween_restarted_from_the_shown_value_continues_from_where_the_killed_one_stood()
    {
        var fill = 0f;
        var tween = Tween.To(() => fill, v => fill = v, 1f, 1f).SetEase(Ease.Linear);
        Run(4);

        // The fill stands at 0.5 here. The new tween takes that as its start, so half of its
        // second brings 0.25; starting from 1 would give 0.5.
        tween.Kill();
        tween = Tween.To(() => fill, v => fill = v, 0f, 1f).SetEase(Ease.Linear);
        Run(4);

        Assert.Equal(0.25f, fill);
        Run(4);
        Assert.Equal(0f, fill);
    }

    [Fact]
    public void Delay_holds_the_start_value_untouched_and_carries_the_leftover_time()
    {
        var value = 5f;
        var writes = 0;
        var tween = Tween.To(() => value, v => { value = v; writes++; }, 9f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);

        // Two steps use up the 0.25 s delay exactly. With no time left over, the setter is not
        // called, not even with the start value.
        Run(2);
        Assert.Equal((5f, 0), (value, writes));
        Assert.Equal(0f, tween.Elapsed);

        Run(1);
        // One step into the tween is 0.125 / 0.5 = 0.25 of the way from 5 to 9.
        Assert.Equal(6f, value);

        // 0.2 s steps over a 0.25 s delay: the second step leaves 0.15 s of tween time.
        var other = 0f;
        var late = Tween.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        _tweens.Update(0.2f, 0.2f);
        _tweens.Update(0.2f, 0.2f);
        // 0.2 s has no exact binary form, hence the tolerance here.
        Assert.Equal(0.15f, late.Elapsed, 1e-6f);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        // Just the unscaled clock moves, by 4 * 0.125 = 0.5 s.
        Run(4, scaled: 0f, unscaled: Step);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_recycled_tween_that_reuses_its_slot()
    {
        var value = 0f;
        var killed = Tween.To(() => value, v => value = v, 1f, 1f);
        killed.Kill();
        var finished = Tween.To(() => value, v => value = v, 1f, 0.125f);
        Run(1);

        // Both slots are back in the pool; the next two tweens reuse them.
        var liveA = Tween.To(() => value, v => value = v, 2f, 1f);
        var liveB = Tween.To(() => value, v => value = v, 3f, 1f);
        killed.Kill();
        finished.Kill(complete: true);
        // Settings on a stale handle must be dropped as well. If they landed on a live tween, the
        // 5 s delay would hold it past the eight steps below.
        killed.SetDelay(5f).SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException());

        Assert.True(liveA.IsActive && liveB.IsActive);
        Assert.NotEqual(killed, liveA);
        Assert.Equal(2, _tweens.ActiveCount);
        Run(8);
        // Both live tweens write the same variable and end on the same step; the one started later
        // writes last, so its 3 remains.
        Assert.Equal(3f, value);
        Assert.False(default(Tween).IsActive);
        // A default handle refers to no tween, and killing it does nothing.
        default(Tween).Kill(complete: true);
    }

    [Fact]
    public void Completion_callback_sees_the_tween_inactive_and_can_chain_a_new_tween()
    {
        var value = 0f;
        var log = new List<string>();
        // Declared before the assignment so that the callback can capture the variable and read
        // its own handle.
        Tween first = default;
        first = Tween.To(() => value, v => value = v, 1f, 0.25f).OnComplete(() =>
        {
            log.Add($"done active={first.IsActive} value={value}");
            // The tween is already inactive when its callback runs, so this does not complete it
            // again or recurse.
            first.Kill(complete: true);
            Tween.To(() => value, v => value = v, 0f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("second"));
        });

        Run(2);
        Assert.Equal(["done active=False value=1"], log);
        Run(1);
        // The chained tween is not advanced by the update that started it: one step covers half of
        // its 0.25 s, from 1 to 0.5. An extra step would already have brought it to 0.
        Assert.Equal(0.5f, value);
        Run(1);
        Assert.Equal(["done active=False value=1", "second"], log);
    }

    [Fact]
    public void Kills_from_inside_the_tweens_own_callbacks_end_it_once()
    {
        var value = 0f;
        int updates = 0, completions = 0;
        Tween self = default;
        // The first update counts 1, and its completing Kill jumps to the end and raises a second
        // update. The Kill made from that nested callback has no further effect, which gives two
        // updates and one completion.
        self = Tween.To(() => value, v => value = v, 1f, 1f)
            .OnUpdate(() => { updates++; self.Kill(complete: true); })
            .OnComplete(() => completions++);
        var quiet = 0f;
        var quietDone = false;
        Tween stopper = default;
        stopper = Tween.To(() => quiet, v => quiet = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => stopper.Kill())
            .OnComplete(() => quietDone = true);

        Run(3);

        Assert.Equal((1f, 2, 1), (value, updates, completions));
        // The stopper ends itself after one linear step, so its value stays at 0.125 and it does
        // not complete.
        Assert.Equal((0.125f, false), (quiet, quietDone));
    }

    [Fact]
    public void Value_kinds_interpolate_and_end_exactly()
    {
        var count = 0;
        var shown = new List<int>();
        // The setter runs on each step even when the rounded number repeats, so eight steps leave
        // eight entries.
        Tween.Int(10, 13, 1f, v => shown.Add(v)).SetEase(Ease.Linear);
        var position = Vector3.Zero;
        Tween.To(() => position, v => position = v, new Vector3(4, -8, 2), 1f).SetEase(Ease.Linear);
        var rotation = Quaternion.Identity;
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Tween.To(() => rotation, v => rotation = v, quarterTurn, 1f).SetEase(Ease.Linear);
        var color = new ColorRgba { R = 0, G = 0, B = 0, A = 1 };
        Tween.To(() => color, v => color = v, new ColorRgba { R = 1, G = 0.5f, B = 0, A = 0 }, 1f).SetEase(Ease.Linear);
        Tween.To(() => count, v => count = v, 7, 0.5f).SetEase(Ease.Linear);

        Run(4);
        Assert.Equal(new Vector3(2, -4, 1), position);
        // W is the cosine of half the angle, so this recovers the turn: half of 90 degrees, or pi
        // / 4. The clamp keeps rounding from pushing W outside the range where Acos is defined.
        Assert.Equal(MathF.PI / 4f, 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f)), 1e-4f);
        Assert.Equal((0.5f, 0.25f, 0.5f), (color.R, color.G, color.A));

        Run(4);
        // 10.375, 10.75, 11.125, 11.5 (to even: 12), 11.875, 12.25, 12.625, 13
        Assert.Equal([10, 11, 11, 12, 12, 12, 13, 13], shown);
        Assert.Equal(7, count);
        Assert.Equal(new Vector3(4, -8, 2), position);
        // Exact equality holds because the last step writes the end value itself, not an
        // interpolated one.
        Assert.Equal(quarterTurn, rotation);
        Assert.Equal((1f, 0.5f, 0f, 0f), (color.R, color.G, color.B, color.A));
    }

    [Fact]
    public void Zero_negative_or_undefined_durations_complete_on_the_next_update_and_fill_amount_is_clamped()
    {
        var fill = 0.5f;
        var done = false;
        Tween.FillAmount(() => fill, v => fill = v, 1.4f, 0f).OnComplete(() => done = true);
        // A zero duration still waits for an update; nothing is written when the tween is created.
        Assert.Equal(0.5f, fill);

        Run(1);

        Assert.Equal(1f, fill);
        Assert.True(done);

        var odd = 3f;
        // NaN must count as no duration and no delay, since a NaN clock would not compare as
        // finished. The later tween overwrites this one's 4, so the active count is what shows
        // that it ended.
        Tween.To(() => odd, v => odd = v, 4f, float.NaN).SetDelay(float.NaN);
        Tween.To(() => odd, v => odd = v, 5f, -1f);
        Run(1);
        Assert.Equal(5f, odd);
        Assert.Equal(0, _tweens.ActiveCount);
    }
}
