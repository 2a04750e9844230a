using Emberwake.Engine;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.EndSequence;

public sealed class AttackScheduleTests
{
    private const int Pause = 30; // 0.5 s at 60 frames per second

    /// <summary>
    /// Enemies on the platform, one per letter: 'a' ready to attack (fire rate 1 s), 'w' still waiting for its
    /// fire rate, 'd' dead. Returns, per enemy, the frame of its first attack after the begin (-1: none).
    /// </summary>
    private static int[] FirstAttacks(string enemies, int frames = 75)
    {
        using var rig = new PlatformRig(0);
        var list = new List<Enemy>();
        var platform = rig.Platform.SceneObject;
        platform.SetActive(false);
        foreach (char kind in enemies)
        {
            var damageable = PlatformRig.Damageable($"Enemy{list.Count}", platform.Transform);
            var enemy = damageable.SceneObject.AddComponent<Enemy>();
            enemy.damageable = damageable;
            enemy.IsEndSequence = true;
            var skin = new EnemySkinData();
            skin.weapon.fireRate = kind == 'w' ? 1000f : 1f;
            enemy.SetSkin(skin);
            list.Add(enemy);
        }

        platform.SetActive(true);
        rig.Main.Host.StepSeconds(1.5f); // the fire rates have elapsed since the start of the game
        rig.Manager.OnLevelLoaded();
        for (int i = 0; i < enemies.Length; i++)
        {
            if (enemies[i] == 'd')
            {
                list[i].damageable!.Kill();
            }
        }

        var first = Enumerable.Repeat(-1, list.Count).ToArray();
        rig.EnterArena();
        for (int frame = 0; frame <= frames; frame++)
        {
            if (frame > 0)
            {
                rig.Main.Host.Step();
            }

            for (int i = 0; i < list.Count; i++)
            {
                if (first[i] < 0 && enemies[i] != 'w' && !list[i].CanAttack)
                {
                    first[i] = frame;
                }
            }
        }

        Assert.All(list, e => Assert.True(e.IsAimingAtPlayer));
        rig.Manager.Lose();
        rig.Main.Host.Step();
        Assert.All(list, e => Assert.False(e.IsAimingAtPlayer));
        return first;
    }

    [Fact]
    public void Living_enemies_attack_one_a_frame_in_groups_of_two_with_a_pause_between_groups()
    {
        var first = FirstAttacks("aaaaa");

        Assert.Equal(0, first[0]); // inside the begin call
        Assert.Equal(1, first[1]);
        Assert.InRange(first[2] - first[1], Pause, Pause + 2);
        Assert.Equal(1, first[3] - first[2]);
        Assert.InRange(first[4] - first[3], Pause, Pause + 2);
    }

    [Fact]
    public void An_enemy_still_reloading_takes_its_place_in_the_group_and_a_dead_one_costs_a_frame()
    {
        var first = FirstAttacks("awa");
        Assert.Equal(0, first[0]);
        Assert.InRange(first[2], Pause + 2, Pause + 4); // after the waiting one's slot and a pause

        first = FirstAttacks("adaa");
        Assert.Equal(0, first[0]);
        Assert.Equal(-1, first[1]);
        Assert.Equal(2, first[2]);
        Assert.InRange(first[3] - first[2], Pause, Pause + 2);
    }
}
