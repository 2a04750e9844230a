/*
 * Covers spare models made before they are needed. PrepareSkin clones a model and keeps it
 * inactive; a later SetSkin or EvolveTo for the same model takes that spare instead of cloning,
 * and once taken it is not offered again.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Creatures;

/// <summary>Models cloned ahead at loading time are what an evolution swaps in, and they start as fresh clones would.</summary>
public sealed class PreparedSkinTests
{
    [Fact]
    public void An_evolution_takes_the_model_prepared_ahead_and_it_wakes_only_then_where_a_clone_would_stand()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material()));
        var next = CreatureKit.SkinData("Drake", CreatureKit.Material());
        next.model!.Transform.LocalPosition = new Vector3(0f, 2f, 0f);

        creature.PrepareSkin(next);
        // Returns the spare that the creature's call just made. Only that call knows the
        // controller, since this one gets nothing but the model.
        var spare = creature.graphics!.PrepareSkin(next.model)!;
        Assert.False(spare.SceneObject.ActiveInHierarchy);
        Assert.Same(next.controller, spare.Animator!.Controller);
        Assert.NotSame(spare, creature.graphics.Skin);

        creature.EvolveTo(next, ColorRgba.White, 1f, null);
        // 30 frames reach the midpoint of the one-second evolution, where the spare is swapped in.
        host.Step(30);

        Assert.Same(spare, creature.graphics.Skin);
        Assert.True(spare.SceneObject.ActiveInHierarchy);
        Assert.Same(creature.graphics.Transform, spare.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, 0f), spare.Transform.LocalPosition);
        Assert.Equal(1f, CreatureKit.Push(spare));
        host.Step(30);
        Assert.Equal(0f, CreatureKit.Push(spare));
    }

    [Fact]
    public void A_spare_serves_once_and_the_next_change_to_that_model_clones_anew()
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        var first = CreatureKit.SkinData("Hatchling", CreatureKit.Material());
        var second = CreatureKit.SkinData("Drake", CreatureKit.Material());
        creature.SetSkin(first);
        var spare = creature.graphics!.PrepareSkin(second.model!);
        // Preparing the same model twice gives the same spare, not a second clone.
        Assert.Same(spare, creature.graphics.PrepareSkin(second.model!));

        creature.SetSkin(second);
        Assert.Same(spare, creature.graphics.Skin);
        // This swap discards the spare, so the next change to the second skin must not find it
        // again.
        creature.SetSkin(first);
        creature.SetSkin(second);
        host.Step();

        Assert.NotSame(spare, creature.graphics.Skin);
        Assert.False(spare.IsAlive());
    }
}
