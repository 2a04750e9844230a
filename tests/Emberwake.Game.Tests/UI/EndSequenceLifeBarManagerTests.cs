/*
 * Checks that announcing a loaded level hands the current player's health to the arena's life bar,
 * and that the bar then follows it.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.Flow;
using Emberwake.Game.UI;

namespace Emberwake.Game.Tests.UI;

public sealed class EndSequenceLifeBarManagerTests : IDisposable
{
    private readonly MiniMain _main = new();

    public void Dispose() => _main.Dispose();

    [Fact]
    public void A_loaded_level_binds_the_arena_life_bar_to_the_players_life()
    {
        var playerObject = new SceneObject("Player");
        // The player stays inactive until its health and amount are set, so its components are
        // first enabled fully configured.
        playerObject.SetActive(false);
        var health = playerObject.AddComponent<Health>();
        health.amount = 100;
        var player = playerObject.AddComponent<Player>();
        player.health = health;
        playerObject.SetActive(true);
        _main.Manager.player = player;

        var fill = new SceneObject("Fill").AddComponent<Image>();
        var bar = UIRig.Attach<UILifeBar>(b => b.lifeFill = fill);
        // Attached before the level is announced, because it is that call which makes the binding.
        UIRig.Attach<EndSequenceLifeBarManager>(m => m.playerLifeBar = bar);

        _main.Manager.OnLevelLoaded();
        Assert.Same(health, bar.health);

        health.Current = 25;
        // Gives the fill time to finish moving to 25 / 100 = 0.25.
        _main.Host.StepSeconds(0.3f);
        Assert.Equal(0.25f, fill.FillAmount, 4);
    }
}
