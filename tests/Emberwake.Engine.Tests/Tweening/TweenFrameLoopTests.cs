/*
 * Drives tweens through a TestHost, whose steps run engine frames and advance the TweenSystem with
 * them. A test starts tweens with Tween.To or with a shortcut on a transform, image or material,
 * steps by seconds, then reads the target back. The host has to exist before the first tween
 * starts, because the static calls are given no engine. Expected midpoints follow the default
 * ease, 1 - (1 - t)², which is 0.75 at half time.
 */
using System.Numerics;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Tweening;

/// <summary>Tweens driven by the engine's own frame loop.</summary>
public class TweenFrameLoopTests
{
    [Fact]
    public void Under_time_scale_zero_only_unscaled_tweens_advance()
    {
        using var host = new TestHost();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(unscaled: true);
        Time.TimeScale = 0f;

        host.StepSeconds(0.5f);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        // The scaled tween was held, not dropped: its full 0.5 s still lies ahead once the scale
        // is 1. The scale is static, so this also restores it for later tests.
        Time.TimeScale = 1f;
        host.StepSeconds(0.5f);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void Transform_tweens_reach_their_targets_and_die_with_their_object()
    {
        using var host = new TestHost();
        var mover = new SceneObject("mover");
        var target = new Vector3(3, 0, 6);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var arrived = 0;
        var move = mover.Transform.TweenPosition(target, 0.5f).OnComplete(() => arrived++);
        mover.Transform.TweenRotation(turn, 0.25f);

        host.StepSeconds(0.25f);
        Assert.True(move.IsActive);
        // Half of 0.5 s eases to 0.75, so the mover stands near (2.25, 0, 4.5).
        Assert.True(Vector3.Distance(mover.Transform.Position, target * 0.75f) < 1e-3f);
        host.StepSeconds(0.25f);

        Assert.Equal(target, mover.Transform.Position);
        Assert.Equal(1, arrived);
        // A quarter turn about Y carries +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.Transform.Forward) < 1e-4f);

        var doomed = new SceneObject("doomed");
        var completed = false;
        var orphan = doomed.Transform.TweenLocalScale(new Vector3(2, 2, 2), 1f).OnComplete(() => completed = true);
        host.Step();
        SceneObject.Destroy(doomed);
        // 1.5 s outlasts the 1 s scale tween, so a survivor would have completed and set the flag.
        host.StepSeconds(1.5f);
        Assert.False(orphan.IsActive);
        Assert.False(completed);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_own_tween()
    {
        using var host = new TestHost();
        var good = 0f;
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var healthy = Tween.To(() => good, v => good = v, 1f, 0.25f);

        host.StepSeconds(0.25f);

        Assert.False(broken.IsActive);
        Assert.Equal(1f, good);
        Assert.False(healthy.IsActive);
        // The broken tween had 1 s to run; a single error shows that its setter was not tried
        // again after the throw.
        Assert.Equal(1, host.Engine.Logger.Memory.Count(LogLevel.Error));
        Assert.Contains(host.Log, e => e.Message.Contains("boom", StringComparison.Ordinal));

        var finisher = Tween.To(() => good, v => good = v, 0f, 1f).OnComplete(() => throw new InvalidOperationException("late"));
        // Completing by Kill writes the end value and runs the callback inside this call, without
        // a frame. The exception is logged as the second error and does not reach the caller.
        finisher.Kill(complete: true);
        Assert.Equal(0f, good);
        Assert.False(finisher.IsActive);
        Assert.Equal(2, host.Engine.Logger.Memory.Count(LogLevel.Error));
    }

    [Fact]
    public void Fill_and_material_shortcuts_animate_what_is_shown_now_to_the_end_value()
    {
        using var host = new TestHost();
        var front = new SceneObject("front").AddComponent<Image>();
        var trailing = new SceneObject("trailing").AddComponent<Image>();
        front.FillAmount = trailing.FillAmount = 1f;
        var sky = new Material("sky");
        sky.SetFloat("_Exposure", 1f);
        var black = new ColorRgba(0f, 0f, 0f, 1f);

        // InBack first moves away from its end, so a fill starting at 1 is pushed above 1 before
        // it falls to 0.6.
        front.TweenFillAmount(0.6f, 0.25f).SetEase(Ease.InBack);
        trailing.TweenFillAmount(0.6f, 0.25f).SetEase(Ease.InBack).SetDelay(0.25f);
        sky.TweenFloat("_Exposure", 0.5f, 0.5f);
        sky.TweenColor("_Tint", black, 0.5f);

        host.StepSeconds(0.25f);
        Assert.Equal(0.6f, front.FillAmount);
        Assert.Equal(1f, trailing.FillAmount);
        // Halfway, 0.75 of the way from 1 to 0.5 is covered, leaving 0.625.
        Assert.Equal(0.5f + 0.5f * (1f - 0.75f), sky.GetFloat("_Exposure"), 1e-4f);
        host.StepSeconds(0.25f);

        Assert.Equal(0.6f, trailing.FillAmount);
        Assert.Equal(0.5f, sky.GetFloat("_Exposure"));
        Assert.Equal(black, sky.GetColor("_Tint"));
    }

    [Fact]
    public void A_tween_running_while_its_pool_is_filled_comes_back_without_growing_it()
    {
        using var host = new TestHost();
        var sky = new Material("sky");
        host.StepSeconds(0.1f);
        sky.TweenFloat("_Exposure", 0.5f, 0.5f);
        host.Step();

        // As a level load fills the pools while the sky still fades from the last one.
        host.Engine.Tweens.Reserve(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The fade ends inside the measured span. Its tween was out of the pool during Reserve, so
        // it returns on top of the reserved ones, and a store without room for it would show up as
        // allocated bytes.
        host.StepSeconds(0.5f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0.5f, sky.GetFloat("_Exposure"));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.Equal(0, bytes);
    }
}
