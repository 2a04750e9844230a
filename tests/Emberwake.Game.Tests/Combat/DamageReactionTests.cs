/*
 * Checks how an object's damage is shown with particles: one group of flames chosen by the share
 * of life left, emission rates scaled by that share, and a burst spawned on a kill. The tests
 * build a target with its reaction component, let the host run one step so the component can bind
 * to the damageable, then call Damage or Kill and read the particle state. Damage and Kill are
 * kept apart on purpose, because the reactions treat them differently.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;
using Emberwake.Game.Combat;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class DamageReactionTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem System(string name, Transform parent, float rateOverTime = 10f, float rateOverDistance = 0f)
    {
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        system.Emission.RateOverTime = rateOverTime;
        system.Emission.RateOverDistance = rateOverDistance;
        return system;
    }

    [Theory]
    [InlineData(4, 1f, -1)]
    [InlineData(4, 0.8f, -1)]
    [InlineData(4, 0.75f, 3)]
    [InlineData(4, 0.5f, 2)]
    [InlineData(4, 0.3f, 2)]
    [InlineData(4, 0.25f, 1)]
    [InlineData(4, 0.01f, 1)]
    [InlineData(4, 0f, 0)]
    [InlineData(3, 0.6f, 2)]
    [InlineData(3, 0.7f, -1)]
    [InlineData(1, 0.5f, -1)]
    [InlineData(1, 0f, 0)]
    [InlineData(0, 0f, -1)]
    public void A_group_stands_for_the_band_just_above_the_life_share(int groups, float percentage, int selected)
    {
        // The rows fit the share times the group count, rounded up, with -1 once that reaches the
        // count: 0.3 of 4 groups gives 1.2, so group 2, while 0.8 gives 3.2, so 4 and therefore
        // none. Zero groups must also give -1 rather than index 0.
        Assert.Equal(selected, PlayDamageGroup.SelectGroup(percentage, groups));
    }

    [Fact]
    public void Hits_play_at_most_the_group_of_their_band_and_death_stops_every_group()
    {
        var target = CombatFixture.Target("Tower", 100);
        var groups = new DamageGroup[3];
        for (var i = 0; i < groups.Length; i++)
        {
            var holder = new SceneObject("Group" + i, target.Transform);
            System("Flames" + i, holder.Transform);
            groups[i] = holder.AddComponent<DamageGroup>();
        }

        target.SceneObject.AddComponent<PlayDamageGroup>().groups = groups;
        _host.Step();
        Assert.All(groups, g => Assert.False(g.IsPlaying));

        var playing = new List<string>();
        // Life goes 60, 20, 10 out of 100. With three groups that selects 2, 1 and 1, so the third
        // hit must leave the same group playing.
        foreach (var damage in new[] { 40, 40, 10 })
        {
            target.Damage(damage, Vector3.Zero);
            playing.Add(string.Join("", groups.Select(g => g.IsPlaying ? "1" : "0")));
        }

        // Share 0 alone would select group 0, yet a lethal hit has to leave all three groups
        // stopped.
        target.Damage(50, Vector3.Zero);
        playing.Add(string.Join("", groups.Select(g => g.IsPlaying ? "1" : "0")));

        Assert.Equal(["001", "010", "010", "000"], playing);
        Assert.Single(groups[0].particles);
    }

    [Fact]
    public void A_group_silences_its_systems_when_created_and_can_be_given_them()
    {
        var holder = new SceneObject("Smoke");
        // Held inactive while it is built, so the group first wakes with both child systems in
        // place and one of them already switched off.
        holder.SetActive(false);
        var own = System("Own", holder.Transform);
        var hidden = System("Hidden", holder.Transform);
        hidden.SceneObject.SetActive(false);
        var group = holder.AddComponent<DamageGroup>();
        holder.SetActive(true);

        // Only the system on an active object is collected; the hidden one is left out.
        Assert.Equal([own], group.particles);
        Assert.False(own.IsPlaying);
    }

    [Fact]
    public void Emission_follows_the_life_share_and_stops_at_full_life_and_at_death()
    {
        var target = CombatFixture.Target("Tower", 100);
        var fire = System("Fire", target.Transform, rateOverTime: 20f, rateOverDistance: 4f);
        target.SceneObject.AddComponent<PlayParticleSystemFromDamage>().particleSystems = [fire];
        _host.Step();
        Assert.False(fire.IsPlaying);

        // Half the life is left, so both rates halve: 20 to 10 over time and 4 to 2 over distance.
        target.Damage(50, Vector3.Zero);
        Assert.True(fire.IsPlaying);
        Assert.Equal((10f, 2f), (fire.Emission.RateOverTime, fire.Emission.RateOverDistance));

        // Life 10 gives 20 * 0.1 = 2. The share is applied to the starting rate; scaling the
        // current 10 again would give 1.
        target.Damage(40, Vector3.Zero);
        Assert.Equal(2f, fire.Emission.RateOverTime, 4);

        target.Life = 100;
        // A hit of zero damage is enough to make the reaction read the restored life and stop at
        // full share.
        target.Damage(0, Vector3.Zero);
        Assert.False(fire.IsPlaying);

        target.Damage(30, Vector3.Zero);
        Assert.Equal(14f, fire.Emission.RateOverTime, 4);
        target.Kill();
        Assert.True(fire.IsPlaying, "a kill without a hit keeps the last emission");

        // Life is raised again so that the next death comes through a hit, which does stop the
        // fire, unlike the Kill above.
        target.Life = 10;
        target.Damage(10, Vector3.Zero);
        Assert.False(fire.IsPlaying);
    }

    [Fact]
    public void A_kill_spawns_the_effect_at_the_last_hit_turned_by_the_reaction()
    {
        var target = CombatFixture.Target("Crate", 10);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var template = SceneObject.CreateTemplate("Burst");
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        template.AddComponent<ParticleSystem>();
        var effect = template.AddComponent<ParticlePlayer>();
        var onKilled = target.SceneObject.AddComponent<PlayParticleSystemOnKilled>();
        onKilled.Particles = effect;
        _host.Step();

        // Leaves 7 life and records the hit point. Kill takes no position, so the burst has to use
        // this one.
        target.Damage(3, new Vector3(1f, 2f, 3f));
        target.Kill();

        var burst = SceneObject.FindFirstObjectOfType<ParticlePlayer>();
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(1f, 2f, 3f), burst.Transform.Position);
        // The right-hand factor acts first: the template's own tilt about X, then the target's
        // turn about Y. Swapping the factors gives another rotation and fails the check.
        var expected = target.Transform.Rotation * template.Transform.LocalRotation;
        Assert.True(Quaternion.Dot(expected, burst.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Without_an_effect_a_kill_spawns_nothing()
    {
        var target = CombatFixture.Target("Crate", 10);
        target.SceneObject.AddComponent<PlayParticleSystemOnKilled>();
        _host.Step();

        target.Kill();

        // Inactive objects are searched too, so a burst spawned but left switched off would also
        // fail the test.
        Assert.Null(SceneObject.FindFirstObjectOfType<ParticlePlayer>(includeInactive: true));
        Assert.Empty(_host.Messages(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_reaction_hears_no_more_hits_and_one_without_a_damageable_binds_nothing()
    {
        var target = CombatFixture.Target("Tower", 100);
        var fire = System("Fire", target.Transform, rateOverTime: 20f);
        var reaction = target.SceneObject.AddComponent<PlayParticleSystemFromDamage>();
        reaction.particleSystems = [fire];
        var lonely = new SceneObject("Lonely").AddComponent<PlayDamageGroup>();
        _host.Step();

        SceneObject.Destroy(reaction);
        // Gives the destruction a frame to take effect before the hit; the listener count below
        // then shows that the reaction unbound itself.
        _host.Step();
        target.Damage(50, Vector3.Zero);

        Assert.False(fire.IsPlaying);
        Assert.Equal(0, target.onDamaged.RuntimeListenerCount);
        Assert.Null(lonely.Damageable);
    }
}
