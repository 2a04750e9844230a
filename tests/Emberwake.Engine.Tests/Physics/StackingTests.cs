/*
 * Checks that tall stacks stay up, sleep and wake together, and that a busy pile gives identical
 * results for any tested thread count. Stack and Pile build the scenes, and both take their
 * irregular offsets from Signed, a seeded generator, so every run starts from the same layout. The
 * stack tests use the per-test _host, while Pile creates and disposes a host of its own for each
 * run.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

public sealed class StackingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Ten boxes, each placed on the one below (optionally off centre by up to 3 cm).</summary>
    private static (RigidBody[] Boxes, Vector3[] Start) Stack(Vector3 at, bool offset, uint seed = 7)
    {
        var boxes = new RigidBody[10];
        var start = new Vector3[10];
        for (int y = 0; y < 10; y++)
        {
            var p = at + new Vector3(0f, 0.5f + y, 0f);
            // Signed advances this method's own copy of the seed, so each call with the same seed
            // yields the same stack. The first draw moves x and the second z.
            if (offset) p += new Vector3(Signed(ref seed), 0f, Signed(ref seed)) * 0.03f;
            boxes[y] = PhysicsBuilder.BoxBody(p, name: $"box{y}");
            start[y] = p;
        }

        return (boxes, start);
    }

    private static float Signed(ref uint seed)
    {
        // Relies on uint multiplication wrapping around on overflow.
        seed = seed * 1664525u + 1013904223u;
        // The upper 24 bits divided by 2^23 give 0 up to just under 2, so the result lies in [-1,
        // 1): 0 maps to -1 and 2^23 maps to 0. A float holds 24 bits exactly, so nothing is
        // rounded up to 1.
        return (seed >> 8) / (float)(1 << 23) - 1f;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_stack_of_ten_boxes_stands_for_five_seconds(bool offset, bool sleeping)
    {
        // With sleeping off, the solver has to hold the stack for all 300 steps and cannot be
        // rescued by freezing it.
        _host.Engine.Physics.SleepingEnabled = sleeping;
        PhysicsBuilder.Ground();
        var (boxes, start) = Stack(Vector3.Zero, offset);
        _host.StepSeconds(5f);
        for (int i = 0; i < boxes.Length; i++)
        {
            // Measured from each box's own start, so the initial offset does not count as sliding.
            var moved = boxes[i].Position - start[i];
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.02f, $"box {i} slid {moved}");
            Assert.InRange(moved.Y, -0.03f, 0.001f);
        }

        if (sleeping) Assert.All(boxes, b => Assert.True(b.IsSleeping, b.SceneObject.Name));
    }

    [Fact]
    public void A_stack_sleeps_as_one_and_wakes_as_one()
    {
        PhysicsBuilder.Ground();
        var (boxes, _) = Stack(Vector3.Zero, offset: false);
        // Stops at the first frame in which any box sleeps. Waiting for all of them would hide
        // boxes dropping off one after another.
        int frames = _host.RunUntil(() => boxes.Any(b => b.IsSleeping), 600);
        Assert.All(boxes, b => Assert.True(b.IsSleeping, $"{b.SceneObject.Name} awake at frame {frames}"));

        // Touching the bottom box wakes everything that rests on it, so nothing above is left hanging frozen.
        boxes[0].AddForce(new Vector3(0f, 0f, 0.01f), ForceMode.Impulse);
        _host.Step();
        Assert.All(boxes, b => Assert.False(b.IsSleeping, b.SceneObject.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pile_steps_the_same_on_one_thread_and_on_several(bool sleeping)
    {
        var one = Pile(threads: 1, sleeping);
        // Repeating the single-threaded run separates nondeterminism in the simulation itself from
        // differences caused by threading.
        var again = Pile(threads: 1, sleeping);
        var four = Pile(threads: 4, sleeping);
        Assert.Equal(one, again);
        // Poses are compared exactly, so even a changed order of float additions between workers
        // would fail.
        Assert.Equal(one, four);
    }

    /// <summary>
    /// A pile of 200 boxes dropped in loose columns (enough to use the workers), a kinematic slab pushed through
    /// it and a jointed chain of three boxes falling onto it, stepped 2 s; the boxes' final poses.
    /// </summary>
    private static (Vector3, Quaternion)[] Pile(int threads, bool sleeping)
    {
        using var host = new TestHost();
        host.Engine.Physics.WorkerThreads = threads;
        host.Engine.Physics.SleepingEnabled = sleeping;
        PhysicsBuilder.Ground();
        var boxes = new List<RigidBody>();
        uint seed = 3;
        for (int c = 0; c < 40; c++)
            for (int y = 0; y < 5; y++)
            {
                // Columns form a grid of 8 by 5: c = 13 gives x 5.05 and z 1.01 before jitter. The
                // draws must keep their order for runs to match.
                var p = new Vector3(c % 8 * 1.01f + Signed(ref seed) * 0.2f, 0.6f + y * 1.1f, c / 8 * 1.01f + Signed(ref seed) * 0.2f);
                boxes.Add(PhysicsBuilder.BoxBody(p, rotation: Quaternion.CreateFromYawPitchRoll(Signed(ref seed), 0f, 0f)));
            }

        var pusher = PhysicsBuilder.BoxBody(new Vector3(-2f, 0.6f, 2f), new Vector3(0.5f, 1f, 3f), "pusher");
        pusher.IsKinematic = true;
        RigidBody? previous = null;
        for (int k = 0; k < 3; k++)
        {
            var link = PhysicsBuilder.BoxBody(new Vector3(3f + k * 1.05f, 8f, 2f), new Vector3(1f, 0.4f, 0.4f), $"link{k}");
            if (previous != null)
            {
                var joint = link.SceneObject.AddComponent<BallJoint>();
                // Half of the 1.05 spacing, so the pin sits midway in the gap between neighbouring
                // links.
                joint.Anchor = new Vector3(-0.525f, 0f, 0f);
                joint.ConnectedBody = previous;
            }

            boxes.Add(link);
            previous = link;
        }

        // 120 frames at 0.05 move the slab 6 units, from x -2 to 4, into the grid.
        for (int i = 0; i < 120; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0f, 0f));
            host.Step();
        }

        // Added last so that the slab's pose is compared too, making 204 poses in all.
        boxes.Add(pusher);
        return boxes.Select(b => (b.Position, b.Rotation)).ToArray();
    }
}
