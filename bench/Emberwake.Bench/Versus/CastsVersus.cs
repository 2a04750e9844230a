using System.Diagnostics;
using System.Numerics;

namespace Emberwake.Bench.Versus;

/// <summary>
/// Ray and sphere casts against static scenes, ours and Jitter2 on the same colliders and casts in one run:
/// the time for 10,000 casts, our speed as a multiple of theirs against the target, and how many hits agree.
/// Casts start in the open (clear of every collider by more than the sphere's radius), where both engines'
/// rules for a cast starting inside a collider do not come into it.
/// </summary>
public static class CastsVersus
{
    private const int CastCount = 10000;
    private const float Length = 30f;
    private const float Radius = 0.5f;
    private const double Target = 2.0;

    public static void Run()
    {
        Scene("2,000 static boxes and spheres", BoxesAndSpheres, 100f);
        Scene("10,000 static boxes of mixed sizes like a level's scenery (crates, huts, walls, platforms, a ground)", Scenery, 200f);
    }

    private static void Scene(string name, Action<IBoxWorld> build, float half)
    {
        Console.WriteLine($"{CastCount:N0} casts of {Length} m into {name}: ms for all (bytes per cast).");
        var ours = new EmberwakeBoxWorld(1);

        // Jitter2's casts do not use its threads; on one thread its pool does not spin beside ours.
        var jit = new JitterBoxWorld(false);
        build(ours);
        build(jit);
        ours.Step(1f / 60f);
        jit.Step(1f / 60f);
        var origins = new Vector3[CastCount];
        var directions = new Vector3[CastCount];
        OpenCasts(ours, half, origins, directions);
        foreach (bool sphere in new[] { false, true })
        {
            var a = new float[CastCount];
            var b = new float[CastCount];
            var tOurs = CastBatch(ours, origins, directions, sphere, a);
            var tJit = CastBatch(jit, origins, directions, sphere, b);
            int same = 0, grazing = 0, hits = 0;
            for (int i = 0; i < CastCount; i++)
            {
                if (a[i] >= 0f || b[i] >= 0f) hits++;
                if ((a[i] < 0f && b[i] < 0f) || (a[i] >= 0f && b[i] >= 0f && MathF.Abs(a[i] - b[i]) < 2e-3f)) same++;
                else if (sphere && a[i] >= 0f && b[i] >= 0f && Grazes(ours, origins[i], directions[i], b[i])) grazing++;
            }

            double ratio = tJit.Median / tOurs.Median;
            string met = ratio >= Target ? "met" : "NOT met";
            Console.WriteLine($"  {(sphere ? $"sphere casts r {Radius}" : "ray casts        ")}: ours {tOurs}, Jitter2 {tJit}, ratio {ratio:F2}x " +
                $"(target {Target:F0}x {met}); {same}/{CastCount} hits identical, {grazing} more grazing ({hits} hit either)");
        }

        ours.Dispose();
        jit.Dispose();
        Console.WriteLine();
    }

    /// <summary>
    /// Whether the sphere at Jitter2's distance touches the collider ours hit, to a tenth of a millimetre: a
    /// sphere grazing a surface meets it over a stretch where the gap hardly changes, so the two engines'
    /// distances can differ by millimetres while both touch.
    /// </summary>
    private static bool Grazes(EmberwakeBoxWorld ours, Vector3 origin, Vector3 direction, float theirs)
    {
        if (!ours.World.SphereCast(origin, Radius, direction, out var hit, Length) || hit.Collider == null) return false;
        var centre = origin + direction * theirs;
        return MathF.Abs(Vector3.Distance(hit.Collider.ClosestPoint(centre), centre) - Radius) < 1e-4f;
    }

