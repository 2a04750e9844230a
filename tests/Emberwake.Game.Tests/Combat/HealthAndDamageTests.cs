/*
 * Checks the life rules of Health, the hits taken by Damageable, and the static DamageableEvents
 * broadcast that Destroyer raises. Tests build components in a scene owned by a TestHost, attach
 * listeners that write to a journal, act, and compare the joined text, so the order of events is
 * checked along with their presence. The host is also what scopes the broadcast listeners and
 * collects the logged errors that some tests read. Listeners have to be attached after the setup
 * writes, or those writes would show up in the journal.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Combat;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class HealthAndDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// host, and with it an empty broadcast list.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes the fields instead of the Amount and Current properties. That skips their clamping,
    /// refill and events, which lets a test begin from states such as 7 of 5 or -5 of 5.
    /// </summary>
    private static Health NewHealth(int amount, int current)
    {
        var health = new SceneObject("H").AddComponent<Health>();
        health.amount = amount;
        health.current = current;
        return health;
    }

    /// <summary>
    /// Percentage is current over amount with no upper clamp: 3 of 4 gives 0.75 and 7 of 5 gives
    /// 1.4. A maximum of zero or below gives 0 instead of a division. Life above the maximum does
    /// not count as damaged, and death depends on current alone, so 3 of -2 is not dead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, false, true)]
    [InlineData(4, 3, 0.75f, true, false)]
    [InlineData(5, 7, 1.4f, false, false)]
    [InlineData(-2, 3, 0f, false, false)]
    public void Percentage_and_flags_follow_current_and_amount(int amount, int current, float percentage, bool damaged, bool dead)
    {
        var health = NewHealth(amount, current);

        Assert.Equal(percentage, health.Percentage, 5);
        Assert.Equal(damaged, health.IsDamaged);
        Assert.Equal(dead, health.IsDead);
    }

    /// <summary>
    /// A write is clamped at zero from below but not at the maximum of 5, so 7 is stored as it is.
    /// Writing the value already held still raises changed, and writing 0 over 0 raises dead again.
    /// </summary>
    [Theory]
    [InlineData(5, -5, 0, "changed 0,dead")]
    [InlineData(5, 7, 7, "changed 7")]
    [InlineData(0, 0, 0, "changed 0,dead")]
    [InlineData(3, 3, 3, "changed 3")]
    public void Every_write_of_current_raises_changed_and_a_zero_raises_dead(int start, int write, int stored, string events)
    {
        var health = NewHealth(5, start);
        var journal = new List<string>();
        // Reads the property inside the callback, so "changed 0" after writing -5 proves that the
        // clamped value is stored before the event goes out.
        health.onChanged.AddListener(h => journal.Add($"changed {h.Current}"));
        health.onDead.AddListener(() => journal.Add("dead"));

        health.Current = write;

        Assert.Equal(stored, health.Current);
        Assert.Equal(events, string.Join(",", journal));
    }

    /// <summary>
    /// The maximum starts at 8. Going to 10 with 4 life refills to 10 through one change, while
    /// going to 4 with 4 life raises nothing although the maximum did change. A life of 0 is
    /// refilled too, which revives the owner.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 10, 1)]
    [InlineData(4, 4, 4, 0)]
    [InlineData(0, 6, 6, 1)]
    public void Setting_the_maximum_refills_unless_the_life_already_equals_it(int current, int amount, int after, int changes)
    {
        var health = NewHealth(8, current);
        var raised = 0;
        health.onChanged.AddListener(_ => raised++);

        health.Amount = amount;

        Assert.Equal(amount, health.Amount);
        Assert.Equal(after, health.Current);
        Assert.Equal(changes, raised);
    }

    [Fact]
    public void A_new_health_starts_full_and_one_with_no_life_starts_dead()
    {
        var full = new SceneObject("Full");
        // The object is inactive while the component is added, so the maximum can be set before
        // activation fills the life from it.
        full.SetActive(false);
        var health = full.AddComponent<Health>();
        health.amount = 6;
        var empty = new SceneObject("Empty");
        empty.SetActive(false);
        var none = empty.AddComponent<Health>();
        none.amount = 0;
        var deaths = 0;
        // Has to be attached before SetActive(true), because the death is raised during
        // activation, with no engine step in between.
        none.onDead.AddListener(() => deaths++);

        full.SetActive(true);
        empty.SetActive(true);

        Assert.Equal(6, health.Current);
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// The hit of 30 against 20 life stores 0 but reports the full 30. Health raises its two events
    /// first, then Damageable adds damaged and killed.
    /// </summary>
    [Fact]
    public void A_lethal_hit_raises_changed_dead_damaged_killed_in_that_order()
    {
        var target = CombatFixture.Target("Crate", 20);
        var journal = new List<string>();
        CombatFixture.Record(target, journal);
        DamageData? data = null;
        target.onDamaged.AddListener(d => data = d);
        var p = new Vector3(1f, 2f, 3f);

        target.Damage(30, p);

        Assert.Equal("changed 0,dead,damaged 30,killed", string.Join(",", journal));
        Assert.Equal(new DamageData(30, p), data);
        Assert.Equal(p, target.LastDamagePosition);
        Assert.Equal(0, target.Life);
        Assert.True(target.IsDead);
    }

    /// <summary>
    /// 20 - 5 leaves 15, and a hit of -10 then gives 25, above the 20 the crate began with.
    /// </summary>
    [Fact]
    public void A_hit_that_leaves_life_raises_only_changed_and_damaged_and_a_negative_hit_heals()
    {
        var target = CombatFixture.Target("Crate", 20);
        var journal = new List<string>();
        CombatFixture.Record(target, journal);

        target.Damage(5, Vector3.One);
        target.Damage(-10, Vector3.One);

        Assert.Equal("changed 15,damaged 5,changed 25,damaged -10", string.Join(",", journal));
        Assert.Equal(25, target.Life);
    }

    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 0)]
    public void Dead_or_invincible_targets_ignore_hits_without_recording_the_position(bool invincible, int life)
    {
        var target = CombatFixture.Target("Crate", 20);
        target.IsInvincible = invincible;
        // Set before the recorder is attached, so the events raised by writing 0 stay out of the
        // journal that must end up empty.
        target.Life = life;
        var journal = new List<string>();
        CombatFixture.Record(target, journal);

        target.Damage(5, new Vector3(9f, 9f, 9f));

        Assert.Empty(journal);
        Assert.Equal(Vector3.Zero, target.LastDamagePosition);
        Assert.Equal(life, target.Life);
    }

    /// <summary>
    /// The second Kill adds only killed. Life is therefore not written again, since a write of zero
    /// would raise both changed and dead.
    /// </summary>
    [Fact]
    public void Kill_ignores_invincibility_and_a_second_kill_raises_killed_but_not_dead()
    {
        var target = CombatFixture.Target("Crate", 20);
        target.IsInvincible = true;
        var journal = new List<string>();
        CombatFixture.Record(target, journal);

        target.Kill();
        target.Kill();

        Assert.Equal("changed 0,dead,killed,killed", string.Join(",", journal));
    }

    /// <summary>
    /// MaxLife reaches Health.Amount, whose refill lifts the life from 0 to 40. That refill is what
    /// ends the dead state.
    /// </summary>
    [Fact]
    public void Life_and_max_life_write_through_and_bring_a_dead_target_back()
    {
        var target = CombatFixture.Target("Crate", 20);
        target.Kill();

        target.MaxLife = 40;

        Assert.False(target.IsDead);
        Assert.Equal(40, target.Life);
        Assert.Equal(40, target.Health!.Amount);
        Assert.Equal("Crate", ((IDamageable)target).Name);
    }

    [Fact]
    public void A_damageable_without_health_logs_once_and_takes_nothing()
    {
        var target = new SceneObject("Broken").AddComponent<Damageable>();
        // Counts onDamaged, which must stay silent when there is no Health to take the hit.
        var killed = 0;
        target.onDamaged.AddListener(_ => killed++);

        target.Damage(5, Vector3.One);
        target.Damage(5, Vector3.One);

        Assert.Equal(0, killed);
        Assert.Single(_host.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("Broken"));
    }

    [Fact]
    public void Destroyer_broadcasts_before_its_own_event()
    {
        var target = CombatFixture.Target("Crate", 1);
        var destroyer = new SceneObject("Fire").AddComponent<Destroyer>();
        var journal = new List<string>();
        Action<IDamageable> broadcast = d => journal.Add("broadcast " + d.Name);
        // The delegate is kept in a variable because the removal below needs the same one. The
        // second call then shows that the destroyer's own event does not depend on broadcast
        // listeners.
        DamageableEvents.Destroyed += broadcast;
        destroyer.onDestructableDestroyed.AddListener(d => journal.Add("own " + d.Name));

        destroyer.OnDestroying(target);
        DamageableEvents.Destroyed -= broadcast;
        destroyer.OnDestroying(target);

        Assert.Equal("broadcast Crate,own Crate,own Crate", string.Join(",", journal));
    }

    [Fact]
    public void A_kill_broadcast_after_listeners_joined_or_left_allocates_nothing_and_reaches_those_listening()
    {
        var target = CombatFixture.Target("Crate", 1);
        // Room for eight entries up front, so the three additions made inside the measured calls
        // cannot grow the list and count as allocations.
        var heard = new List<string>(8);
        Action<IDamageable> first = _ => heard.Add("first");
        Action<IDamageable> second = _ => heard.Add("second");
        DamageableEvents.Destroyed += first;
        DamageableEvents.Destroyed += second;

        var before = GC.GetAllocatedBytesForCurrentThread();
        DamageableEvents.TriggerDestroyed(target);
        var afterJoin = GC.GetAllocatedBytesForCurrentThread() - before;
        // Leaving happens between the two measurements. Only the broadcasts have to be free of
        // allocation, not joining or leaving.
        DamageableEvents.Destroyed -= first;
        before = GC.GetAllocatedBytesForCurrentThread();
        DamageableEvents.TriggerDestroyed(target);
        var afterLeave = GC.GetAllocatedBytesForCurrentThread() - before;
        DamageableEvents.Destroyed -= second;

        Assert.Equal((0L, 0L), (afterJoin, afterLeave));
        Assert.Equal(["first", "second", "second"], heard);
    }

    [Fact]
    public void The_broadcast_list_belongs_to_its_engine_host()
    {
        var heard = 0;
        DamageableEvents.Destroyed += _ => heard++;
        var target = CombatFixture.Target("Crate", 1);
        Assert.Equal(1, DamageableEvents.ListenerCount);

        // While the second host is current the listener count is 0, so a broadcast made there does
        // not reach the listener of the outer host.
        using (var next = new TestHost())
        {
            Assert.Equal(0, DamageableEvents.ListenerCount);
            DamageableEvents.TriggerDestroyed(target);
        }

        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_kill_reported_inside_a_broadcast_after_a_listener_joined_leaves_the_outer_broadcast_as_it_began()
    {
        var crate = CombatFixture.Target("Crate", 1);
        var barrel = CombatFixture.Target("Barrel", 1);
        var journal = new List<string>();
        DamageableEvents.Destroyed += d =>
        {
            journal.Add("first " + d.Name);
            // Only the crate opens the nested broadcast. The barrel passes through the same
            // listener without adding another newcomer or recursing.
            if (ReferenceEquals(d, crate))
            {
                DamageableEvents.Destroyed += n => journal.Add("newcomer " + n.Name);
                DamageableEvents.TriggerDestroyed(barrel);
            }
        };
        DamageableEvents.Destroyed += d => journal.Add("second " + d.Name);

        DamageableEvents.TriggerDestroyed(crate);
        DamageableEvents.TriggerDestroyed(barrel);

        // The nested barrel broadcast already includes the newcomer, but the outer crate broadcast
        // goes on to "second Crate" without it, since it keeps the listeners it started with. The
        // last three entries come from the separate barrel call.
        Assert.Equal(
            "first Crate,first Barrel,second Barrel,newcomer Barrel,second Crate,first Barrel,second Barrel,newcomer Barrel",
            string.Join(",", journal));
    }

    [Fact]
    public void A_listener_leaving_during_a_broadcast_still_lets_the_others_hear_it()
    {
        var target = CombatFixture.Target("Crate", 1);
        var journal = new List<string>();
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // remove itself.
        Action<IDamageable>? first = null;
        first = _ =>
        {
            journal.Add("first");
            DamageableEvents.Destroyed -= first!;
        };
        DamageableEvents.Destroyed += first;
        // Sits between the other two to show that an exception neither stops later listeners nor
        // escapes from TriggerDestroyed.
        DamageableEvents.Destroyed += _ => throw new InvalidOperationException("boom");
        DamageableEvents.Destroyed += _ => journal.Add("third");

        DamageableEvents.TriggerDestroyed(target);
        DamageableEvents.TriggerDestroyed(target);

        Assert.Equal("first,third,third", string.Join(",", journal));
    }
}
