using System.Numerics;
using Emberwake.Desktop.Sandbox;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Desktop.Tests;

/// <summary>The sandbox scene run headless: its parts move and its HUD answers the pointer.</summary>
public sealed class SandboxSceneTests : IDisposable
{
    private readonly TestHost _host = new();

    public SandboxSceneTests()
    {
        Screen.SetSize(1280, 720);
        _host.Engine.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        _host.Engine.Scenes.LoadSceneAsync(SandboxScene.Name, additive: false);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pressing_the_hud_button_bursts_the_tower_before_its_own_timer()
    {
        var tower = SceneObject.FindFirstObjectOfType<BoxTower>();
        var button = SceneObject.FindFirstObjectOfType<Button>();
        Assert.NotNull(tower);
        Assert.NotNull(button);
        var at = button.GetComponent<UIRect>()!.ScreenCenter;

        _host.Script.Press(_host.NextFrame, at).Release(_host.NextFrame + 2);
        _host.Step(4);

        Assert.Equal(1, tower.Bursts);
        Assert.Empty(_host.Messages(Emberwake.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_scene_moves_the_sky_tint_the_flyer_and_the_shape_shift()
    {
        var sky = RenderSettings.Current.SkyMaterial!;
        var flyer = SceneObject.FindFirstObjectOfType<Flyer>()!;
        var shifter = SceneObject.FindFirstObjectOfType<ShapeShifter>()!;
        var tint = sky.GetColor(MaterialProperties.Tint);
        var start = flyer.Transform.Position;
        var maxPush = 0f;

        for (var i = 0; i < 240; i++)
        {
            _host.Step();
            maxPush = MathF.Max(maxPush, shifter.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(MaterialProperties.Push));
        }

        Assert.NotEqual(tint, sky.GetColor(MaterialProperties.Tint));
        Assert.True(flyer.Transform.Position.Z > start.Z + 20f, "the flyer did not fly along the track");
        Assert.True(maxPush > 0.9f, $"the shape-shift peaked at {maxPush}");
        Assert.Empty(_host.Messages(Emberwake.Engine.Logging.LogLevel.Error));
    }
}
