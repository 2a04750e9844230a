/*
 * Follows an Obstacle through its two phases. OnLevelLoaded sorts the pieces by height, keeps the
 * top share to fly, leaves one loose and merges the rest into one mesh; a kill then hides the
 * intact model and releases the pieces. Tower builds the scene these tests share and wires the
 * damageable's killed event to the obstacle, so tests break it either through damage or by calling
 * OnKilled directly. The share comes from GameParams or from the obstacle's own override, and has
 * to be set before OnLevelLoaded. Other tests cover runtime demolition, effects and enemies
 * parented to the obstacle.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.Pool;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// Assigned in the constructor, not inline, because the registry has to be reset before the
    /// host is created.
    /// </summary>
    private readonly TestHost _host;
    private readonly GameParams _params;
    private readonly GameManager _manager;

    /// <summary>
    /// The registry is static and outlives a test, so it is emptied here as well as in Dispose. The
    /// parameters are initialised before the GameManager is added.
    /// </summary>
    public ObstacleTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
        _params = DataAsset.Create<GameParams>("GameParams");
        _params.Init();
        _manager = new SceneObject("GameManager").AddComponent<GameManager>();
    }

    public void Dispose()
    {
        // The host goes first, so its teardown runs while the registry still holds the test's
        // data.
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    /// <summary>A tower at (10, 0, 0) turned 90° about y, with <paramref name="pieces"/> unit cubes stacked at y = 0, 1, 2...</summary>
    private static Obstacle Tower(int pieces, bool shattered = true)
    {
        var root = new SceneObject("Tower");
        // Kept inactive until every reference is assigned, so activation at the end sees a
        // complete obstacle.
        root.SetActive(false);
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var health = root.AddComponent<Health>();
        health.amount = 10;
        var damageable = root.AddComponent<Damageable>();
        damageable.health = health;
        var obstacle = root.AddComponent<Obstacle>();
        // Lets Damage or Kill on the damageable reach the obstacle, as it would in play.
        damageable.onKilled.AddPersistentListener(obstacle, o => o.OnKilled());
        obstacle.damageable = damageable;
        obstacle.usePreShatteredPieces = shattered;

        var intact = new SceneObject("Intact", root.Transform);
        obstacle.toHideWhenDestroyed = intact;
        obstacle.colliders = [intact.AddComponent<BoxCollider>()];

        var piecesRoot = new SceneObject("Pieces", root.Transform);
        obstacle.piecesRoot = piecesRoot;
        var cube = MeshPrimitives.Cube();
        // Shuffled heights, so the sort is what orders them.
        for (var i = 0; i < pieces; i++)
        {
            // Gives each height once as long as the count is not a multiple of 7. Ten pieces come
            // out as 0, 7, 4, 1, 8, 5, 2, 9, 6, 3; seven pieces would all land on 0.
            var y = (i * 7) % pieces;
            var piece = new SceneObject("Piece" + y, piecesRoot.Transform);
            piece.Transform.LocalPosition = new Vector3(0f, y, 0f);
            piece.AddComponent<MeshFilter>().SharedMesh = cube;
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<RigidBody>();
        }

        var remains = new SceneObject("Remains", root.Transform);
        // Starts with no mesh. A test can therefore tell an empty merge, which assigns a mesh with
        // no vertices, from no merge at all.
        remains.AddComponent<MeshFilter>();
        remains.AddComponent<MeshCollider>();
        obstacle.combinedPieces = remains;
        root.SetActive(true);
        return obstacle;
    }

    /// <summary>
    /// Keeps the order of the bodies, so comparisons check the sorting too. Rounding absorbs float
    /// error from the turned parent.
    /// </summary>
    private static float[] Heights(IEnumerable<RigidBody> bodies) => [.. bodies.Select(b => MathF.Round(b.Transform.Position.Y, 3))];

    /// <summary>
    /// Counts inactive instances as well, so a pooled effect that was switched off is still found.
    /// Templates are not counted: tests that create a ParticlePlayer template still expect 1.
    /// </summary>
    private static int Count<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    /// <summary>
    /// The product is rounded half to even: 0.5 of 5 is 2.5 and gives 2, while 0.7 of 5 is 3.5 and
    /// gives 4. The result is then held between 0 and one less than the count, so 2 of 4 gives 3,
    /// and a single piece is not released even at 0.9. With no pieces it is 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 5)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.7f, 5, 4)]
    [InlineData(1f, 8, 7)]
    [InlineData(0f, 6, 0)]
    [InlineData(0.9f, 1, 0)]
    [InlineData(2f, 4, 3)]
    [InlineData(-1f, 4, 0)]
    [InlineData(0.5f, 0, 0)]
    public void The_released_count_rounds_half_to_even_and_keeps_one_piece(float ratio, int pieces, int released)
    {
        Assert.Equal(released, Obstacle.ReleasedPieceCount(ratio, pieces));
    }

    /// <summary>
    /// Array.Sort passes nulls to a custom comparer, so the comparer itself has to place empty
    /// entries after the bodies. Equal heights must compare as 0.
    /// </summary>
    [Fact]
    public void Pieces_sort_highest_first_with_empty_entries_last()
    {
        var bodies = new RigidBody?[] { null, Body(1f), Body(3f), null, Body(2f) };

        Array.Sort(bodies, Obstacle.PieceComparer.Instance);

        Assert.Equal("3,2,1,-,-", string.Join(",", bodies.Select(b => b is null ? "-" : b.Transform.Position.Y.ToString())));
        Assert.Equal(0, Obstacle.PieceComparer.Instance.Compare(Body(1f), Body(1f)));

        static RigidBody Body(float y)
        {
            var o = new SceneObject("B");
            o.Transform.Position = new Vector3(0f, y, 0f);
            return o.AddComponent<RigidBody>();
        }
    }

    /// <summary>
    /// Ten pieces at 0.5 release five, heights 9 to 5. Piece 4 stays active as a separate kinematic
    /// body, and pieces 3 to 0 are switched off once merged.
    /// </summary>
    [Fact]
    public void At_level_load_the_top_share_is_kept_to_fly_one_stays_loose_and_the_rest_merge_in_the_obstacle_space()
    {
        _params.obstacleDestructionRatio = 0.5f;
        var tower = Tower(10);

        tower.OnLevelLoaded();

        Assert.Equal([9f, 8f, 7f, 6f, 5f], Heights(tower.ShatteredPieces));
        // The pieces to fly stay kinematic until the kill, so they cannot fall while the obstacle
        // still stands.
        Assert.All(tower.ShatteredPieces, p => Assert.True(p.IsKinematic));
        var pieces = tower.piecesRoot!.GetComponentsInChildren<RigidBody>(includeInactive: true);
        var loose = Assert.Single(pieces, p => p.Transform.LocalPosition.Y == 4f);
        Assert.True(loose.SceneObject.ActiveSelf && loose.IsKinematic && !loose.IsStatic);
        Assert.Equal(4, pieces.Count(p => !p.SceneObject.ActiveSelf));
        var remains = tower.combinedPieces!;
        var mesh = remains.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(mesh, remains.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(4 * MeshPrimitives.Cube().VertexCount, mesh.VertexCount);
        // Four unit cubes centred at heights 0 to 3 span -0.5 to 3.5. The tower's offset of 10 and
        // its quarter turn do not appear, which shows that the mesh is built in the obstacle's own
        // space.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), Round(mesh.Bounds.Min));
        Assert.Equal(new Vector3(0.5f, 3.5f, 0.5f), Round(mesh.Bounds.Max));
        Assert.False(remains.ActiveSelf);
        Assert.False(tower.piecesRoot.ActiveSelf);

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    }

    /// <summary>
    /// With the ratio on, the pieces that neither fly nor stay loose are merged: 6 at ratio 0 gives
    /// none flying, one loose and 5 merged. With the ratio off all six fly, and -1 marks that no
    /// mesh is made.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 8, 7, 0)]
    [InlineData(true, 0f, 6, 0, 5)]
    [InlineData(true, 0.3f, 1, 0, 0)]
    [InlineData(false, 0.5f, 6, 6, -1)]
    public void The_ratio_decides_how_many_fly_and_how_many_merge(bool useRatio, float ratio, int pieces, int fly, int merged)
    {
        _params.useObstacleDestructionRatio = useRatio;
        _params.obstacleDestructionRatio = ratio;
        var tower = Tower(pieces);

        tower.OnLevelLoaded();

        Assert.Equal(fly, tower.ShatteredPieces.Count);
        var mesh = tower.combinedPieces!.GetComponent<MeshFilter>()!.SharedMesh;
        if (merged < 0)
        {
            Assert.Null(mesh);
        }
        else
        {
            Assert.Equal(merged * MeshPrimitives.Cube().VertexCount, mesh!.VertexCount);
        }
    }

    /// <summary>
    /// 0.25 of 10 is 2.5, rounded to 2, so only heights 9 and 8 are kept to fly. Without the
    /// override the disabled switch would release all ten.
    /// </summary>
    [Fact]
    public void An_obstacle_of_its_own_ratio_uses_it_even_with_the_game_wide_switch_off()
    {
        _params.useObstacleDestructionRatio = false;
        var tower = Tower(10);
        tower.overrideDestroyedRatio = true;
        tower.destroyedRatio = 0.25f;

        tower.OnLevelLoaded();

        Assert.Equal([9f, 8f], Heights(tower.ShatteredPieces));
    }

    [Fact]
    public void Breaking_hides_the_model_shows_the_pieces_throws_the_top_ones_and_removes_them_later()
    {
        _params.obstacleDestructionRatio = 0.5f;
        var tower = Tower(10);
        tower.OnLevelLoaded();
        _host.Step();

        // 50 against 10 life is lethal, so the break arrives through the killed event and not by a
        // direct call.
        tower.damageable!.Damage(50, new Vector3(10f, 5f, 0f));
        _host.Step();

        Assert.True(tower.IsDestroyed);
        Assert.False(tower.colliders[0]!.Enabled);
        Assert.False(tower.toHideWhenDestroyed!.ActiveSelf);
        Assert.True(tower.piecesRoot!.ActiveSelf);
        Assert.True(tower.combinedPieces!.ActiveSelf);
        // Copied so that the checks after the wait look at the same bodies, whatever happens to
        // the obstacle's list by then.
        var flying = tower.ShatteredPieces.ToArray();
        Assert.All(flying, p => Assert.False(p.IsKinematic));
        Assert.All(flying, p => Assert.True(p.UseGravity));
        // Each piece must get its own velocity, so that the pieces scatter instead of moving as a
        // block.
        Assert.Equal(flying.Length, flying.Select(p => p.Velocity).Distinct().Count());
        Assert.All(flying, p => Assert.InRange(p.Velocity.X, -5.01f, 5.01f));

        _host.StepSeconds(5.1f);

        Assert.All(flying, p => Assert.False(p.IsAlive));
        // Only the thrown pieces are removed when their time is up. Kinematic ones, such as the
        // loose piece, stay behind.
        Assert.Contains(tower.piecesRoot.GetComponentsInChildren<RigidBody>(true), p => p.IsAlive && p.IsKinematic);
    }

    /// <summary>
    /// Zero means no removal, not removal at once. The wait of 6 seconds is longer than the 5.1
    /// after which pieces with the default lifetime are gone.
    /// </summary>
    [Fact]
    public void Pieces_are_kept_when_their_lifetime_is_zero()
    {
        var tower = Tower(4);
        tower.piecesLifeTime = 0f;
        tower.OnLevelLoaded();
        tower.OnKilled();

        _host.StepSeconds(6f);

        Assert.All(tower.ShatteredPieces, p => Assert.True(p.IsAlive));
    }

    /// <summary>
    /// Damageable raises killed on each Kill, so the obstacle itself has to ignore the repeat;
    /// otherwise a second effect would be counted.
    /// </summary>
    [Fact]
    public void A_second_kill_breaks_nothing_more_and_plays_one_effect()
    {
        var tower = Tower(4);
        var fxTemplate = SceneObject.CreateTemplate("Dust");
        fxTemplate.AddComponent<ParticleSystem>();
        tower.destroyedFx = fxTemplate.AddComponent<ParticlePlayer>();
        tower.OnLevelLoaded();

        tower.damageable!.Kill();
        tower.damageable.Kill();
        // A load after the break must not prepare the pieces again, which would turn them
        // kinematic in mid-flight.
        tower.OnLevelLoaded();

        Assert.Equal(1, Count<ParticlePlayer>());
        Assert.All(tower.ShatteredPieces, p => Assert.False(p.IsKinematic));
    }

    [Fact]
    public void The_dragon_form_explosion_replaces_the_obstacle_effect_and_is_spawned_by_the_kill_reaction()
    {
        var explosionTemplate = SceneObject.CreateTemplate("Explosion");
        explosionTemplate.AddComponent<ParticleSystem>();
        var explosion = explosionTemplate.AddComponent<ParticlePlayer>();
        var form = DataAsset.Create<DragonSkinData>("Hatchling");
        form.explosionFx = explosion;
        var playerObject = new SceneObject("Player");
        _manager.player = playerObject.AddComponent<Player>();
        _manager.player.dragon = new SceneObject("Dragon", playerObject.Transform).AddComponent<Dragon>();
        // The effect is found through the manager's player, its dragon and the skin set here, so
        // this chain has to be complete before the kill.
        _manager.player.dragon.SetSkin(form);

        var tower = Tower(4);
        var dustTemplate = SceneObject.CreateTemplate("Dust");
        dustTemplate.AddComponent<ParticleSystem>();
        tower.destroyedFx = dustTemplate.AddComponent<ParticlePlayer>();
        var reaction = tower.SceneObject.AddComponent<PlayParticleSystemOnKilled>();
        tower.OnLevelLoaded();
        _host.Step();

        tower.damageable!.Damage(50, new Vector3(10f, 2f, 0f));

        // The obstacle hands the explosion to the reaction component, which spawns it at the point
        // of the hit. The final count of one shows that the obstacle's own dust is not played as
        // well.
        Assert.Same(explosion, reaction.Particles);
        var spawned = Assert.Single(SceneObject.FindFirstObjectOfType<ParticlePlayer>() is { } p ? [p] : Array.Empty<ParticlePlayer>());
        Assert.StartsWith("Explosion", spawned.Name);
        Assert.Equal(new Vector3(10f, 2f, 0f), spawned.Transform.Position);
        Assert.Equal(1, Count<ParticlePlayer>());
    }

    /// <summary>
    /// Bodies are collected and initialised at load, ahead of the kill that demolishes them. The
    /// comparison with rigids also fixes their order, which follows the order of the children.
    /// </summary>
    [Fact]
    public void Runtime_demolition_initialises_the_bodies_at_load_and_demolishes_them_at_the_kill()
    {
        var tower = Tower(0, shattered: false);
        var blocks = new DemolishableBody[2];
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = new SceneObject("Block" + i, tower.Transform);
            block.Transform.LocalPosition = new Vector3(0f, 0.5f + i, 0f);
            block.AddComponent<BoxCollider>();
            blocks[i] = block.AddComponent<DemolishableBody>();
        }

        tower.OnLevelLoaded();
        Assert.All(blocks, b => Assert.True(b.IsInitialized));
        Assert.Equal(blocks, tower.rigids);

        tower.OnKilled();

        Assert.All(blocks, b => Assert.True(b.IsDemolished));
    }

    /// <summary>
    /// With a root assigned, the root is initialised and the body nested below it still ends up in
    /// rigids.
    /// </summary>
    [Fact]
    public void A_demolition_root_is_initialised_and_its_bodies_collected()
    {
        var tower = Tower(0, shattered: false);
        var structure = new SceneObject("Structure", tower.Transform);
        var block = new SceneObject("Block", structure.Transform);
        block.AddComponent<BoxCollider>();
        var body = block.AddComponent<DemolishableBody>();
        tower.rigidRoot = structure.AddComponent<DemolitionRoot>();

        tower.OnLevelLoaded();

        Assert.True(tower.rigidRoot.IsInitialized);
        Assert.Equal([body], tower.rigids);
    }

    [Fact]
    public void Enemies_standing_on_the_obstacle_are_listed_at_level_load()
    {
        var tower = Tower(2);
        // An enemy counts as standing on the obstacle by being its child in the hierarchy. It
        // joins after activation, so the list has to be gathered in OnLevelLoaded.
        var soldier = new SceneObject("Soldier", tower.Transform).AddComponent<Enemy>();

        tower.OnLevelLoaded();

        Assert.Equal([soldier], tower.Enemies);
    }

    /// <summary>
    /// Neither call may throw. The kill leaves IsDestroyed false, and the error in the log is the
    /// only sign of the missing reference.
    /// </summary>
    [Fact]
    public void A_shattered_obstacle_without_pieces_root_logs_and_breaks_nothing()
    {
        var tower = Tower(2);
        tower.piecesRoot = null;

        tower.OnLevelLoaded();
        tower.OnKilled();

        Assert.False(tower.IsDestroyed);
        Assert.Contains(_host.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("no pieces root"));
    }
}
