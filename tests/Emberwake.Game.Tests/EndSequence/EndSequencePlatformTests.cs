/*
 * Tests the final arena: its target count, countdown, player start and wall flags. PlatformRig
 * sets up the manager, platform, targets and shared values. EnterArena starts the countdown, Burn
 * reports a target, and either the clock or the last report leads to a win, which the tests count
 * in the log. Before the arena is entered, reports do not change the progress.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Physics;
using Emberwake.Game.Combat;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.EndSequence;

public sealed class EndSequencePlatformTests
{
    /// <summary>
    /// Counts log entries, not the state, so that a second win shows up as 2.
    /// </summary>
    private static int Wins(PlatformRig rig) => rig.Main.Host.Log.Count(e => e.Level == LogLevel.Info && e.Message == "Win");

    [Fact]
    public void Level_load_hides_the_bottom_wall_and_the_begin_shows_it_and_starts_the_clock()
    {
        using var rig = new PlatformRig(2);
        Assert.False(rig.Platform.bottomWall!.ActiveSelf);
        Assert.Equal(2, rig.Platform.Damageables.Length);

        rig.Height.Value = 7f;
        rig.Platform.playerStart!.Position = new Vector3(1f, 2f, 3f);
        rig.Manager.OnGameEnter();
        // Only Y follows the shared height; X and Z keep the values of the start point.
        Assert.Equal(new Vector3(1f, 7f, 3f), rig.Platform.playerStart.Position);

        // A leftover value, to show that the begin resets the progress.
        rig.Progress.Value = 0.4f;
        rig.EnterArena();
        Assert.True(rig.Platform.bottomWall.ActiveSelf);
        Assert.Equal(0f, rig.Progress.Value);
        Assert.Equal(5f - TestHost.FrameTime, rig.TimeLeft.Value, 5); // the first step runs inside the begin
    }

    /// <summary>
    /// Half a second is 30 frames, one of which runs inside the begin, so about 29 steps remain;
    /// the range of 28 to 30 allows for float rounding.
    /// </summary>
    [Fact]
    public void The_countdown_wins_one_frame_after_reaching_zero()
    {
        using var rig = new PlatformRig(1, duration: 0.5f);
        rig.EnterArena();

        int frames = rig.Main.Host.RunUntil(() => rig.TimeLeft.Value <= 0f, 120);
        // The last subtraction may take the clock below zero by up to one frame.
        Assert.InRange(rig.TimeLeft.Value, -TestHost.FrameTime, 0f);
        Assert.Equal(0, Wins(rig));
        rig.Main.Host.Step();
        Assert.Equal(1, Wins(rig));
        rig.Main.Host.Step(3);
        Assert.Equal(GameManager.GameState.Win, rig.Manager.State);
        Assert.Equal(1, Wins(rig));
        Assert.InRange(frames, 28, 30);
    }

    [Fact]
    public void Each_report_publishes_the_progress_and_the_last_one_wins_at_once()
    {
        using var rig = new PlatformRig(4);
        rig.Burn(rig.Targets[0]); // on the track: ignored
        Assert.Equal(0f, rig.Progress.Value);

        rig.EnterArena();
        rig.Targets[1].Kill();
        rig.Targets[2].Kill();
        Assert.Equal(0f, rig.Progress.Value); // dead but not reported yet
        rig.Burn(new SceneObject("Elsewhere").AddComponent<Damageable>()); // any report recounts
        // Three of four are dead: the burn on the track killed the first although it was not
        // counted then.
        Assert.Equal(0.75f, rig.Progress.Value);

        rig.Burn(rig.Targets[3]);
        Assert.Equal(1f, rig.Progress.Value);
        Assert.Equal(1, Wins(rig));
        float left = rig.TimeLeft.Value;
        // A repeated report after the win must not win again.
        rig.Burn(rig.Targets[3]);
        rig.Main.Host.Step(2);
        Assert.Equal(1, Wins(rig));
        Assert.Equal(left, rig.TimeLeft.Value); // the countdown stopped with the win
    }

    [Fact]
    public void Losing_stops_the_countdown_where_it_stands()
    {
        using var rig = new PlatformRig(2);
        rig.EnterArena();
        rig.Main.Host.Step(10);
        rig.Manager.Lose();
        // One step lets the loss take effect before the time is sampled.
        rig.Main.Host.Step();
        float left = rig.TimeLeft.Value;
        rig.Main.Host.StepSeconds(1f);

        Assert.Equal(GameManager.GameState.Lose, rig.Manager.State);
        Assert.Equal(left, rig.TimeLeft.Value);
        Assert.Equal(0, Wins(rig));
    }

    [Fact]
    public void A_wall_report_logs_and_sets_only_its_own_flag()
    {
        using var rig = new PlatformRig(0);
        rig.Platform.OnPlayerTouchingTopWall(true);

        Assert.True(rig.Main.Host.Logged(LogLevel.Info, "Player wall touching : Top, True"));
        Assert.True(rig.Platform.PlayerTouchingTopWall);
        Assert.False(rig.Platform.PlayerTouchingLeftWall || rig.Platform.PlayerTouchingRightWall || rig.Platform.PlayerTouchingBottomWall);
    }

    /// <summary>
    /// With no targets the progress stays 0 rather than dividing by zero, and a report does not
    /// count as a finished platform.
    /// </summary>
    [Fact]
    public void An_empty_platform_has_no_progress_and_is_won_by_the_clock()
    {
        using var rig = new PlatformRig(0, duration: 0.1f);
        rig.EnterArena();
        rig.Burn(new SceneObject("Elsewhere").AddComponent<Damageable>());
        Assert.Equal(0f, rig.Progress.Value);
        rig.Main.Host.StepSeconds(0.2f);
        Assert.Equal(1, Wins(rig));
    }

    /// <summary>
    /// The wall's trigger listeners call the platform, so the flag follows the dragon's overlap.
    /// The listeners filter on the Player tag and hand the platform to the callback as its
    /// argument.
    /// </summary>
    [Fact]
    public void Trigger_relays_on_a_wall_report_the_dragon_entering_and_leaving()
    {
        using var rig = new PlatformRig(0);
        var wall = new SceneObject("LeftWall") { Tag = "EndSequenceWall" };
        wall.Transform.Position = new Vector3(-5f, 0f, 0f);
        wall.AddComponent<BoxCollider>().IsTrigger = true;
        var enter = wall.AddComponent<TriggerEnterListener>();
        enter.tags = ["Player"];
        enter.onEnter.AddPersistentListener(rig.Platform, static p => p.OnPlayerTouchingLeftWall(true));
        var exit = wall.AddComponent<TriggerExitListener>();
        exit.tags = ["Player"];
        exit.onExit.AddPersistentListener(rig.Platform, static p => p.OnPlayerTouchingLeftWall(false));

        var dragon = new SceneObject("Dragon") { Tag = "Player" };
        dragon.AddComponent<SphereCollider>();
        dragon.AddComponent<RigidBody>().IsKinematic = true;
        // The dragon starts 5 units away, so nothing may be reported yet.
        rig.Main.Host.Step(3);
        Assert.False(rig.Platform.PlayerTouchingLeftWall);

        // Now 0.2 from the wall's centre, so the two colliders overlap.
        dragon.Transform.Position = new Vector3(-4.8f, 0f, 0f);
        rig.Main.Host.Step(3);
        Assert.True(rig.Platform.PlayerTouchingLeftWall);

        dragon.Transform.Position = Vector3.Zero;
        rig.Main.Host.Step(3);
        Assert.False(rig.Platform.PlayerTouchingLeftWall);
    }
}
