/*
 * Turns a level's data into scene objects when its scene is built. RegisterAll makes one builder
 * per level and registers its Build under the level's scene name. Build lays the spline first,
 * because the ground, scenery, obstacles and gems are all placed from it, and ends by attaching
 * the Level component that holds the track and the spawn. Places in the data are a position along
 * the track plus a sideways shift, which TrackFrame turns into world positions. The level index
 * feeds both the theme choice and the scenery hash, so reordering levels can change how they look.
 */
using System.Numerics;
using Emberwake.Content.Assets;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Content.Templates;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Scenes;

/// <summary>
/// Builds a level scene from its file: the <see cref="Level"/> root with the track, its trigger groups and
/// the spawn, the themed ground strip and scenery, the obstacles with their soldiers' spawners, the gem
/// clusters and the walled arena at the end of the track.
/// </summary>
public sealed class LevelSceneBuilder(ContentAssets assets, LevelFile level, int index)
{
    public const string GroundTag = "Ground";

    /// <summary>Registers every level of <paramref name="assets"/> by its scene name.</summary>
    public static void RegisterAll(EngineHost host, ContentAssets assets)
    {
        for (var i = 0; i < assets.Content.Levels.Count; i++)
        {
            // The builder keeps its own level and index, so the registered Build can run long
            // after this loop has ended; no scene object is made here.
            var builder = new LevelSceneBuilder(assets, assets.Content.Levels[i], i);
            host.Scenes.Register(ContentAssets.SceneName(i), builder.Build);
        }
    }

    public void Build(Scene scene)
    {
        _ = scene;
        var root = new SceneObject("Level");
        var track = new SceneObject("Track", root.Transform).AddComponent<SplinePath>();
        var points = new SplinePoint[level.Track.Points.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new SplinePoint(ContentAssets.Vector(level.Track.Points[i]));
        }

        // The points must be set before the code below measures the track: Extent samples
        // positions on it, while Scenery and Cluster work from its Length.
        track.SetPoints(points);
        foreach (var group in level.TriggerGroups)
        {
            var added = track.AddTriggerGroup(group.Name);
            foreach (var trigger in group.Triggers)
            {
                added.AddTrigger(trigger.Name, trigger.At);
            }
        }

        var spawn = new SceneObject("Player spawn", root.Transform).AddComponent<SplinePositioner>();
        spawn.Spline = track;
        spawn.Percent = level.PlayerStart;

        var frame = new TrackFrame(track);
        Ground(root.Transform, track);
        Scenery(root.Transform, track);
        var obstacles = new SceneObject("Obstacles", root.Transform).Transform;
        foreach (var obstacle in level.Obstacles)
        {
            // The file's Rotation is added to the track's heading at that place, so where the
            // track's yaw is 90 a Rotation of 15 gives 105. Reshaping the track therefore moves
            // and turns its obstacles too.
            var place = frame.Position(obstacle.At, obstacle.Side);
            Obstacle(obstacle, obstacles, place, frame.Yaw(obstacle.At) + obstacle.Rotation);
        }

        var pickups = new SceneObject("Pickups", root.Transform).Transform;
        foreach (var cluster in level.Pickups)
        {
            Cluster(cluster, pickups, track);
        }

        // A level without an arena skips this step. Handing over this builder gives the arena code
        // access to Obstacle, which takes a ready world position and yaw instead of a place on the
        // track.
        if (level.Arena is { } arena)
        {
            ArenaBuilder.Build(assets, arena, root.Transform, track, this);
        }

        var component = root.AddComponent<Level>();
        component.spline = track;
        component.playerSpawn = spawn;
        component.onEndSequenceReached = assets.Values.EndSequenceReached;
    }

