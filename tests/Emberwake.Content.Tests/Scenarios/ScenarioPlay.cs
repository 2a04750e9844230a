using Emberwake.Content.Scenes;
using Emberwake.Content.Tests.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Tests.Scenarios;

/// <summary>The stretches of a level a scenario goes through quickly to test what follows them.</summary>
public static class ScenarioPlay
{
    /// <summary>Waits for the menu's cover to lift, as a player sees it, then taps to play.</summary>
    public static void StartRun(GameFixture game, PlayerHand hand)
    {
        game.Host.StepSeconds(1.5f);
        hand.Tap(PlayerHand.Middle);
        Assert.Equal(GameManager.GameState.Game, game.Manager.State);
    }

    /// <summary>
    /// From the menu (<see cref="StartRun"/>) or a run just started, plays the run with the button held, steering at whatever stands ahead, until the dragon has flown to the
    /// arena's start and the fight has begun; the button is let go there.
    /// </summary>
    public static PlayerEndSequenceController FlyToArena(GameFixture game, PlayerHand hand)
    {
        if (game.Manager.State == GameManager.GameState.Menu)
        {
            StartRun(game, hand);
        }

        var player = game.Manager.Player!;
        var steering = new TrackSteering(hand, player.runnerMovementController!, game.Level.Spline!);
        var obstacles = game.Level.SceneObject.Transform.Find("Obstacles")!.SceneObject.GetComponentsInChildren<Obstacle>();
        hand.Press(PlayerHand.Middle);
        steering.FlyUntil(() => game.Manager.State == GameManager.GameState.EndSequence, () => steering.NextStanding(obstacles), 70f);
        hand.Release();
        var arena = player.dragon!.GetComponent<PlayerEndSequenceController>()!;
        game.Host.RunUntil(() => arena.State == PlayerEndSequenceController.EndSequenceState.Fighting, 10 * 60);
        return arena;
    }

    /// <summary>Waits a moment on a result screen, as a player reads it, then clicks its button.</summary>
    public static void ClickResultButton<TButton>(GameFixture game, PlayerHand hand)
        where TButton : Component
    {
        game.Host.StepSeconds(2.5f);
        var button = SceneManager.GetSceneByName(MainScene.Name)!.FindInScene<TButton>();
        Assert.NotNull(button);
        Assert.True(button!.SceneObject.ActiveInHierarchy, $"{typeof(TButton).Name} is on screen");
        hand.Click(button.GetComponent<UIRect>()!);
    }
}
