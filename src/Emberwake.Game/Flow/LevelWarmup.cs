using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.Pool;
using Emberwake.Game.Combat;
using Emberwake.Game.Players;

namespace Emberwake.Game.Flow;

/// <summary>
/// Readies a loaded level while it loads, so that its heaviest moment (every obstacle breaking at once) and
/// the run's pickups and evolutions allocate nothing: each pooled effect's pool holds one copy per thing in
/// the level that can spawn it, the dragon's later forms are cloned ahead, and every particle system of the
/// level and of the player has its buffers sized, and the demolition manager holds a fragment for every piece
/// the level's demolishable obstacles break into. Runs once per load; it draws no random number.
/// </summary>
public static class LevelWarmup
{
    /// <summary>Copies kept of an effect that fires again and again (shots and their hits) per enemy using it.</summary>
    public const int PerShooter = 3;

    /// <summary>Pickup effects kept: gems are taken one after another, and each sparkle is over within a second.</summary>
    public const int PickupsAtOnce = 8;

    /// <summary>Idle tweens kept of each common kind (gauges, the shape-shift, the sky fade, the arena's moves).</summary>
    public const int TweensPerKind = 4;

    /// <summary>Colliders a fire's particles may find around them at once (a broken obstacle's pile).</summary>
    public const int CollidersAroundFire = 64;

    private static bool s_rehearsalFailureLogged;

    public static void Warm(Level level, Player? player)
    {
        // The first level of the process: the physics step's optimised code is made off the engine's thread,
        // before the level's first burst needs it.
        PhysicsRehearsal.Start();
        // It runs off the engine's thread and cannot log; a failure there is a fault of the step, so say it here, once.
        if (PhysicsRehearsal.Failure is { } failure && !s_rehearsalFailureLogged)
        {
            s_rehearsalFailureLogged = true;
            Log.Warning("Physics rehearsal failed: " + failure);
        }

        var counts = new Dictionary<SceneObject, int>();
        var forms = ExplosionsOf(player);
        foreach (var obstacle in level.SceneObject.GetComponentsInChildren<Obstacle>(includeInactive: true))
        {
            // An obstacle with a kill effect plays the dragon form's explosion, whichever form is current then.
            if (obstacle.GetComponent<PlayParticleSystemOnKilled>() is not null && forms.Count > 0)
            {
                foreach (var explosion in forms)
                {
                    Add(counts, explosion, 1);
                }
            }
            else
            {
                Add(counts, obstacle.destroyedFx, 1);
            }
        }

        foreach (var onKilled in level.SceneObject.GetComponentsInChildren<PlayParticleSystemOnKilled>(includeInactive: true))
        {
            Add(counts, onKilled.Particles, 1);
        }

        var pickups = new Dictionary<SceneObject, int>();
        foreach (var collectable in level.SceneObject.GetComponentsInChildren<Collectable>(includeInactive: true))
        {
            Add(pickups, collectable.collectedFx, 1);
        }

        foreach (var (template, count) in pickups)
        {
            Add(counts, template, Math.Min(count, PickupsAtOnce));
        }

        AddShots(counts, level.SceneObject.GetComponentsInChildren<Enemy>(includeInactive: true).Length);

        var pooledSystems = 0;
        foreach (var (template, count) in counts)
        {
            pooledSystems += VardoPool.Reserve(template, count);
        }

        var host = EngineHost.Current;
        host?.Particles.ReserveRoom(pooledSystems);
        host?.Particles.ReserveCollisionRoom(CollidersAroundFire);
        host?.Tweens.Reserve(TweensPerKind);
        UI.TimerTexts.MakeAll();
        PrepareScreens();
        PrepareTotals();
        var fragments = ReserveFragments(level.SceneObject);
        ReservePhysics(host, level.SceneObject, fragments);
        ReserveSystems(level.SceneObject);
        if (player is not null)
        {
            if (player.runnerMovementController?.splineFollower is { } follower)
            {
                Level.PrepareCrossedLine(follower.SceneObject.Name);
            }

            player.PrepareEvolutions();
            ReserveSystems(player.SceneObject);

            // The dragon is its own root, not under the player: its fire would size its buffers at the first breath.
            if (player.dragon is { } dragon && dragon.IsAlive() && !dragon.Transform.IsChildOf(player.Transform))
            {
                ReserveSystems(dragon.SceneObject);
            }
        }
    }

