/*
 * Assembles the arena's scene objects from its data and returns the platform component that runs
 * it. Build places the root beyond the track's end, turned to the track's heading, then hangs
 * floor, walls, player start, obstacles and soldiers under it in the arena's own frame. Wall makes
 * one side and wires its enter and exit listeners to the platform. FaceTheStart runs once all
 * spawners exist, and the platform's references and timings are filled in last, so the platform is
 * complete only when Build returns.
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
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Scenes;

/// <summary>
/// The walled arena past the track's end: an <see cref="EndSequencePlatform"/> root with its floor, four walls
/// tagged "EndSequenceWall" (the near one, "Bottom", shown only when the arena begins) whose contact relays
/// report the dragon to the platform, the player start, the obstacles and the soldiers on its floor.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>
    /// Taken from the player's controller so that the tag put on the walls and the one it refers to
    /// cannot drift apart.
    /// </summary>
    public const string WallTag = PlayerEndSequenceController.WallTag;
    /// <summary>
    /// Walls are centred on the arena's edge, so half of this lies inside. The visible floor is
    /// widened by the full thickness to reach their outer faces.
    /// </summary>
    private const float WallThickness = 0.8f;
    private const float ColliderHeight = 12f;

    /// <summary>
    /// PlayerStart, obstacle positions and soldier positions must each hold at least two numbers, x
    /// then z in the arena's frame; a missing obstacle position or a shorter array throws here.
    /// </summary>
    public static EndSequencePlatform Build(ContentAssets assets, ArenaFile arena, Transform parent, SplinePath track, LevelSceneBuilder level)
    {
        var end = track.Evaluate(1.0);
        var forward = new Vector3(end.Forward.X, 0f, end.Forward.Z);
        // The end direction is flattened so the arena stands level. A track that ends almost
        // straight up or down leaves nothing to normalize, and dividing by that length would give
        // NaN, so +z is used instead.
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var half = arena.Size * 0.5f;
        // Distance is measured to the near wall, not the centre: with size 40 and distance 5 the
        // centre lies 25 units past the track's end and the near wall 5.
        var centre = new Vector3(end.Position.X, 0f, end.Position.Z) + (forward * (arena.Distance + half));
        // In degrees, as Euler and the obstacle rotations expect; a track ending along +x gives
        // 90.
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

        var root = new SceneObject("Arena", parent);
        // The root must be placed before the obstacles are added, because their world positions
        // are worked out through its transform.
        root.Transform.Position = centre;
        root.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        var platform = root.AddComponent<EndSequencePlatform>();

        var floor = new SceneObject("Floor", root.Transform) { Tag = LevelSceneBuilder.GroundTag, Layer = GameLayers.Ground };
        floor.AddComponent<MeshFilter>().SharedMesh = WorldModels.Floor(arena.Size + WallThickness);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.SharedMaterial = new Material("Arena floor") { Color = ColorRgba.White };
        var collider = floor.AddComponent<BoxCollider>();
        // The collider's top face is at y 0, level with the visible floor.
        collider.Size = new Vector3(arena.Size, 0.4f, arena.Size);
        collider.Center = new Vector3(0f, -0.2f, 0f);
        var theme = floor.AddComponent<ApplyLevelTheme>();
        theme.renderers = [floorRenderer];

        var wallMaterial = new Material("Arena wall") { Color = ColorRgba.White };
        // Each wall passes its own platform method; Wall calls it with true when the player enters
        // and false when it leaves.
        Wall(EndSequencePlatform.LeftWall, root.Transform, new Vector3(-half, 0f, 0f), new Vector3(WallThickness, arena.WallHeight, arena.Size), wallMaterial, platform, static (p, t) => p.OnPlayerTouchingLeftWall(t));
        Wall(EndSequencePlatform.RightWall, root.Transform, new Vector3(half, 0f, 0f), new Vector3(WallThickness, arena.WallHeight, arena.Size), wallMaterial, platform, static (p, t) => p.OnPlayerTouchingRightWall(t));
        Wall(EndSequencePlatform.TopWall, root.Transform, new Vector3(0f, 0f, half), new Vector3(arena.Size, arena.WallHeight, WallThickness), wallMaterial, platform, static (p, t) => p.OnPlayerTouchingTopWall(t));
        // The near wall's object is kept because the platform needs a reference to it.
        var bottom = Wall(EndSequencePlatform.BottomWall, root.Transform, new Vector3(0f, 0f, -half), new Vector3(arena.Size, arena.WallHeight, WallThickness), wallMaterial, platform, static (p, t) => p.OnPlayerTouchingBottomWall(t));

        var start = new SceneObject("Player start", root.Transform);
        start.Transform.LocalPosition = new Vector3(arena.PlayerStart[0], 0f, arena.PlayerStart[1]);

        var obstacles = new SceneObject("Obstacles", root.Transform).Transform;
        foreach (var obstacle in arena.Obstacles)
        {
            var local = new Vector3(obstacle.Position![0], 0f, obstacle.Position[1]);
            // Obstacle takes a world position and heading, so the local place is transformed and
            // the arena's yaw added: yaw 90 with rotation 15 gives 105.
            level.Obstacle(obstacle, obstacles, root.Transform.TransformPoint(local), yaw + obstacle.Rotation);
        }

        var soldiers = new SceneObject("Soldiers", root.Transform).Transform;
        foreach (var at in arena.Soldiers)
        {
            var spawner = new SceneObject("Enemy spawner", soldiers);
            // No rotation is set here; FaceTheStart gives it below.
            spawner.Transform.LocalPosition = new Vector3(at[0], 0f, at[1]);
            spawner.AddComponent<EnemySpawner>();
        }

        // Has to follow both loops, since it finds spawners by searching the arena's children; one
        // added later would keep its old heading.
        FaceTheStart(root, start.Transform.Position);
        platform.bottomWall = bottom;
        platform.playerStart = start.Transform;
        platform.playerHeight = assets.Values.PlayerHeight;
        platform.endSequenceDestructionProgress = assets.Values.DestructionProgress;
        platform.timeLeft = assets.Values.TimeLeft;
        return platform;
    }

    /// <summary>
    /// Turns every soldier of the arena, on the floor or on an obstacle, towards the player start: soldiers aim
    /// only within their own forward-up plane, so one turned away never hits the dragon.
    /// </summary>
    private static void FaceTheStart(SceneObject arena, Vector3 start)
    {
        // Inactive spawners are included, so one that is switched off now already faces the right
        // way when it is enabled.
        foreach (var spawner in arena.GetComponentsInChildren<EnemySpawner>(includeInactive: true))
        {
            var to = start - spawner.Transform.Position;
            // Dropping the height difference keeps soldiers upright, even those on top of an
            // obstacle.
            to.Y = 0f;
            // A spawner within about 0.001 of the start has no usable direction and keeps its
            // rotation.
            if (to.LengthSquared() > 1e-6f)
            {
                spawner.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// Position is the wall's foot at floor level in the arena's frame, and size is the visible
    /// wall; the collider gets its own height.
    /// </summary>
    private static SceneObject Wall(string name, Transform parent, Vector3 position, Vector3 size, Material material, EndSequencePlatform platform, Action<EndSequencePlatform, bool> touching)
    {
        var wall = new SceneObject(name + " wall", parent) { Tag = WallTag, Layer = GameLayers.Wall };
        wall.Transform.LocalPosition = position + new Vector3(0f, size.Y * 0.5f, 0f);
        wall.AddComponent<MeshFilter>().SharedMesh = WorldModels.Wall(size);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // A blob shadow the length of a wall would darken the whole arena's surroundings.
        renderer.CastShadow = false;
        // The dragon's wall rays leave from its root at flying height: the collider reaches well above the low wall.
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size with { Y = ColliderHeight };
        // Lifts the tall collider so that its foot stays on the floor. For a wall 2 high the
        // object sits at 1 and the offset is 5, so the box is centred at 6 and spans 0 to 12.
        box.Center = new Vector3(0f, (ColliderHeight - size.Y) * 0.5f, 0f);
        // As a trigger the wall only reports contact and does not physically stop the dragon.
        box.IsTrigger = true;
        var enter = wall.AddComponent<TriggerEnterListener>();
        enter.tags = [Level.PlayerTag];
        enter.onEnter.AddPersistentListener(platform, (p, _) => touching(p, true));
        var exit = wall.AddComponent<TriggerExitListener>();
        exit.tags = [Level.PlayerTag];
        exit.onExit.AddPersistentListener(platform, (p, _) => touching(p, false));
        return wall;
    }
}
