using Emberwake.Game.Flow;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The shipped game played headless without steering: from the menu along a level's track into its arena.</summary>
public class GameScenarioTests
{
    // One level of each theme: Meadow, Canyon, Frost.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_level_opens_on_its_menu_and_a_tap_flies_the_dragon_along_the_track_into_the_arena(int level)
    {
        using var game = new GameFixture(level);
        Assert.Equal(GameManager.GameState.Menu, game.Manager.State);
        var start = game.Manager.Player!.dragon!.Transform.Position;

        game.Play();
        var frames = game.Host.RunUntil(() => game.Manager.State == GameManager.GameState.EndSequence, 70 * 60);

        // A level lasts 35 to 55 seconds at the hatchling's speed (a little less once the dragon evolves).
        Assert.InRange(frames / 60f, 28f, 60f);

        var end = game.Manager.Player!.dragon!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(start, end) > 300f, $"the dragon flew from {start} to {end}");
        Assert.True(game.Host.Logged(Engine.Logging.LogLevel.Info, "Leader crossed level end"));
    }
}
