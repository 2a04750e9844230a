using Emberwake.Engine.Rendering;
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
}