    /// <summary>An obstacle from its template, with its health, evolve points and soldiers' spawners on its top.</summary>
    public SceneObject Obstacle(ObstacleFile file, Transform parent, Vector3 position, float yaw)
    {
        var template = assets.Obstacle(file.Template);
        var obstacle = SceneObject.Instantiate(template.Root, position, MathEx.Euler(0f, yaw, 0f), parent);
        obstacle.Name = file.Template;
        // A Health of zero or less keeps the template's own amount. Otherwise both fields are set,
        // since changing amount alone would leave current at the template's figure: a value of 12
        // starts the obstacle at 12 of 12.
        if (file.Health > 0 && obstacle.GetComponent<Health>() is { } health)
        {
            health.amount = file.Health;
            health.current = file.Health;
        }

        obstacle.AddComponent<EvolutionPoints>().value = file.EvolvePoints;
        // A template with no such child falls back to its root, and the soldiers' offsets are then
        // measured from the obstacle's origin. Either way they are local, so they follow its
        // position and yaw.
        var top = obstacle.Transform.Find(ObstacleTemplates.TopName) ?? obstacle.Transform;
        foreach (var offset in file.Soldiers)
        {
            var spawner = new SceneObject("Enemy spawner", top);
            spawner.Transform.LocalPosition = ContentAssets.Vector(offset);
            // Soldiers face back down the track, towards the dragon coming at them.
            spawner.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
            spawner.AddComponent<EnemySpawner>();
        }

        return obstacle;
    }

    private void Cluster(PickupClusterFile file, Transform parent, SplinePath track)
    {
        var obj = new SceneObject("Gem cluster", parent);
        var controller = obj.AddComponent<ObjectController>();
        controller.Spline = track;
        controller.ObjectTemplate = assets.Gem(file.Points);
        controller.Count = file.Count;
        // Converts spacing in world units to a fraction of the track. Count gems have Count - 1
        // gaps, half of them on either side of At: 5 gems 2 units apart on a 200-unit track give 2
        // * 4 * 0.5 / 200 = 0.02, so At 0.5 runs from 0.48 to 0.52. A single gem gives 0 and both
        // ends fall on At. The lower bound of 1 prevents a division by zero on an empty track.
        var half = file.Spacing * (file.Count - 1) * 0.5f / Math.Max(1f, track.Length);
        // Clamping holds a cluster near an end on the track but shortens its range: At 0.99 with a
        // half of 0.02 runs from 0.97 to 1.
        controller.From = Math.Clamp(file.At - half, 0.0, 1.0);
        controller.To = Math.Clamp(file.At + half, 0.0, 1.0);
        var offset = new Vector2(file.Side, assets.Params.PlayerHeight);
        // Equal limits leave no range to vary over, so the whole row shares one sideways shift and
        // height.
        controller.MinOffset = offset;
        controller.MaxOffset = offset;
        var cluster = obj.AddComponent<CollectableCluster>();
        cluster.controller = controller;
        cluster.playerHeight = assets.Values.PlayerHeight;
    }

    private void Ground(Transform parent, SplinePath track)
    {
        var ground = new SceneObject("Ground", parent) { Tag = GroundTag, Layer = GameLayers.Ground };
        ground.AddComponent<MeshFilter>().SharedMesh = WorldModels.GroundStrip(track, level.Track.GroundWidth);
        var renderer = ground.AddComponent<MeshRenderer>();
        var white = new Material("Ground") { Color = ColorRgba.White };
        renderer.SharedMaterials = [white, white];
        var theme = ground.AddComponent<ApplyLevelTheme>();
        theme.element = ApplyLevelTheme.LevelElement.Ground;
        theme.renderers = [renderer];

        // One flat collider under the whole level: the fire and falling pieces meet the ground on it.
        var (min, max) = Extent(track, 80f);
        var floor = new SceneObject("Ground collider", parent) { Tag = GroundTag, Layer = GameLayers.Ground };
        // The box is 1 unit high and centred at -0.5, which puts its top face at y = 0 whatever
        // the height of the track.
        floor.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X, 1f, max.Z - min.Z);

