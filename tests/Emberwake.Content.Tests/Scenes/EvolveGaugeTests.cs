/*
 * Checks the evolve gauge twice: in a running game, where each evolution must bring the bar at
 * least to that form's icon, and as plain numbers through EvolveJourney.Fill, with no game booted.
 */
using Emberwake.Engine;
using Emberwake.Game.UI;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The run's evolve gauge against its four form icons, placed at 0, 1/3, 2/3 and 1 of the bar.</summary>
public class EvolveGaugeTests
{
    [Fact]
    public void The_gauge_reaches_each_forms_icon_as_that_form_is_reached_and_never_empties_on_evolving()
    {
        using var game = new GameFixture(0);
        game.Play();
        game.Host.StepSeconds(1f);
        var fill = SceneManager.GetSceneByName(Content.Scenes.MainScene.Name)!.FindInScene<UIEvolveGauge>()!.fill!;
        Assert.InRange(fill.FillAmount, 0f, 1f / 3f);

        var player = game.Manager.Player!;
        for (var rank = 1; rank <= 3; rank++)
        {
            player.NextEvolution();
            game.Host.StepSeconds(1.5f);
            // At rank 2 the fill must be at least 0.6657; anything up to a full bar passes, since
            // progress towards the next form adds to it.
            Assert.InRange(fill.FillAmount, (rank / 3f) - 0.001f, 1f);
        }

        Assert.Equal(1f, fill.FillAmount, 3);
    }

    /// <summary>
    /// Expected is (rank + towardsNext) / 3: rank 0 at 0.5 gives 1/6. A negative way counts as 0,
    /// so rank 2 at -0.4 stays at 2/3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 0.5f, 1f / 6f)]
    [InlineData(1, 0f, 1f / 3f)]
    [InlineData(2, 0.99f, 0.9966f)]
    [InlineData(2, -0.4f, 2f / 3f)]
    [InlineData(3, 0f, 1f)]
    public void The_fill_is_the_form_reached_plus_the_way_to_the_next(int rank, float towardsNext, float expected) =>
        Assert.Equal(expected, Content.Wiring.EvolveJourney.Fill(rank, towardsNext, 3), 3);
}
