/*
 * Checks what level loading does to the player: it initialises the player with the first dragon of
 * the game parameters, or logs an error and keeps the current dragon when the list is empty.
 * Loading runs over several frames, so the tests step the host after starting it.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;

namespace Emberwake.Game.Tests.Players;

public sealed class PlayerLevelLoadingTests
{
    [Fact]
    public void Loading_a_level_starts_the_player_on_it_with_the_first_dragon_of_the_game_parameters()
    {
        using var rig = new PlayerRig();
        var other = Emberwake.Engine.DataAsset.Create<Emberwake.Game.Creatures.DragonData>("Other");
        // The other dragon's first form is the rig's third, so seeing it on the player proves that
        // the data was switched.
        other.skinsByEvolutionRank = [rig.Form(2)];
        rig.Params.dragons = [other, rig.Data];
        rig.Manager.OnMenuEnter();

        rig.Rig.LevelManager.OnMenuEnter();
        rig.Host.RunUntil(() => ReferenceEquals(rig.Player.Data, other), 120);

        Assert.Same(rig.Form(2), rig.Player.SkinData);
        Assert.Same(rig.Rig.Level.Spline, rig.Rig.Leader.Spline);
    }

    [Fact]
    public void Loading_a_level_without_dragons_logs_and_leaves_the_player_as_it_was()
    {
        using var rig = new PlayerRig();
        rig.Params.dragons = [];

        rig.Rig.LevelManager.OnMenuEnter();
        rig.Host.Step(10);

        Assert.True(rig.Host.Logged(Emberwake.Engine.Logging.LogLevel.Error, "No dragon in the game parameters for the player"));
        Assert.Same(rig.Data, rig.Player.Data);
    }
}
