/*
 * Tests what a dragon adds to a creature: choosing and playing its fire, aiming, falling when
 * dead, looking up forms by rank, and camera offsets. Ready gives a dragon its first form and runs
 * a frame, for the tests that need a model from the start. Fire calls go through the dragon to
 * DragonGraphics, which holds both fires, the selected type and the mouth to follow; so the tests
 * act on the dragon and check the graphics, its skin and the particle systems.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Testing;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;

namespace Emberwake.Game.Tests.Creatures;

public sealed class DragonTests
{
    /// <summary>
    /// Two distinct colours, so a gradient shows which form's profile is in use.
    /// </summary>
    private static readonly ColorRgba Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly ColorRgba Blue = new(0.2f, 0.4f, 1f, 1f);

    /// <summary>
    /// The host must exist before the call. The step lets the new components run a frame before the
    /// test begins.
    /// </summary>
    private static (Dragon Dragon, DragonGraphics Graphics) Ready(TestHost host)
    {
        var dragon = DragonKit.Dragon();
        dragon.SetSkin(DragonKit.Form("Hatchling", 0.5f, Orange));
        host.Step();
        return (dragon, dragon.graphics!);
    }

    [Fact]
    public void A_new_dragon_has_no_fire_selected_and_both_fire_objects_off()
    {
        using var host = new TestHost();
        var (_, graphics) = Ready(host);

        Assert.Equal(FireBreathType.None, graphics.CurrentFireBreathType);
        Assert.Null(graphics.CurrentFireBreath);
        Assert.False(graphics.fireBreath!.SceneObject.ActiveSelf);
        Assert.False(graphics.fireBreathLongRange!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Changing_the_fire_type_carries_the_playing_state_and_none_leaves_only_the_animator_bool()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        var normal = graphics.fireBreath!;
        var longRange = graphics.fireBreathLongRange!;
        dragon.SetFireBreathType(FireBreathType.Normal);
        dragon.FireBreath(true);
        host.Step(5);
        Assert.True(normal.IsPlaying);

        // The new fire takes over the playing state of the old one, without another FireBreath
        // call.
        dragon.SetFireBreathType(FireBreathType.LongRange);
        Assert.False(normal.SceneObject.ActiveSelf);
        Assert.True(longRange.SceneObject.ActiveSelf);
        Assert.True(longRange.IsPlaying);

        dragon.SetFireBreathType(FireBreathType.None);
        Assert.False(longRange.SceneObject.ActiveSelf);
        Assert.False(normal.SceneObject.ActiveSelf);
        // With no fire selected, these calls reach only the animator.
        dragon.FireBreath(false);
        dragon.FireBreath(true);
        Assert.True(graphics.Skin!.Animator!.GetBool("FireBreath"));
        Assert.False(normal.IsPlaying || longRange.IsPlaying);

        // Selecting after a stop with live flames: the newly selected fire starts clean.
        dragon.SetFireBreathType(FireBreathType.Normal);
        // The animator bool is still true, but no selected fire was playing when the type changed,
        // so there was no playing state to carry over.
        Assert.False(normal.IsPlaying);
        Assert.Equal(0, normal.ParticleCount);
    }

    [Fact]
    public void The_same_fire_type_twice_does_nothing_even_if_the_objects_changed_meanwhile()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        dragon.SetFireBreathType(FireBreathType.LongRange);
        // Switched on behind the dragon's back: if the repeated call did its work again, it would
        // switch this object off.
        graphics.fireBreath!.SceneObject.SetActive(true);

        dragon.SetFireBreathType(FireBreathType.LongRange);

        Assert.True(graphics.fireBreath.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_fire_lets_the_flames_already_out_finish()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        dragon.SetFireBreathType(FireBreathType.Normal);
        dragon.FireBreath(true);
        // Particles live one second, so those from these 20 frames are still alive after the stop.
        host.Step(20);

        dragon.FireBreath(false);
        host.Step();

        Assert.False(graphics.fireBreath!.IsEmitting);
        Assert.True(graphics.fireBreath.ParticleCount > 0);
        Assert.False(graphics.Skin!.Animator!.GetBool("FireBreath"));
    }

    /// <summary>
    /// The mouth sits at (0, 0.5, 1) in the model. Turned 90 degrees about Y it becomes (1, 0.5,
    /// 0), and the dragon's position (3, 2, 0) makes it (4, 2.5, 0).
    /// </summary>
    [Fact]
    public void The_fire_follows_the_mouth_of_the_current_model_every_frame()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        dragon.SetFireBreathType(FireBreathType.Normal);
        dragon.Transform.Position = new Vector3(3f, 2f, 0f);
        dragon.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        host.Step();

        var mouth = dragon.FireBreathPosition;
        Assert.Equal(4f, mouth.X, 4);
        Assert.Equal(2.5f, mouth.Y, 4);
        Assert.Equal(mouth, graphics.fireBreath!.Transform.Position);
        Assert.Equal(dragon.Transform.Rotation, graphics.fireBreath.Transform.Rotation);
    }

    [Fact]
    public void An_evolution_swaps_the_fire_colours_the_mouth_and_keeps_the_aim_and_the_burning_fire_at_its_midpoint()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        var target = new SceneObject("Target").Transform;
        dragon.SetAimTarget(target);
        dragon.SetFireBreathType(FireBreathType.LongRange);
        dragon.FireBreath(true);
        var first = graphics.Skin!;
        var overs = 0;

        dragon.EvolveTo(DragonKit.Form("Drake", 2f, Blue), Blue, 1f, () => overs++);
        // One frame short of the midpoint: the old form and its orange fire must still be in
        // place.
        host.Step(29);
        Assert.Same(first, graphics.Skin);
        Assert.Equal(Orange, graphics.fireBreathLongRange!.ColorOverLifetime.Gradient!.Evaluate(0.5f));
        host.Step();

        var second = graphics.Skin!;
        Assert.NotSame(first, second);
        // The aim was set on the first model, so the swap has to hand it to the second.
        Assert.Same(target, second.AimTarget);
        Assert.Same(second.FireBreathPosition, graphics.fireBreathFollow);
        Assert.Equal(Blue, graphics.fireBreathLongRange.ColorOverLifetime.Gradient!.Evaluate(0.5f));
        Assert.True(second.Animator!.GetBool("FireBreath"));
        // The fire is moved to the mouth during a frame, so its position is checked after another
        // step.
        host.Step();
        Assert.Equal(2f, graphics.fireBreathLongRange.Transform.Position.Y, 4);
        Assert.True(graphics.fireBreathLongRange.IsPlaying);
        host.Step(30);
        Assert.Equal(1, overs);
    }

    [Fact]
    public void A_dead_dragon_falls_and_a_revived_one_is_held_again()
    {
        using var host = new TestHost();
        var (dragon, graphics) = Ready(host);
        var body = dragon.body!;

        dragon.SetDead(true);
        host.Step(30);

        Assert.True(graphics.Skin!.Animator!.GetBool("IsDead"));
        Assert.False(body.IsKinematic);
        // From height 0, half a second of falling at 9.81 would cover about 1.2, well beyond the
        // 0.5 asked for.
        Assert.True(dragon.Transform.Position.Y < -0.5f);

        dragon.SetDead(false);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
    }

    [Fact]
    public void Without_a_model_the_mouth_is_at_zero_and_the_fire_and_aim_calls_are_skipped()
    {
        using var host = new TestHost();
        var dragon = DragonKit.Dragon();
        // Away from the origin, so a zero mouth position cannot be mistaken for the dragon's own.
        dragon.Transform.Position = new Vector3(1f, 1f, 1f);
        host.Step();

        dragon.SetAimTarget(dragon.Transform);
        dragon.SetFireBreathType(FireBreathType.Normal);
        dragon.FireBreath(true);
        host.Step();

        Assert.Equal(Vector3.Zero, dragon.FireBreathPosition);
        // The fire is part of the graphics, not of the model, so it plays without one.
        Assert.True(dragon.graphics!.fireBreath!.IsPlaying);
    }

    /// <summary>
    /// With two forms the valid ranks are 0 and 1, so these are the nearest values outside on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_rank_outside_the_forms_logs_and_gives_none(int rank)
    {
        using var host = new TestHost();
        var data = DataAsset.Create<DragonData>("Ember");
        data.skinsByEvolutionRank = [DragonKit.Form("Hatchling", 0.5f, Orange), DragonKit.Form("Drake", 2f, Blue)];

        Assert.Null(data.GetEvolutionSkin(rank));
        Assert.True(host.Logged(LogLevel.Error, $"No skin for evolution rank {rank} for dragon Ember"));
        Assert.Same(data.skinsByEvolutionRank[1], data.GetEvolutionSkin(1));
    }

    [Fact]
    public void The_end_sequence_offset_borrowed_from_the_game_is_the_default_one_even_in_top_view()
    {
        using var host = new TestHost();
        var gameParams = DataAsset.Create<GameParams>("GameParams");
        gameParams.inGameFollowType = InGameFollowType.Top;
        // The form is never handed these parameters, so Init has to come before its offsets are
        // read.
        gameParams.Init();
        var form = new DragonSkinData
        {
            playerFollowOffset = new Vector3(0f, 4f, -8f),
            playerFollowOffsetTop = new Vector3(0f, 12f, -2f),
            useGameFollowOffsetForEndSequence = true,
        };

        // Top view selects the second offset for play, but the end sequence borrows the default
        // one even then.
        Assert.Equal(new Vector3(0f, 12f, -2f), form.PlayerFollowOffset);
        Assert.Equal(new Vector3(0f, 4f, -8f), form.EndSequenceFollowOffset);
    }
}
