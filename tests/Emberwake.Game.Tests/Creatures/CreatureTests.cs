/*
 * Tests the creature as a whole: the two-part evolution and the animator flags. EvolveTo runs a
 * shape shift up to full push on the old model, swaps the skin when that ends, then shifts the new
 * model back down and calls back. The end of the first half triggers the rest, so whatever kills
 * that half also cancels the swap and the callback.
 */
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Creatures;

public sealed class CreatureTests
{
    /// <summary>
    /// One second is 60 frames, so the swap falls on frame 30 and the callback on frame 60.
    /// </summary>
    [Fact]
    public void Evolving_swaps_at_the_half_and_calls_back_once_at_the_end()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material()));
        var old = creature.graphics!.Skin!;
        var next = CreatureKit.SkinData("Drake", CreatureKit.Material());
        var color = new ColorRgba(0.2f, 0.6f, 1f, 1f);
        var overAt = new List<int>();
        // Drops the entry of the initial SetSkin, so that the list holds only the evolution's own
        // swap.
        creature.Calls.Clear();
        var start = host.Frame;

        creature.EvolveTo(next, color, 1f, () => overAt.Add(host.Frame - start));

        host.Step(29);
        Assert.Same(old, creature.graphics.Skin);
        Assert.InRange(CreatureKit.Push(old), 0.9f, 0.9999f);
        host.Step();
        Assert.Equal(1f, CreatureKit.Push(old));
        var swapped = creature.graphics.Skin!;
        Assert.NotSame(old, swapped);
        Assert.Equal(["SetSkin Drake"], creature.Calls);
        Assert.Equal(color, CreatureKit.Color2(swapped));
        Assert.Equal(1f, CreatureKit.Push(swapped));
        Assert.Empty(overAt);

        host.Step(30);
        Assert.Equal([60], overAt);
        Assert.Equal(0f, CreatureKit.Push(swapped));
        host.Step(30);
        Assert.Single(overAt);
    }

    [Fact]
    public void An_evolution_whose_first_half_is_cut_by_another_shape_shift_never_swaps_nor_calls_back()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material()));
        var old = creature.graphics!.Skin!;
        var calls = 0;

        creature.EvolveTo(CreatureKit.SkinData("Drake", CreatureKit.Material()), ColorRgba.White, 1f, () => calls++);
        host.Step(10);
        creature.graphics.ShapeShift(ColorRgba.White, 1f, 0f, 0.2f, null);
        // Ten plus 90 steps run well past the 60 frames of a full evolution.
        host.Step(90);

        Assert.Same(old, creature.graphics.Skin);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Evolving_without_a_model_yet_applies_the_skin_and_still_calls_back()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        var calls = 0;

        creature.EvolveTo(CreatureKit.SkinData("Drake", CreatureKit.Material()), ColorRgba.White, 1f, () => calls++);

        Assert.NotNull(creature.graphics!.Skin);
        // With no old model to shift, the skin is applied inside EvolveTo and only the second half
        // of 30 frames remains.
        host.Step(31);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Win_dead_and_grounded_set_the_animator_bools_and_do_nothing_without_an_animator()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        // No skin is set yet, so there is no animator; these calls must return without throwing.
        creature.SetWin(true);
        creature.SetDead(true);
        creature.animations!.Attack();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material()));
        var animator = creature.graphics!.Skin!.Animator!;

        creature.SetWin(true);
        creature.SetDead(true);
        creature.SetGrounded(true);

        Assert.True(animator.GetBool("Win"));
        Assert.True(animator.GetBool("IsDead"));
        Assert.True(animator.GetBool("Grounded"));
        host.Step();
    }
}
