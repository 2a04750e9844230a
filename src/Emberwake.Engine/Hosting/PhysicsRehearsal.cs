using System.Diagnostics;
using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine;

/// <summary>
/// Steps a private physics scene shaped like the game's heaviest moment (a heap of boxes breaking over
/// the ground, jointed limbs falling among them) on a background thread, once per process. The runtime
/// compiles the step's optimised code only after the step has run for a while; without this rehearsal the
/// first burst a player meets ran two to three times slower for its first seconds. It touches no engine,
/// scene or shared random sequence, so games play exactly as without it.
/// </summary>
public static class PhysicsRehearsal
{
    private const float Step = 1f / 60f;
    private const int BurstEvery = 90;
    private static int s_started;
    private static Thread? s_thread;

    /// <summary>Why the rehearsal stopped early, if it failed (it runs off the engine's thread, so it does not log).</summary>
    public static string? Failure { get; private set; }

    /// <summary>Steps the rehearsal scene has run so far.</summary>
    public static int StepsDone { get; private set; }

    /// <summary>Most steps a rehearsal runs: about what the runtime needs to promote and replace the step's code.</summary>
    public static int MaxSteps { get; set; } = 900;

    /// <summary>Wall-clock limit of a rehearsal, whatever its steps.</summary>
    public static TimeSpan MaxTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Starts the rehearsal unless one already ran in this process; returns whether it started now.</summary>
    public static bool Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return false;
        }

        s_thread = new Thread(Run) { IsBackground = true, Name = "Physics rehearsal", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
        return true;
    }

    /// <summary>Waits for a started rehearsal (tests, tools); false if it is still running after <paramref name="timeout"/>.</summary>
    public static bool Wait(TimeSpan timeout) => s_thread?.Join(timeout) ?? true;

    private static void Run()
    {
        try
        {
            var clock = Stopwatch.StartNew();
            var sim = new Simulation();
            Build(sim);
            for (var i = 0; i < MaxSteps && clock.Elapsed < MaxTime; i++)
            {
                // The heap is thrown up again and again, so the steps keep meeting contacts rather than sleepers.
                if (i > 0 && i % BurstEvery == 0)
                {
                    Burst(sim);
                }

                sim.Step(Step);
                StepsDone = i + 1;
            }
        }
        catch (Exception e)
        {
            // Only a speed-up: a failure here must never reach the game.
            Failure = e.Message;
        }
    }

    private static void Build(Simulation sim)
    {
        AddBox(sim, null, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 0.5f, 40f), Quaternion.Identity);

        // Broken obstacles: loose boxes of a few sizes stacked in piles, thrown apart as a break throws them.
        for (var pile = 0; pile < 8; pile++)
        {
            var at = new Vector3((pile % 4 * 6f) - 9f, 0f, (pile / 4 * 6f) - 3f);
            for (var i = 0; i < 20; i++)
            {
                var size = new Vector3(0.3f + (i % 3 * 0.25f), 0.25f + (i % 2 * 0.2f), 0.4f + (i % 4 * 0.15f));
                var position = at + new Vector3(i % 3 * 0.8f, 0.4f + (i / 3 * 0.7f), i % 2 * 0.7f);
                var body = AddBody(sim, position, Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.2f, 0f), size.X * size.Y * size.Z * 50f);
                AddBox(sim, body, position, size * 0.5f, body.Rotation);
                body.Velocity = new Vector3((i % 5) - 2f, 1f, (i % 3) - 1f);
                body.AngularVelocity = new Vector3(i % 2, 1f, i % 3);
            }
        }

        // Ragdolls: a chain of spheres and capsules joined end to end, falling onto the heaps.
        for (var r = 0; r < 12; r++)
        {
            var at = new Vector3((r % 6 * 3f) - 8f, 4f, (r / 6 * 6f) - 3f);
            BodyState? previous = null;
            for (var limb = 0; limb < 5; limb++)
            {
                var position = at + new Vector3(0f, limb * 0.45f, 0f);
                var body = AddBody(sim, position, Quaternion.Identity, 4f);
                var proxy = new ColliderProxy
                {
                    Kind = limb % 2 == 0 ? ShapeKind.Capsule : ShapeKind.Sphere,
                    LocalRadius = 0.18f,
                    LocalHeight = 0.45f,
                    Body = body,
                };
                sim.AddProxy(proxy);
                if (previous is not null)
                {
                    var joint = new JointState { A = body, B = previous, LocalAnchorA = new Vector3(0f, -0.22f, 0f), LocalAnchorB = new Vector3(0f, 0.22f, 0f) };
                    sim.AddJoint(joint);
                }

                body.Velocity = new Vector3(r % 3 - 1f, 2f, 0f);
                previous = body;
            }
        }
    }

    private static void Burst(Simulation sim)
    {
        var bodies = sim.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic)
            {
                continue;
            }

            sim.Wake(body);
            body.Velocity += new Vector3((i % 7) - 3f, 4f, (i % 5) - 2f);
        }
    }

    private static BodyState AddBody(Simulation sim, Vector3 position, Quaternion rotation, float mass)
    {
        var body = new BodyState { Position = position, Rotation = rotation, Mass = mass };
        sim.AddBody(body);
        return body;
    }

    private static void AddBox(Simulation sim, BodyState? body, Vector3 position, Vector3 halfExtents, Quaternion rotation)
    {
        var proxy = new ColliderProxy
        {
            Kind = ShapeKind.Box,
            LocalHalfExtents = halfExtents,
            Body = body,
            OffsetPosition = body is null ? position : Vector3.Zero,
            OffsetRotation = body is null ? rotation : Quaternion.Identity,
        };
        sim.AddProxy(proxy);
    }
}
