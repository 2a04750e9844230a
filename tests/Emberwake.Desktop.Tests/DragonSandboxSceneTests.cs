/*
 * Plays the dragon sandbox scene in a TestHost and checks its timeline against the constants of
 * DragonShowcase. The constructor loads the scene before each test, and the tests then find the
 * showcase and reach the dragon, crate and data through it. The first test samples the scene while
 * it runs and compares the recorded times afterwards; the second follows the end of a cycle into
 * the next one.
 */
using Emberwake.Desktop.Sandbox;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Creatures;
using Emberwake.Testing;

namespace Emberwake.Desktop.Tests;

/// <summary>The dragon scene run headless: it evolves on time, recolours its fire per form and burns the crate to its end.</summary>
public sealed class DragonSandboxSceneTests : IDisposable
{
    /// <summary>
    /// One frame plus a little rounding room: an effect may end up to a frame early by the recorded
    /// times.
    /// </summary>
    private const float Frame = TestHost.FrameTime + 1e-4f;

    private readonly TestHost _host = new();

    public DragonSandboxSceneTests()
    {
        Screen.SetSize(1280, 720);
        // The scene is loaded by name, so it has to be registered first; the two steps then let
        // the load finish before a test searches for objects.
        SandboxScenes.Register(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadSceneAsync(DragonSandboxScene.Name, additive: false);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_dragon_evolves_on_time_recolours_its_fire_and_burns_the_crate_until_it_bursts()
    {
        var showcase = SceneObject.FindFirstObjectOfType<DragonShowcase>()!;
        var dragon = showcase.dragon!;
        var graphics = dragon.graphics!;
        var crate = showcase.crate!;
        var data = showcase.data!;
        var swaps = new List<(float At, DragonSkin Skin)>();
        var evolveStarts = new List<float>();
        var evolveEnds = new List<float>();
        var skin = graphics.Skin!;
        var burstPlayed = false;

        // The condition doubles as a recorder: it notes changes as it is polled and ends the run
        // once the crate has died and the last evolution is over, or after 15 seconds of frames.
        _host.RunUntil(() =>
        {
            if (graphics.Skin != skin)
            {
                skin = graphics.Skin!;
                swaps.Add((Time.GameTime, skin));
                // The fire takes the new form's colours in the frame of the swap.
                var profile = dragon.SkinData!.FireBreathProfile!;
                Assert.Same(profile.color, graphics.fireBreath!.ColorOverLifetime.Gradient);
                Assert.Same(profile.color, graphics.fireBreathLongRange!.ColorOverLifetime.Gradient);
                // The swap was added just above, so the count is already the index of the new
                // form: 1 after the first swap, with 0 being the starting form.
                Assert.Same(dragon.SkinData, data.GetEvolutionSkin(swaps.Count));
            }

            if (evolveStarts.Count < showcase.Evolutions)
            {
                evolveStarts.Add(showcase.EvolveStartedAt);
            }

            // A negative time means no evolution has ended yet. The value stays put between
            // evolutions, so only a changed one is recorded.
            if (showcase.EvolveOverAt >= 0f && (evolveEnds.Count == 0 || evolveEnds[^1] != showcase.EvolveOverAt))
            {
                evolveEnds.Add(showcase.EvolveOverAt);
            }

            // Latched, because the burst may have finished playing by the time the run stops.
            burstPlayed |= crate.Kills == 1 && crate.killedEffect!.IsPlaying;
            return crate.Kills == 1 && evolveEnds.Count == data.EvolutionCount - 1;
        }, maxFrames: 60 * 15);

        Assert.Equal(data.EvolutionCount - 1, swaps.Count);
        for (var i = 0; i < swaps.Count; i++)
        {
            // Starts are measured from the first one, so this compares the spacing between
            // evolutions to three decimals and not the absolute game time.
            Assert.Equal(DragonShowcase.FirstEvolveAt + (i * DragonShowcase.EvolveEvery), evolveStarts[i] - evolveStarts[0] + DragonShowcase.FirstEvolveAt, 3);
            // Started in a frame update, the effect takes its first step in that same frame.
            Assert.InRange(swaps[i].At - evolveStarts[i], (DragonShowcase.EvolveSeconds * 0.5f) - Frame, (DragonShowcase.EvolveSeconds * 0.5f) + 1e-4f);
            Assert.InRange(evolveEnds[i] - evolveStarts[i], DragonShowcase.EvolveSeconds - Frame, DragonShowcase.EvolveSeconds + 1e-4f);
        }

        // The kill: after the last form took over, with the crate's own effect and the fire still on.
        Assert.True(crate.KilledAt > swaps[^1].At, $"the crate died at {crate.KilledAt}, before the last form at {swaps[^1].At}");
        Assert.True(crate.damageable!.IsDead);
        Assert.False(crate.IsStanding);
        // One more step gives a burst that was triggered in the last polled frame the chance to
        // start playing.
        _host.Step();
        Assert.True(burstPlayed || crate.killedEffect!.IsPlaying);
        Assert.Equal(DragonGraphics.FireBreathType.LongRange, graphics.CurrentFireBreathType);
        Assert.Empty(_host.Messages(LogLevel.Error));
        Assert.Empty(_host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void After_the_burst_the_fire_goes_out_and_the_scene_starts_over_from_the_first_form()
    {
        var showcase = SceneObject.FindFirstObjectOfType<DragonShowcase>()!;
        var dragon = showcase.dragon!;
        var crate = showcase.crate!;
        _host.RunUntil(() => crate.Kills == 1, maxFrames: 60 * 15);
        // The extra tenth of a second carries the clock past the moment the fire is due to stop,
        // whatever the frame rounding.
        _host.StepSeconds(DragonShowcase.FireOffAfterKill + 0.1f);
        Assert.False(dragon.graphics!.IsFireBreathing);

        _host.RunUntil(() => showcase.Cycles == 1, maxFrames: 60 * 4);

        // A new cycle has to undo the whole show: the crate stands with full life, the dragon
        // wears form 0, and that form's skin aims at the crate again.
        Assert.True(crate.IsStanding);
        Assert.Equal(DragonSandboxScene.CrateLife, crate.damageable!.Life);
        Assert.Same(showcase.data!.GetEvolutionSkin(0), dragon.SkinData);
        Assert.Same(crate.Transform, dragon.graphics.Skin!.AimTarget);
    }
}