        // The land around the strip, a little below it.
        var land = new SceneObject("Land", parent);
        // Ends up at y = -0.05, just under the collider's top. The extra 400 units in each
        // dimension carry the land 200 units past the collider on all four sides.
        land.Transform.Position = floor.Transform.Position + new Vector3(0f, 0.45f, 0f);
        land.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Plane((max.X - min.X) + 400f, (max.Z - min.Z) + 400f, 1, 1, new ColorRgba(0.82f, 0.82f, 0.82f));
        var landRenderer = land.AddComponent<MeshRenderer>();
        landRenderer.SharedMaterial = white;
        var landTheme = land.AddComponent<ApplyLevelTheme>();
        landTheme.renderers = [landRenderer];
    }

    /// <summary>Trees or rocks beside the track, placed by a hash of the level so every build is the same.</summary>
    private void Scenery(Transform parent, SplinePath track)
    {
        // Consecutive levels share a theme, and the list wraps round: with 3 levels per theme and
        // 4 themes, index 7 gives theme 2 and index 12 gives 4 % 4 = 0. The list must hold at
        // least one theme, or the remainder divides by zero.
        var kind = assets.Content.Themes[(index / Math.Max(1, assets.Params.levelsPerTheme)) % assets.Content.Themes.Count].Scenery;
        var mesh = WorldModels.Scenery(kind, new ColorRgba(0.5f, 0.4f, 0.35f), kind == "Rock" ? new ColorRgba(0.8f, 0.72f, 0.66f) : new ColorRgba(0.62f, 0.66f, 0.62f));
        var material = new Material("Scenery") { Color = ColorRgba.White };
        var holder = new SceneObject("Scenery", parent);
        var renderers = new List<MeshRenderer>();
        var frame = new TrackFrame(track);
        var count = (int)(track.Length / 1.6f);
        // Nearest sideways distance for an item, kept outside the strip: a ground 12 wide gives
        // 8.5, and the hash below adds up to 45 more on either side.
        var clear = (level.Track.GroundWidth * 0.5f) + 2.5f;
        for (var i = 0; i < count; i++)
        {
            // Each property draws with its own salt, so position, side, distance, size, height and
            // turn do not move in step. Changing a salt or the count of items alters the layout of
            // existing levels.
            var at = Hash(i, 1);
            var side = (Hash(i, 2) < 0.5f ? -1f : 1f) * (clear + (Hash(i, 3) * 45f));
            var place = frame.Position(at, side);
            var item = DragonTemplates.Part(kind, mesh, material, holder.Transform, place, shadow: false);
            var s = 0.7f + (Hash(i, 4) * 0.9f);
            item.Transform.LocalScale = new Vector3(s, s * (0.85f + (Hash(i, 5) * 0.4f)), s);
            item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Hash(i, 6) * 6.28f);
            renderers.Add(item.GetComponent<MeshRenderer>()!);
        }

        var theme = holder.AddComponent<ApplyLevelTheme>();
        // Rocks take the obstacles' stone colour; trees take the ground's.
        theme.element = kind == "Rock" ? ApplyLevelTheme.LevelElement.Obstacle : ApplyLevelTheme.LevelElement.Ground;
        theme.renderers = [.. renderers];
    }

    /// <summary>
    /// Returns a repeatable value from 0 up to but not including 1 for an item, a salt and the
    /// level. The products overflow int for larger i and rely on unchecked arithmetic wrapping
    /// round. Keeping 24 bits matters: a float holds them exactly, so the largest result, 0xFFFFFF
    /// / 0x1000000, cannot round up to 1.
    /// </summary>
    private float Hash(int i, int salt)
    {
        var h = (uint)((i * 73856093) ^ (salt * 19349663) ^ ((index + 1) * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Samples 65 points, both ends included, and widens the box by the margin on all axes. A bend
    /// between two samples can reach slightly past the sampled box, which the margin has to cover.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Extent(SplinePath track, float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i <= 64; i++)
        {
            var p = track.EvaluatePosition(i / 64.0);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min - new Vector3(margin), max + new Vector3(margin));
    }
}
