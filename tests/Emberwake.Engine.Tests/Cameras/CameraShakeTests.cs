/*
 * Checks that camera shake is a repeatable offset on top of the placement chosen by the camera
 * brain. A shared rig puts brain and shake on one camera with a single virtual camera to follow,
 * and a helper records the shaken pose beside the brain's own output for each frame. Comparing the
 * two isolates the shake from the placement.
 */
using System.Numerics;
using Emberwake.Engine.Cameras;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Cameras;

public class CameraShakeTests
{
    private static (CameraBrain Brain, CameraShake Shake) Rig()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        var shake = main.AddComponent<CameraShake>();
        var vcam = new SceneObject("Game").AddComponent<VirtualCamera>();
        vcam.Transform.Position = new Vector3(1f, 4f, -8f);
        vcam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f);
        return (brain, shake);
    }

    /// <summary>Where the camera stood each frame for <paramref name="frames"/> frames after one full jolt.</summary>
    private static List<(Vector3 Position, Quaternion Rotation, Vector3 Placed)> Jolt(float strength, int frames)
    {
        // A host and rig of its own for each run, so two runs start from the same state and can be
        // compared.
        using var host = new TestHost();
        var (brain, shake) = Rig();
        shake.Strength = strength;
        // Lets the brain place the camera before the jolt is added.
        host.Step();
        shake.Add(1f);
        var path = new List<(Vector3, Quaternion, Vector3)>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            path.Add((shake.Transform.Position, shake.Transform.Rotation, brain.Output.Position));
        }

        return path;
    }

    [Fact]
    public void A_jolt_shakes_the_camera_about_the_brains_placement_the_same_way_each_time_and_then_settles()
    {
        var first = Jolt(1f, 60);
        var again = Jolt(1f, 60);

        // Compares the recorded poses exactly, so the shake may not draw on anything that differs
        // between runs.
        Assert.Equal(first, again);
        var furthest = 0f;
        // Only the early frames, while the trauma is still high. The range below demands a visible
        // shake but caps its reach.
        foreach (var (position, rotation, placed) in first[..20])
        {
            furthest = Math.Max(furthest, Vector3.Distance(position, placed));

            // It moves the camera, never turns it (the arena steers by the camera's heading).
            Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f), rotation);
        }

        Assert.InRange(furthest, 0.05f, 0.3f);

        // Full trauma fades in 1 / Decay seconds; after that the camera is exactly where the brain put it.
        var (last, turn, at) = first[^1];
        Assert.Equal(at, last);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f), turn);
    }

    [Fact]
    public void At_strength_zero_a_jolt_leaves_the_camera_where_the_brain_put_it()
    {
        foreach (var (position, rotation, placed) in Jolt(0f, 30))
        {
            // Trauma is still added here; zero strength alone must cancel the offset, exactly.
            Assert.Equal(placed, position);
            Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f), rotation);
        }
    }

    [Fact]
    public void Shaking_allocates_nothing_per_frame()
    {
        using var host = new TestHost();
        var (_, shake) = Rig();
        host.Step(5);
        // One shaken frame before measuring keeps first-use allocations, such as those of code run
        // for the first time, out of the count.
        shake.Add(1f);
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Topping up the trauma keeps the shake active, so the loop does not end up measuring
            // an idle component. The last assertion confirms it.
            shake.Add(0.1f);
            host.Step();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(shake.Trauma > 0f);
    }
}