    private static List<SceneObject> ExplosionsOf(Player? player)
    {
        var explosions = new List<SceneObject>();
        var dragon = player?.Data;
        if (dragon is null)
        {
            return explosions;
        }

        foreach (var skin in dragon.skinsByEvolutionRank)
        {
            if (skin?.ExplosionFx is { } fx && fx.IsAlive() && !explosions.Contains(fx.SceneObject))
            {
                explosions.Add(fx.SceneObject);
            }
        }

        return explosions;
    }

    private static void Add(Dictionary<SceneObject, int> counts, ParticlePlayer? effect, int count)
    {
        if (effect.IsAlive())
        {
            Add(counts, effect!.SceneObject, count);
        }
    }

    private static void Add(Dictionary<SceneObject, int> counts, SceneObject template, int count) =>
        counts[template] = counts.GetValueOrDefault(template) + count;

    /// <summary>
    /// Soldiers draw their skin at random each time a level is played, so counting the weapons drawn would
    /// reserve a little more on every lucky play and the pools would creep from play to play. The level's
    /// soldiers are shared evenly over the game's weapons instead: the same reserve on every play of a level.
    /// </summary>
    private static void AddShots(Dictionary<SceneObject, int> counts, int soldiers)
    {
        if (soldiers == 0 || GameParams.Instance is not { } game)
        {
            return;
        }

        var weapons = new List<Projectile>();
        foreach (var skin in game.Enemies)
        {
            if (skin?.Weapon.ProjectileTemplate is { } projectile && !weapons.Contains(projectile))
            {
                weapons.Add(projectile);
            }
        }

        if (weapons.Count == 0)
        {
            return;
        }

        var perWeapon = PerShooter * ((soldiers + weapons.Count - 1) / weapons.Count);
        foreach (var projectile in weapons)
        {
            Add(counts, projectile.SceneObject, perWeapon);
            Add(counts, projectile.damageFx, perWeapon);
        }
    }

    /// <summary>
    /// Fragments for every demolishable piece of the level broken at once (the manager caps the number);
    /// returns how many the level can have out at once.
    /// </summary>
    public static int ReserveFragments(SceneObject level)
    {
        var pieces = 0;
        foreach (var body in level.GetComponentsInChildren<DemolishableBody>(includeInactive: true))
        {
            pieces += body.FragmentCount;
        }

        if (pieces == 0)
        {
            return 0;
        }

        var manager = DemolitionManager.Instance;
        manager.Reserve(pieces);
        return Math.Min(pieces, manager.MaxFragments);
    }

    /// <summary>Contacts a body of a broken obstacle's heap touches at once, about (the physics world's own estimate).</summary>
    public const int PairsPerBody = 3;

    /// <summary>
    /// Room in the physics world for every body the level can have moving at once (its bodies, the fragments
    /// reserved, what the world holds already) and their contacts, and for every collider it can have in the
    /// world at once (those in it, and every one in the scene waiting switched off: pieces, remains, limbs,
    /// fragments), so the steps after the first burst grow no arrays; and in the destroy queues for the
    /// level's bodies, which a break schedules to go later.
    /// </summary>
    private static void ReservePhysics(EngineHost? host, SceneObject level, int fragments)
    {
        if (host is null)
        {
            return;
        }

        var levelBodies = level.GetComponentsInChildren<RigidBody>(includeInactive: true).Length;
        var bodies = host.Physics.BodyCount + fragments + levelBodies;
        host.Physics.Reserve(bodies, bodies * PairsPerBody, host.Physics.ColliderCount + WaitingColliders());
        // A broken obstacle's pieces (bodies of the level) are destroyed a while after the break: room for them all.
        host.ReserveDelayedDestroys(levelBodies);
    }

    /// <summary>Colliders in the scenes that are not in the physics world now but may join it.</summary>
    private static int WaitingColliders()
    {
        var colliders = new List<Collider>();
        SceneObject.FindObjectsOfType(colliders, includeInactive: true);
        var waiting = 0;
        foreach (var collider in colliders)
        {
            if (!collider.IsRegistered)
            {
                waiting++;
            }
        }

        return waiting;
    }

    /// <summary>
    /// What the warm-up makes for the level's physics, made again after objects were added to a warmed level
    /// (copies of its soldiers, say): their waiting colliders' records and the world's room for their bodies and
    /// colliders. Room already made costs nothing.
    /// </summary>
    public static void ReserveAfterSpawn(Level level)
    {
        PlaceWaitingColliders(level.SceneObject);
        ReservePhysics(EngineHost.Current, level.SceneObject, ReserveFragments(level.SceneObject));
    }

