/*
 * Checks that the image, material and transform tween shortcuts reach their end values and that,
 * with reserved pools, starting and running them allocates nothing. Round sets up the targets,
 * starts six tweens, runs ten frames and returns the bytes allocated together with the targets.
 * The allocation test calls it twice, first on a throwaway host to absorb one-time costs and then
 * on the measured one.
 */
using System.Numerics;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Tweening;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.UI;

public class GraphicTweensTests
{
    [Fact]
    public void Fill_and_material_tweens_arrive_at_their_end_values()
    {
        using var host = new TestHost();
        var image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = 0.2f;
        var sky = new Material("Sky", ShaderKind.Sky);
        var tint = new ColorRgba(1f, 0.5f, 0.25f, 1f);

        // The end value is clamped to 1 before interpolating. At 0.1 s the ease gives 0.64, so the
        // fill is near 0.2 + 0.8 * 0.64 = 0.71. Heading for 3 would already have filled the bar
        // and failed the range check below.
        image.TweenFillAmount(3f, 0.25f);
        image.TweenAlpha(0f, 0.25f);
        sky.TweenColor("_Tint", tint, 0.5f);
        sky.TweenFloat("_Exposure", 0.3f, 0.5f);
        host.StepSeconds(0.1f);
        Assert.InRange(image.FillAmount, 0.21f, 0.99f);

        host.StepSeconds(0.5f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(tint, sky.GetColor("_Tint"));
        Assert.Equal(0.3f, sky.GetFloat("_Exposure"));
    }

    [Fact]
    public void With_the_pools_reserved_the_shortcuts_start_and_run_without_allocating()
    {
        // A first engine pays for what the process does once (code, static delegates); the second is measured.
        using (var warm = new TestHost())
        {
            // The result is dropped; this run counts just for its side effects on the process.
            Round(warm, reserve: false);
        }

        using var host = new TestHost();
        host.Step(3);
        var (bytes, image, sky, mover) = Round(host, reserve: true);

        Assert.Equal(0, bytes);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(0.3f, sky.GetFloat("_Exposure"));
        Assert.Equal(Vector3.One, mover.Position);
    }

    private static (long Bytes, Image Image, Material Sky, Transform Mover) Round(TestHost host, bool reserve)
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        var sky = new Material("Sky", ShaderKind.Sky);
        var mover = new SceneObject("mover").Transform;
        sky.SetFloat("_Exposure", 1f);
        sky.SetColor("_Tint", ColorRgba.White);

        // What a first write to each target costs its own systems is not the tweens'.
        image.FillAmount = 0.1f;
        image.Color = ColorRgba.White;
        mover.Position = Vector3.UnitX;
        mover.LocalRotation = Quaternion.Identity;
        host.Step();
        if (reserve)
        {
            // Two suffice for six tweens because no value kind occurs more than twice: two floats,
            // two colours, one vector and one quaternion.
            host.Engine.Tweens.Reserve(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        image.TweenFillAmount(0.5f, 0.1f);
        image.TweenColor(ColorRgba.Black, 0.1f);
        sky.TweenFloat("_Exposure", 0.3f, 0.1f);
        sky.TweenColor("_Tint", ColorRgba.Black, 0.1f);
        mover.TweenPosition(Vector3.One, 0.1f);
        mover.TweenLocalRotation(Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 0.1f);
        // The ten frames have to outlast the 0.1 s durations, because the caller checks end
        // values.
        host.Step(10);
        // The counter is read before the caller's assertions, whose own allocations would
        // otherwise be counted.
        return (GC.GetAllocatedBytesForCurrentThread() - before, image, sky, mover);
    }
}