    /// <summary>The scene the casts were first measured on: boxes and balls scattered through a slab of space.</summary>
    private static void BoxesAndSpheres(IBoxWorld world)
    {
        uint seed = 12345;
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(Unit(ref seed) * 200f - 100f, Unit(ref seed) * 10f, Unit(ref seed) * 200f - 100f);
            if (i % 2 == 0) world.AddStaticBox(p, new Vector3(0.5f + Unit(ref seed) * 2f));
            else world.AddStaticSphere(p, 0.3f + Unit(ref seed));
        }
    }

    /// <summary>
    /// A level's worth of scenery on 400 m square: a ground, many small crates and rocks, huts and pillars,
    /// long thin walls, and platforms off the ground; half of them turned about the vertical.
    /// </summary>
    private static void Scenery(IBoxWorld world)
    {
        uint seed = 4242;
        world.AddStaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(440f, 1f, 440f));
        for (int i = 1; i < 10000; i++)
        {
            float kind = Unit(ref seed);
            Vector3 size;
            float lift = 0f;
            if (kind < 0.6f)
            {
                size = new Vector3(0.4f + Unit(ref seed) * 1.1f, 0.4f + Unit(ref seed) * 1.1f, 0.4f + Unit(ref seed) * 1.1f);
            }
            else if (kind < 0.85f)
            {
                size = new Vector3(1.5f + Unit(ref seed) * 3.5f, 1f + Unit(ref seed) * 7f, 1.5f + Unit(ref seed) * 3.5f);
            }
            else if (kind < 0.95f)
            {
                size = new Vector3(6f + Unit(ref seed) * 14f, 2f + Unit(ref seed) * 3f, 0.3f + Unit(ref seed) * 0.7f);
            }
            else
            {
                size = new Vector3(3f + Unit(ref seed) * 5f, 0.3f + Unit(ref seed) * 0.5f, 3f + Unit(ref seed) * 5f);
                lift = 2f + Unit(ref seed) * 6f;
            }

            var p = new Vector3(Unit(ref seed) * 400f - 200f, lift + size.Y * 0.5f, Unit(ref seed) * 400f - 200f);
            float yaw = Unit(ref seed) < 0.5f ? Unit(ref seed) * MathF.Tau : 0f;
            world.AddStaticBox(p, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }
    }

    /// <summary>Casts from points clear of every collider, mostly level with the ground, some looking down at it.</summary>
    private static void OpenCasts(EmberwakeBoxWorld ours, float half, Vector3[] origins, Vector3[] directions)
    {
        uint seed = 777;
        var touching = new Engine.Physics.Collider[1];
        for (int i = 0; i < origins.Length; i++)
        {
            Vector3 p;
            do
            {
                p = new Vector3(Unit(ref seed) * 2f * half - half, 0.3f + Unit(ref seed) * 9f, Unit(ref seed) * 2f * half - half);
            }
            while (ours.World.OverlapSphereNonAlloc(p, Radius + 0.05f, touching) > 0);

            origins[i] = p;
            directions[i] = Vector3.Normalize(new Vector3(Unit(ref seed) - 0.5f, (Unit(ref seed) - 0.7f) * 0.3f, Unit(ref seed) - 0.5f));
        }
    }

    private static float Unit(ref uint seed) => PhysicsVersusJitter.Unit(ref seed);

    /// <summary>
    /// Warmed up for long enough that the runtime has compiled both engines' casts fully (it waits for a quiet
    /// spell before doing so), then seven timed rounds.
    /// </summary>
    private static Timing CastBatch(IBoxWorld world, Vector3[] origins, Vector3[] directions, bool sphere, float[] results)
    {
        const int rounds = 7;
        var times = new double[rounds];
        long bytes = 0;
        var warm = Stopwatch.StartNew();
        for (int r = 0; warm.ElapsedMilliseconds < 600 || r < 3; r++) Round(world, origins, directions, sphere, results);
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Round(world, origins, directions, sphere, results);
            times[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return Timing.From(times, bytes / (double)(rounds * origins.Length));
    }

    private static void Round(IBoxWorld world, Vector3[] origins, Vector3[] directions, bool sphere, float[] results)
    {
        for (int i = 0; i < origins.Length; i++)
        {
            results[i] = sphere ? world.SphereCast(origins[i], Radius, directions[i], Length) : world.Raycast(origins[i], directions[i], Length);
        }
    }
}
