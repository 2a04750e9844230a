/*
 * Exercises breaking bodies into fragments, from single pieces to whole structures that lose their
 * support. Piece builds a breakable box; Structure and Cube add the frames and the Initialize call
 * that follow, and the tests then demolish bodies and step the simulation to watch the outcome.
 * Fragments belong to the shared DemolitionManager instance, which pools them: expired ones go
 * inactive and are used again. Several tests therefore count free and live fragments, or compare a
 * reused fragment with a fresh one.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Tests.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Demolition;

public sealed class DemolitionTests : IDisposable
{
    /// <summary>
    /// The test framework constructs the class anew for each test, so each gets its own host, and
    /// the fixed seed makes random draws repeatable.
    /// </summary>
    private readonly TestHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position is set after parenting and is a world position. The body is returned without
    /// Initialize, which is left to the caller, either on the piece or through its root.
    /// </summary>
    private static DemolishableBody Piece(Vector3 position, Vector3 size, Transform? parent = null, string name = "piece")
    {
        var go = new SceneObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<DemolishableBody>();
    }

    /// <summary>A column of three 1 m pieces on the ground, and a fourth piece beside the bottom one.</summary>
    private (DemolitionRoot Root, DemolishableBody[] Column, DemolishableBody Side) Structure()
    {
        PhysicsBuilder.Ground();
        var root = new SceneObject("structure").AddComponent<DemolitionRoot>();
        var column = new DemolishableBody[3];
        // Centres lie at 0.5, 1.5 and 2.5, so the boxes touch face to face with the lowest resting
        // on y = 0. The side piece shares a face with c0 but just an edge with c1.
        for (int i = 0; i < 3; i++) column[i] = Piece(new Vector3(0, 0.5f + i, 0), Vector3.One, root.Transform, $"c{i}");
        var side = Piece(new Vector3(1, 0.5f, 0), Vector3.One, root.Transform, "side");
        _host.Step(2);
        // Comes after all pieces are parented to the root, since the root gathers its bodies and
        // their neighbours from what is below it.
        root.Initialize();
        return (root, column, side);
    }

    [Fact]
    public void Initialised_pieces_hold_still_as_kinematic_bodies_and_know_their_neighbours()
    {
        var (root, column, side) = Structure();
        Assert.Equal(4, root.Bodies.Count);
        Assert.All(root.Bodies, b => Assert.True(b.IsIntact && b.Body!.IsKinematic));
        // Names are sorted because the order of neighbours is not part of what is tested. The side
        // piece is missing from c1's contacts: sharing an edge does not count as touching.
        Assert.Equal(new[] { "c1", "side" }, root.NeighboursOf(column[0]).Select(b => b.Name).OrderBy(n => n));
        Assert.Equal(new[] { "c0" }, root.NeighboursOf(side).Select(b => b.Name));
        _host.StepSeconds(1f);
        // Three decimals after a second of stepping show that the top piece does not sag while
        // kinematic.
        Assert.Equal(2.5f, column[2].Transform.Position.Y, 3);
    }

    [Fact]
    public void Removing_the_bottom_piece_drops_what_it_held_and_leaves_what_stands_on_the_ground()
    {
        var (_, column, side) = Structure();
        column[0].Activate();
        // The default is two cuts per axis, giving 2 x 2 x 2 = 8 fragments.
        Assert.Equal(8, column[0].Demolish());

        Assert.True(column[0].IsDemolished);
        Assert.False(column[0].SceneObject.ActiveSelf);
        // c1 has lost its path to the ground, so it is activated and handed to the physics, and c2
        // goes with it. The side piece stands on the ground itself and must stay intact although
        // its neighbour is gone.
        Assert.True(column[1].IsActivated && !column[1].Body!.IsKinematic);
        Assert.True(column[2].IsActivated);
        Assert.True(side.IsIntact);

        _host.StepSeconds(2f);
        // The top piece began at 2.5, so below 2 means it really fell and was not merely flagged
        // as activated.
        Assert.True(column[2].Transform.Position.Y < 2f, $"top at {column[2].Transform.Position}");
        Assert.Equal(0.5f, side.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_demolished_body_turns_into_fragments_that_fly_apart_fall_and_expire()
    {
        PhysicsBuilder.Ground();
        var piece = Piece(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // Three cuts along x and the default two along y and z give 3 x 2 x 2 = 12 fragments of
        // 2/3 x 1 x 1.
        piece.CutsX = 3;
        piece.FragmentLifetime = 3f;
        var material = new Material("stone");
        piece.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        _host.Step(2);
        piece.Initialize();

        var made = new List<DemolitionFragment>();
        // Has to be added before Demolish, as the event is raised while the fragments are being
        // made.
        DemolitionManager.Instance.FragmentCreated.AddListener(f => made.Add(f));
        Assert.Equal(12, piece.Demolish());
        // A body breaks once; a repeated call returns 0 and must not add fragments, which the
        // counts below confirm.
        Assert.Equal(0, piece.Demolish());
        Assert.Equal(12, made.Count);
        Assert.Equal(12, DemolitionManager.Instance.FragmentCount);

        var f0 = made[0];
        Assert.Equal(new Vector3(2f / 3f, 1f, 1f), f0.Size);
        Assert.Same(material, f0.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotNull(f0.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(DemolitionManager.Instance.Transform, f0.Transform.Parent);

        float spreadBefore = Spread(made);
        _host.StepSeconds(0.3f);
        Assert.True(Spread(made) > spreadBefore + 0.5f, "fragments fly apart");
        // At this point 2.3 of the 3 seconds of lifetime have passed, so the fragments are down
        // but still live. The next 1.2 seconds take them past expiry.
        _host.StepSeconds(2f);
        Assert.All(made, f => Assert.InRange(f.Transform.Position.Y, -0.05f, 1.5f));
        _host.StepSeconds(1.2f);
        Assert.All(made, f => Assert.False(f.InUse || f.SceneObject.ActiveSelf));
        Assert.Equal(0, DemolitionManager.Instance.FragmentCount);
        // Expired fragments are kept for reuse and not destroyed, so all 12 move from the live
        // count to the free count.
        Assert.Equal(12, DemolitionManager.Instance.FreeCount);
    }

    [Fact]
    public void A_reserved_manager_breaks_from_its_waiting_pieces_without_allocating_and_takes_them_back()
    {
        PhysicsBuilder.Ground();
        var manager = DemolitionManager.Instance;
        // Reserve returns how many fragments it had to create. The second request for 20 is
        // already covered by the 27 waiting, so it returns 0.
        Assert.Equal(27, manager.Reserve(27));
        Assert.Equal(0, manager.Reserve(20));
        // Waiting fragments are inactive, so the search finds them only with includeInactive.
        var waiting = manager.GetComponentsInChildren<DemolitionFragment>(includeInactive: true);
        Assert.Equal(27, waiting.Length);
        Assert.All(waiting, f => Assert.False(f.SceneObject.ActiveSelf));

        // The first break grows what grows once per engine (hook lists, the physics world's room).
        var first = Cube(new Vector3(0, 1.5f, 0), lifetime: 1f);
        Assert.Equal(27, first.Demolish());
        Assert.Equal(27, manager.FragmentCount);
        Assert.Equal(0, manager.FreeCount);
        Assert.All(waiting, f => Assert.True(f.InUse && f.SceneObject.ActiveSelf && f.Source == first));
        _host.StepSeconds(1.2f);
        Assert.Equal(0, manager.FragmentCount);
        // Going back to the pool must also drop the source body and the material, or a waiting
        // fragment would keep them referenced.
        Assert.All(waiting, f => Assert.True(!f.SceneObject.ActiveSelf && f.Source == null && f.GetComponent<MeshRenderer>()!.SharedMaterial == null));

        // Built before the counter is read, so that the allocations of setting up the cube do not
        // count as part of the break.
        var second = Cube(new Vector3(4, 1.5f, 0), lifetime: 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Demolish();
        // The counter covers the current thread, so this says nothing about work done on others.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(27, manager.GetComponentsInChildren<DemolitionFragment>(includeInactive: true).Length);
        Assert.All(waiting, f => Assert.True(f.InUse && f.Source == second));
    }

    /// <summary>
    /// Breaks the same cube twice and compares flight paths, to show that no speed, spin or other
    /// state survives in a pooled fragment.
    /// </summary>
    [Fact]
    public void A_reused_piece_flies_as_a_new_one_did()
    {
        PhysicsBuilder.Ground();
        var paths = new List<Vector3[]>();
        for (int round = 0; round < 2; round++)
        {
            var piece = Cube(new Vector3(0, 1.5f, 0), lifetime: 1f);
            var made = new List<DemolitionFragment>();
            DemolitionManager.Instance.FragmentCreated.AddListener(made.Add);
            // Reset right before the break so both rounds draw the same random numbers; otherwise
            // the paths would differ for reasons unrelated to reuse.
            GameRandom.InitState(5);
            piece.Demolish();
            // Converting made.Add again yields an equal delegate, having the same target and
            // method, so it matches the one added above.
            DemolitionManager.Instance.FragmentCreated.RemoveListener(made.Add);
            _host.StepSeconds(0.5f);
            // Positions are copied out now because the next round moves the same fragment objects.
            paths.Add(made.Select(f => f.Transform.Position).ToArray());
            // Together with the half second above this passes the lifetime of 1, so all 27
            // fragments are free again before the next round needs them.
            _host.StepSeconds(0.7f);
        }

        Assert.Equal(27, DemolitionManager.Instance.GetComponentsInChildren<DemolitionFragment>(includeInactive: true).Length);
        for (int i = 0; i < 27; i++)
            Assert.True(Vector3.Distance(paths[0][i], paths[1][i]) < 1e-4f, $"piece {i}: {paths[0][i]} then {paths[1][i]}");
    }

    /// <summary>A 3 m cube cut 3 x 3 x 3, initialised on its own.</summary>
    private DemolishableBody Cube(Vector3 position, float lifetime)
    {
        var piece = Piece(position, new Vector3(3, 3, 3));
        // Each fragment becomes a 1 m cube, 27 in all.
        piece.CutsX = piece.CutsY = piece.CutsZ = 3;
        piece.FragmentLifetime = lifetime;
        _host.Step(2);
        piece.Initialize();
        return piece;
    }

    [Fact]
    public void The_manager_caps_live_fragments_and_its_destruction_clears_them()
    {
        var manager = DemolitionManager.Instance;
        // Two bodies of 8 fragments would make 16, so the cap has to act during the second break.
        manager.MaxFragments = 10;
        var a = Piece(new Vector3(0, 5, 0), Vector3.One);
        var b = Piece(new Vector3(5, 5, 0), Vector3.One);
        _host.Step();
        a.Demolish();
        b.Demolish();
        _host.Step();
        Assert.Equal(10, manager.FragmentCount);
        SceneObject.Destroy(manager.SceneObject);
        _host.Step();
        // Reading Instance after the old manager is gone produces a new one, which must start
        // empty.
        Assert.Equal(0, DemolitionManager.Instance.FragmentCount);
        Assert.NotSame(manager, DemolitionManager.Instance);
    }

    [Fact]
    public void A_tower_of_boxes_falls_apart_on_the_ground()
    {
        // The sandbox scene: a tower of loose boxes, its base knocked out, ends as a heap at rest.
        PhysicsBuilder.Ground();
        var root = new SceneObject("tower").AddComponent<DemolitionRoot>();
        var pieces = new List<DemolishableBody>();
        // Rows are filled from the bottom, so the index is 2 * y + x: 0 and 1 are the base, and 2
        // stands on 0. Names put x first, making index 2 p01.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 2; x++)
                pieces.Add(Piece(new Vector3(x * 1.0f, 0.5f + y, 0), Vector3.One, root.Transform, $"p{x}{y}"));
        _host.Step(2);
        root.Initialize();

        // A blast that throws the rubble out from under the tower: a gentle one leaves the tower standing on
        // its own rubble, the stiff stacking doing its job.
        pieces[0].ExplosionSpeed = pieces[1].ExplosionSpeed = 10f;
        pieces[0].Activate();
        pieces[0].Demolish();
        // Piece 2 lost what was under it but still reaches the ground through 3 and then 1.
        Assert.False(pieces[2].IsActivated, "still held through its neighbour on the ground");
        pieces[1].Activate();
        pieces[1].Demolish();
        var rest = pieces.Skip(2).ToList();
        Assert.All(rest, p => Assert.True(p.IsActivated, p.Name));

        // The limit of 1200 frames is 20 seconds. Sleeping bodies, not a fixed time, decide when
        // the heap is judged.
        _host.RunUntil(() => rest.All(p => p.Body!.IsSleeping), 60 * 20);
        Assert.All(rest, p => Assert.InRange(p.Transform.Position.Y, 0.3f, 4.5f));
        Assert.True(rest.Max(p => p.Transform.Position.Y) < 5f, "the tower has come down");
        // The bodies under the manager are the live fragments; the margin of 0.1 allows slight
        // sinking but not falling through the ground.
        Assert.All(DemolitionManager.Instance.GetComponentsInChildren<RigidBody>(), b => Assert.True(b.Transform.Position.Y > -0.1f));
    }

    /// <summary>
    /// Mean distance of the fragments from their common centre, so a fall of the whole group does
    /// not raise it. The list must not be empty, or the division gives NaN.
    /// </summary>
    private static float Spread(List<DemolitionFragment> fragments)
    {
        var c = Vector3.Zero;
        foreach (var f in fragments) c += f.Transform.Position;
        c /= fragments.Count;
        return fragments.Sum(f => Vector3.Distance(f.Transform.Position, c)) / fragments.Count;
    }
}
