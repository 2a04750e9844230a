using System.Runtime.CompilerServices;
using Emberwake.Content.Loading;
using Emberwake.Content.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>
/// Levels played one after another leave nothing behind: once the next run has begun, no object, collider or
/// particle system of a finished level is still reachable (what lives on across levels, the player, the
/// pools and the autopilot, must not keep them).
/// </summary>
public class LevelUnloadTests
{
    private const int Levels = 3;

    [Fact]
    public void A_finished_level_is_collected_once_the_next_one_runs()
    {
        var pilot = new Autopilot.Autopilot();
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            GameBoot.Start(host, ContentLoader.DefaultFolder, 0, out _);
            for (var played = 0; played < Levels; played++)
            {
                var probes = PlayThrough(host);
                Assert.NotEmpty(probes);
                Assert.Equal([], StillAlive(probes));
            }
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    // Plays the current level to the next run's start and gives weak probes of what the level held. Kept
    // out of the test method so that no local or temporary of it keeps a probed object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference Ref)> PlayThrough(EngineHost host)
    {
        // Taken in the arena, when the level has spawned its enemies, gems and debris.
        Assert.True(Step(host, () => GameManager.Instance?.State == GameManager.GameState.EndSequence, 120 * 60));
        var scene = LevelManager.Instance!.CurrentLevel!.SceneObject.Scene!;
        var probes = new List<(string, WeakReference)>();
        var colliders = new List<Collider>();
        var systems = new List<ParticleSystem>();
        foreach (var root in scene.RootObjects)
        {
            Add(root.Transform, probes);
            root.GetComponentsInChildren(colliders, includeInactive: true);
            root.GetComponentsInChildren(systems, includeInactive: true);
        }

        foreach (var c in colliders)
        {
            probes.Add(("collider " + c.SceneObject.Name, new WeakReference(c)));
        }

        foreach (var s in systems)
        {
            probes.Add(("particle system " + s.SceneObject.Name, new WeakReference(s)));
        }

        Assert.True(Step(host, () => GameManager.Instance?.State == GameManager.GameState.Game && !scene.IsLoaded, 60 * 60));
        host.Tick(1f / 60f);
        Assert.Equal(GameManager.GameState.Game, GameManager.Instance!.State);
        return probes;
    }

    private static void Add(Transform t, List<(string, WeakReference)> probes)
    {
        probes.Add(("object " + t.SceneObject.Name, new WeakReference(t.SceneObject)));
        for (var i = 0; i < t.ChildCount; i++)
        {
            Add(t.GetChild(i), probes);
        }
    }

    private static List<string> StillAlive(List<(string What, WeakReference Ref)> probes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (what, reference) in probes)
        {
            if (reference.IsAlive)
            {
                alive.Add(what);
            }
        }

        return [.. alive.Take(10)];
    }

    private static bool Step(EngineHost host, Func<bool> until, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (until())
            {
                return true;
            }

            host.Tick(1f / 60f);
        }

        return until();
    }
}
