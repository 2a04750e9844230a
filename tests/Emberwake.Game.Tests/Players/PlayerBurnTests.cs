/*
 * Plays one kill from touch to evolution: the fire breath burns a tower, its destroyed event calls
 * the player, and the player kills the soldier on the tower, collects the points and evolves the
 * dragon. The breath must be wired to the player before the run starts, because the test relies on
 * that listener for the whole chain. A small disposable puts the shared collision mode back
 * afterwards.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;

namespace Emberwake.Game.Tests.Players;

public sealed class PlayerBurnTests
{
    [Fact]
    public void Burning_a_tower_with_a_soldier_on_it_evolves_the_dragon_through_the_fire_breaths_kill_report()
    {
        using var rig = new PlayerRig();
        // The game parameters outlive the host; later tests must not inherit the sweep mode.
        using var restore = new ModeRestore(rig.Params);
        rig.Params.breathCollisionType = BreathCollisionType.Raycast;
        var touching = Emberwake.Engine.DataAsset.Create<Emberwake.Framework.DataBank.BoolScriptableData>("PlayerTouchingScreen");
        touching.Enable();
        touching.Value = true;
        // The long-range breath gets its touch value, mask and range by hand; 30 reaches well past
        // the tower 14 units ahead.
        var breath = rig.Dragon.graphics!.fireBreathLongRange!.SceneObject.GetComponent<FireBreath>()!;
        breath.playerTouchingScreen = touching;
        breath.raycastMask = Emberwake.Engine.LayerMask.Everything;
        breath.range = 30f;
        breath.onDestructableDestroyed.AddListener(rig.Player.OnDestroyingObstacle);
        var (tower, soldiers) = rig.Obstacle(points: 10f, enemies: 1);
        tower.Transform.Position = rig.Dragon.Transform.Position + new Vector3(0f, 0f, 14f);
        tower.SceneObject.AddComponent<Emberwake.Engine.Physics.BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        var reported = new List<string>();
        void OnDestroyed(IDamageable d) => reported.Add(d.Name);
        DamageableEvents.Destroyed += OnDestroyed;

        rig.Manager.OnGameEnter();
        rig.Player.OnTouchScreen(true);
        rig.Host.RunUntil(() => tower.IsDead, 120);
        // An evolution takes 60 frames until the camera offset moves, so 1.1 seconds covers it.
        rig.Host.StepSeconds(1.1f);
        DamageableEvents.Destroyed -= OnDestroyed;

        Assert.True(soldiers[0].IsDead);
        // The tower is reported before its soldier, since the soldier dies only in the player's
        // answer to the tower's destruction. Together they give 10 + 1 = 11 points, just past the
        // threshold of 10 for rank 1.
        Assert.Equal(["Tower", "Soldier 0"], reported);
        Assert.Equal(11f, rig.Player.evolvePoints!.Value);
        Assert.Equal(1, rig.Rank);
        Assert.Same(rig.Form(1), rig.Player.SkinData);
        Assert.Equal(PlayerRig.Offsets[1], rig.GameOffset);
        // The evolution kept the fire burning on the new model.
        Assert.True(rig.Dragon.graphics.fireBreathLongRange.IsPlaying);
        Assert.True(rig.Dragon.graphics.Skin!.Animator!.GetBool("FireBreath"));
    }

    /// <summary>
    /// The mode is read when the object is constructed, so it must be created before the test
    /// changes the parameter.
    /// </summary>
    private sealed class ModeRestore(GameParams parameters) : IDisposable
    {
        private readonly BreathCollisionType _mode = parameters.breathCollisionType;

        public void Dispose() => parameters.breathCollisionType = _mode;
    }
}
