using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Combat;
using Emberwake.Game.Settings;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The game's camera shakes at an evolution and at a burst beside the dragon, and "Reduced shake" stills it.</summary>
public class CameraShakeCueTests
{
    /// <summary>The furthest the camera strays from the brain's placement over half a second after <paramref name="jolt"/>.</summary>
    private static float StrayAfter(bool reducedShake, Action<GameFixture> jolt)
    {
        var settings = GameSettings.Current;
        GameSettings.Current = GameSettings.InMemory();
        GameSettings.Current.ReducedShake = reducedShake;
        try
        {
            using var game = new GameFixture();
            game.Play();
            var shake = game.Main.Manager!.SceneObject.Scene!.FindInScene<CameraShake>()!;
            var brain = shake.GetComponent<CameraBrain>()!;
            game.Host.Step(10);
            jolt(game);
            var furthest = 0f;
            for (var i = 0; i < 30; i++)
            {
                game.Host.Step();
                furthest = Math.Max(furthest, Vector3.Distance(shake.Transform.Position, brain.Output.Position));
            }

            return furthest;
        }
        finally
        {
            GameSettings.Current = settings;
        }
    }

    private static void Evolve(GameFixture game) => game.Manager.Player!.NextEvolution();

    // A burst right beside the dragon: the nearest obstacle of the level, moved next to it and reported broken.
    private static void BurstBeside(GameFixture game)
    {
        var dragon = game.Manager.Player!.dragon!.Transform.Position;
        var obstacle = game.Level.SceneObject.Scene!.FindInScene<Obstacle>()!;
        obstacle.Transform.Position = dragon + new Vector3(2f, 0f, 3f);
        DamageableEvents.TriggerDestroyed(obstacle.Damageable!);
    }

    public static TheoryData<string> Jolts => ["evolution", "burst"];

    [Theory]
    [MemberData(nameof(Jolts))]
    public void A_jolt_shakes_the_camera_and_reduced_shake_keeps_it_still(string jolt)
    {
        Action<GameFixture> act = jolt == "evolution" ? Evolve : BurstBeside;

        Assert.True(StrayAfter(reducedShake: false, act) > 0.01f, "the camera did not shake");
        Assert.Equal(0f, StrayAfter(reducedShake: true, act));
    }
}
