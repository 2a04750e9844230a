/*
 * Covers the player's rules outside level loading: evolution by points, the timing of an
 * evolution, obstacle kills, fire control, the aim target and the menu reset. Each test builds its
 * own rig, moves the game manager into a state, acts on the player and reads the published values.
 * The manager's state decides most outcomes, since points and touch count only during the run.
 * Timed effects are checked by stepping exact frame counts at 60 per second.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;

namespace Emberwake.Game.Tests.Players;

public sealed class PlayerTests
{
    [Fact]
    public void Init_puts_the_first_form_on_the_track_with_the_fire_off_and_publishes_its_speeds_and_offsets()
    {
        using var rig = new PlayerRig();

        Assert.Same(rig.Form(0), rig.Player.SkinData);
        Assert.Equal(0, rig.Rank);
        Assert.Equal(12f, rig.Player.playerForwardSpeed!.Value);
        Assert.Equal(PlayerRig.Offsets[0], rig.GameOffset);
        Assert.Equal(PlayerRig.Offsets[0] * 2f, rig.Player.endSequenceCameraFollowOffset!.Value);
        Assert.Equal(FireBreathType.None, rig.Dragon.graphics!.CurrentFireBreathType);
        Assert.Same(rig.Rig.Level.Spline, rig.Rig.Leader.Spline);
        Assert.Equal(100, rig.Player.Health!.Current);
        Assert.Equal(rig.Dragon.Transform.Position, rig.Player.playerPosition!.Value);
    }

    /// <summary>
    /// With thresholds 0, 10 and 30, 9 points give 9 / 10 = 0.9 at rank 0. The tenth reaches rank 1
    /// with progress 0, and 35 passes the last threshold, where progress stays at 1.
    /// </summary>
    [Fact]
    public void Points_pass_the_thresholds_one_rank_per_gain_and_publish_the_progress()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();

        rig.Player.AddEvolvePoints(9f);
        Assert.Equal((0, 0.9f), (rig.Rank, rig.Progress));
        rig.Player.AddEvolvePoints(1f);
        Assert.Equal((1, 0f), (rig.Rank, rig.Progress));
        rig.Player.AddEvolvePoints(25f);
        Assert.Equal((2, 1f), (rig.Rank, rig.Progress));
        Assert.True(rig.Player.maxEvolutionReached!.Value);
        Assert.True(rig.Player.HasReachedMaxEvolution);
    }

    [Fact]
    public void One_big_gain_climbs_one_rank_and_the_next_gain_even_of_nothing_climbs_the_next()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();

        // A single gain climbs at most one rank, although 35 also passes the threshold of 30.
        // Progress at rank 1 would be (35 - 10) / 20 = 1.25 and is held at 1. The next call checks
        // the threshold again, so even 0 points lift the rank to 2.
        rig.Player.AddEvolvePoints(35f);
        Assert.Equal((1, 1f), (rig.Rank, rig.Progress));
        rig.Player.AddEvolvePoints(0f);
        Assert.Equal(2, rig.Rank);
        Assert.True(rig.Player.maxEvolutionReached!.Value);
    }

    [Theory]
    [InlineData(GameManager.GameState.Menu)]
    [InlineData(GameManager.GameState.EndSequence)]
    [InlineData(GameManager.GameState.Win)]
    [InlineData(GameManager.GameState.Lose)]
    public void Points_outside_the_run_change_nothing_and_log_nothing(GameManager.GameState state)
    {
        using var rig = new PlayerRig();
        // The flag is static, so it is put back in the finally block even when an assertion fails.
        EngineHost.IsDevelopmentBuild = true;
        try
        {
            rig.Manager.OnGameEnter();
            Enter(rig.Manager, state);
            // The count is taken after entering the state, so lines logged by the state change
            // itself are not held against the points.
            var logged = rig.Host.Log.Count;

            rig.Player.AddEvolvePoints(50f);

            Assert.Equal(0f, rig.Player.evolvePoints!.Value);
            Assert.Equal(0, rig.Rank);
            Assert.Equal(logged, rig.Host.Log.Count);
        }
        finally
        {
            EngineHost.IsDevelopmentBuild = false;
        }
    }

    /// <summary>
    /// Lose is the default branch, so a state added to the theory needs its own case here or it
    /// would silently test Lose.
    /// </summary>
    private static void Enter(GameManager manager, GameManager.GameState state)
    {
        switch (state)
        {
            case GameManager.GameState.Menu: manager.OnMenuEnter(); break;
            case GameManager.GameState.EndSequence: manager.OnEndSequenceReached(); break;
            case GameManager.GameState.Win: manager.OnWinScreen(); break;
            default: manager.OnLoseScreen(); break;
        }
    }

    [Fact]
    public void An_evolution_swaps_at_the_half_moves_the_camera_after_the_effect_and_fades_the_sky_at_once()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();
        // The model is held by reference, so the check after 15 frames shows that the old one is
        // still in place.
        var first = rig.Dragon.graphics!.Skin;

        rig.Player.NextEvolution();
        rig.Host.Step(15);
        // The sky fades from exposure 1 to 2 and starts at once, so a quarter of the way through
        // the effect it lies strictly between. After 30 frames it has arrived and the new form is
        // in place.
        Assert.InRange(rig.Sky.GetFloat(MaterialProperties.Exposure), 1.2f, 1.9f);
        Assert.Same(first, rig.Dragon.graphics.Skin);
        rig.Host.Step(15);
        Assert.Equal(rig.Form(1).skybox!.exposure, rig.Sky.GetFloat(MaterialProperties.Exposure), 3);
        Assert.Same(rig.Form(1), rig.Player.SkinData);
        Assert.Equal(PlayerRig.Offsets[0], rig.GameOffset);
        // These 29 frames make 59 in all, and the camera offset is still the old one. The next
        // step is the sixtieth and moves it.
        rig.Host.Step(29);
        Assert.Equal(PlayerRig.Offsets[0], rig.GameOffset);
        rig.Host.Step();
        Assert.Equal(PlayerRig.Offsets[1], rig.GameOffset);
        // The run speed stays that of the form the level started with.
        Assert.Equal(12f, rig.Player.playerForwardSpeed!.Value);
    }

    [Fact]
    public void An_evolution_cut_by_the_next_never_moves_the_camera_and_the_last_one_decides()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();

        rig.Player.NextEvolution();
        // The second evolution starts 10 frames in, long before the first would move the camera at
        // frame 60.
        rig.Host.Step(10);
        rig.Player.NextEvolution();
        // Every frame's offset is collected, because checking only the end would miss a brief jump
        // to the middle form's offset. The 90 frames outlast the second evolution.
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 90; i++)
        {
            rig.Host.Step();
            seen.Add(rig.GameOffset);
        }

        Assert.DoesNotContain(PlayerRig.Offsets[1], seen);
        Assert.Equal(PlayerRig.Offsets[2], rig.GameOffset);
        Assert.Same(rig.Form(2), rig.Player.SkinData);
    }

    [Fact]
    public void Stepping_past_either_end_warns_and_a_rank_without_data_is_still_written()
    {
        using var rig = new PlayerRig();
        rig.Player.PreviousEvolution();
        Assert.True(rig.Host.Logged(LogLevel.Warning, "Already at first evolution rank"));
        // Setting the rank directly reaches the last form without playing an evolution, so the
        // next step up has nowhere to go and only warns.
        rig.Player.SetEvolutionRank(2, evolve: false);
        rig.Player.NextEvolution();
        Assert.True(rig.Host.Logged(LogLevel.Warning, "Already at latest evolution rank"));
        Assert.Equal(2, rig.Rank);

        // This player has no dragon data but shares the rig's rank value, so the write can be read
        // through the rig. The rank is stored even though the call warns.
        var bare = new SceneObject("Bare").AddComponent<Emberwake.Game.Players.Player>();
        bare.playerEvolutionRank = rig.Player.playerEvolutionRank;
        bare.SetEvolutionRank(1, evolve: true);
        Assert.Equal(1, rig.Rank);
        Assert.True(rig.Host.Logged(LogLevel.Warning, "Setting evolution rank 1 but no dragon data set"));
    }

    [Fact]
    public void Destroying_an_obstacle_kills_its_enemies_reports_them_and_counts_everyones_points()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();
        var (tower, soldiers) = rig.Obstacle(points: 5f, enemies: 2);
        // This soldier dies before the listeners are attached. It must still be reported and pay
        // its point when the tower falls, but receive no further damage event.
        soldiers[1].Kill();
        var reported = new List<string>();
        void OnDestroyed(IDamageable d) => reported.Add(d.Name);
        DamageableEvents.Destroyed += OnDestroyed;
        var damaged = 0;
        soldiers[1].onDamaged.AddListener(_ => damaged++);
        // The hit position is passed on to the soldiers that the player kills, as the last damage
        // position below shows.
        tower.Damage(10, new Vector3(1f, 2f, 3f));

        rig.Player.OnDestroyingObstacle(tower);
        DamageableEvents.Destroyed -= OnDestroyed;

        Assert.True(soldiers[0].IsDead);
        Assert.Equal(new Vector3(1f, 2f, 3f), soldiers[0].LastDamagePosition);
        // The tower is absent from the list: direct damage does not raise the shared event here,
        // and the player reports only the attached enemies.
        Assert.Equal(["Soldier 0", "Soldier 1"], reported);
        Assert.Equal(5f + 1f + 1f, rig.Player.evolvePoints!.Value);
        Assert.Equal(0, damaged);
    }

    [Fact]
    public void In_the_end_sequence_an_obstacle_gives_no_points_but_still_takes_its_enemies()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();
        rig.Manager.OnEndSequenceReached();
        var (tower, soldiers) = rig.Obstacle(points: 5f, enemies: 1);

        // The tower is handed over as destroyed without being damaged, so the soldier's death
        // comes from the player's handling alone. Points are refused in this state, but the kill
        // is not.
        rig.Player.OnDestroyingObstacle(tower);

        Assert.True(soldiers[0].IsDead);
        Assert.Equal(0f, rig.Player.evolvePoints!.Value);
        Assert.False(rig.Rig.Runner.SceneObject.ActiveSelf);
        Assert.Equal(FireBreathType.LongRange, rig.Dragon.graphics!.CurrentFireBreathType);
    }

    [Fact]
    public void The_touch_drives_the_fire_only_during_the_run()
    {
        using var rig = new PlayerRig();
        var graphics = rig.Dragon.graphics!;
        // The rig is still in the menu here, so the touch must be ignored. The same call after
        // entering the run lights the fire.
        rig.Player.OnTouchScreen(true);
        Assert.False(graphics.IsFireBreathing);

        rig.Manager.OnGameEnter();
        rig.Player.OnTouchScreen(true);
        rig.Host.Step();
        Assert.True(graphics.fireBreathLongRange!.IsPlaying);
        // Letting go takes effect at once, without a frame step.
        rig.Player.OnTouchScreen(false);
        Assert.False(graphics.IsFireBreathing);
        Assert.Same(rig.Player.groundAimTarget!.Transform, graphics.Skin!.AimTarget);
    }

    [Fact]
    public void The_aim_target_leads_the_dragon_over_the_ground_in_the_run_rises_above_the_mouth_on_a_win_and_stays_on_a_loss()
    {
        using var rig = new PlayerRig();
        var aim = rig.Player.groundAimTarget!.Transform;
        rig.Host.Step();
        // In the menu the player leaves the target alone, so it is still at the origin.
        Assert.Equal(Vector3.Zero, aim.Position);

        rig.Manager.OnGameEnter();
        rig.Host.Step();
        var dragon = rig.Dragon.Transform;
        // The point lies 5 units ahead of the dragon and is dropped to ground level, whatever the
        // flying height.
        var expected = (dragon.Position with { Y = 0f }) + (dragon.Forward * 5f);
        // Placed before the runner moved the dragon this frame: within one frame's travel.
        Assert.Equal(expected.X, aim.Position.X, 1);
        Assert.Equal(expected.Y, aim.Position.Y, 3);
        Assert.Equal(expected.Z, aim.Position.Z, 1);

        rig.Manager.OnWinScreen();
        rig.Host.Step();
        // On a win the skin lets go of the aim target while the fire goes on, and the target
        // object itself moves to 5 units above the mouth.
        Assert.Null(rig.Dragon.graphics!.Skin!.AimTarget);
        Assert.True(rig.Dragon.graphics.IsFireBreathing);
        var above = rig.Dragon.FireBreathPosition + new Vector3(0f, 5f, 0f);
        Assert.Equal(above.Y, aim.Position.Y, 3);

        rig.Manager.OnLoseScreen();
        // The position is taken right after the loss, and three further frames must not change it.
        var held = aim.Position;
        rig.Host.Step(3);
        Assert.Equal(held, aim.Position);
        Assert.True(rig.Dragon.graphics.Skin.Animator!.GetBool("IsDead"));
    }

    [Fact]
    public void The_menu_resets_the_counters_and_refills_the_health_and_a_killed_dragon_asks_to_lose()
    {
        using var rig = new PlayerRig();
        rig.Manager.OnGameEnter();
        // Twelve points leave rank 1 and progress 0.1, and the health is lowered to 40, so each
        // value checked below has something to reset. The refill uses the new parameter of 80
        // rather than the earlier amount.
        rig.Player.AddEvolvePoints(12f);
        rig.Player.Health!.Current = 40;
        rig.Params.playerHealth = 80;

        rig.Manager.OnMenuEnter();

        Assert.Equal((0, 0f, 0f), (rig.Rank, rig.Player.evolvePoints!.Value, rig.Progress));
        Assert.Equal(80, rig.Player.Health.Current);
        Assert.Equal(5f, rig.Player.playerHeight!.Value);
        rig.Player.OnDragonKilled();
        Assert.True(rig.Host.Logged(LogLevel.Info, "Lose"));
    }

    [Fact]
    public void In_the_end_sequence_the_aim_target_stands_ahead_by_the_end_sequence_distance()
    {
        using var rig = new PlayerRig();
        // The vector is read in the dragon's own axes: X to the right, Y up, Z ahead. Three
        // different numbers make a swapped axis visible.
        rig.Params.dragonAimTargetDistanceEndSequence = new Vector3(1f, 2f, 15f);
        rig.Manager.OnGameEnter();
        rig.Manager.OnEndSequenceReached();

        rig.Host.Step();

        // The test level has no arena, so the dragon's own height stands in for the platform's.
        var dragon = rig.Dragon.Transform;
        var expected = dragon.Position + (dragon.Forward * 15f) + (dragon.Up * 2f) + (dragon.Right * 1f);
        var aim = rig.Player.groundAimTarget!.Transform.Position;
        Assert.Equal(expected.X, aim.X, 3);
        Assert.Equal(expected.Y, aim.Y, 3);
        Assert.Equal(expected.Z, aim.Z, 3);
    }
}