    /// <summary>
    /// The colliders that wait switched off for a kill (an obstacle's pieces and merged remains, a soldier's
    /// ragdoll limbs): asking one its bounds makes its record for the physics world (for the remains, their
    /// triangles), which its first switching on would otherwise make in the middle of a burst. It stays out of
    /// the world until then. Runs once the level's own load steps have run, as those make the remains.
    /// </summary>
    public static void PlaceWaitingColliders(SceneObject level)
    {
        foreach (var collider in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!collider.IsRegistered)
            {
                _ = collider.Bounds;
            }
        }
    }

    /// <summary>The late screens' first showing (the arena's bars, the win screen's score count and button), readied while hidden.</summary>
    private static void PrepareScreens()
    {
        var prepared = new List<IPreparedAtLoad>();
        SceneObject.FindObjectsOfType(prepared, includeInactive: true);
        foreach (var component in prepared)
        {
            component.PrepareAtLoad();
        }
    }

    /// <summary>
    /// The win total's texts for every total the count can store: the base score times each multiplier the
    /// arena's bar can choose, and 0.
    /// </summary>
    private static void PrepareTotals()
    {
        var scores = new List<UI.UIScoreCalculation>();
        SceneObject.FindObjectsOfType(scores, includeInactive: true);
        if (scores.Count == 0)
        {
            return;
        }

        var bars = new List<UI.UIEndSequenceMultiplier>();
        SceneObject.FindObjectsOfType(bars, includeInactive: true);
        var labels = new List<UI.IntDataText>();
        SceneObject.FindObjectsOfType(labels, includeInactive: true);
        var totals = new List<int>();
        foreach (var score in scores)
        {
            if (score.finalScore is not { } final)
            {
                continue;
            }

            totals.Clear();
            totals.Add(0);
            foreach (var bar in bars)
            {
                if (bar.multiplier != score.multiplier)
                {
                    continue;
                }

                foreach (var row in bar.multipliers)
                {
                    if (row is not null && !totals.Contains(UI.UIScoreCalculation.Total(row.multiplier)))
                    {
                        totals.Add(UI.UIScoreCalculation.Total(row.multiplier));
                    }
                }
            }

            foreach (var label in labels)
            {
                if (label.data == final)
                {
                    label.PrepareTexts(totals);
                }
            }
        }
    }

    /// <summary>
    /// Tells the renderer what the level will draw: every renderer of the scene, shown or waiting (an obstacle's
    /// pieces and remains, spare skins, pooled effects), and the fragments of each demolishable piece with the
    /// material they take, so it uploads their meshes and makes their batches now, not in the frame a burst shows
    /// them, and how many particles can be alive at once. Runs after the level's load steps, which make the remains.
    /// </summary>
    public static void ExpectDraws(SceneObject level)
    {
        var registry = RenderRegistry.Current;
        registry.BeginExpected();
        var renderers = new List<MeshRenderer>();
        SceneObject.FindObjectsOfType(renderers, includeInactive: true);
        // Waiting pieces and fragments join the registry when a burst shows them: room for all of them at once.
        registry.Renderers.Reserve(renderers.Count);
        foreach (var renderer in renderers)
        {
            // Waiting fragments have no material yet; they are counted by their pieces below.
            if (renderer.GetComponent<DemolitionFragment>() is null)
            {
                registry.Expect(renderer);
            }
        }

        // Each live particle is a sprite: the renderer's sprite lists get room for all of them at once.
        var systems = new List<ParticleSystem>();
        SceneObject.FindObjectsOfType(systems, includeInactive: true);
        foreach (var system in systems)
        {
            registry.ExpectParticles(system.Main.MaxParticles);
        }

        var bodies = level.GetComponentsInChildren<DemolishableBody>(includeInactive: true);
        if (bodies.Length == 0)
        {
            return;
        }

        var manager = DemolitionManager.Instance;
        var byMaterial = new Dictionary<Material, int>();
        foreach (var body in bodies)
        {
            var material = body.FragmentMaterial(manager);
            byMaterial[material] = byMaterial.GetValueOrDefault(material) + body.FragmentCount;
        }

        // A fragment is placed by rotation and a positive scale, so it never mirrors.
        foreach (var (material, count) in byMaterial)
        {
            registry.Expect(manager.FragmentMesh, 0, material, mirrored: false, Math.Min(count, manager.MaxFragments));
        }
    }

    private static void ReserveSystems(SceneObject root)
    {
        foreach (var system in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            system.Reserve();
        }
    }
}
