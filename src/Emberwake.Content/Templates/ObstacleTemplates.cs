/*
 * Assembles obstacle templates by name, from the posts, planks and bricks of a tower or wall to
 * the single body of a hut or crate. Each builder starts with Root, adds its meshes through Piece
 * and calls Finish, which attaches health, smoke, hit box and the Obstacle component. Towers and
 * walls then pass through Shattered, which adds the merged intact mesh and an empty one for the
 * remains. That order matters: Shattered and Single look up components that Finish adds, and
 * Shattered merges whatever pieces exist by then.
 */
using System.Numerics;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Templates;

/// <summary>
/// The obstacles: timber tower and watchtower of planks and posts and a stone wall of bricks, all
/// pre-shattered into kinematic pieces; a hut and a crate in one piece each for the run-time demolition.
/// Each has a health, a damageable, a hit box on the obstacle layer, smoke in three damage groups and a
/// theme slot for its material.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// Root creates the child under this name and Shattered finds it again by the same name, so
    /// both must use the constant.
    /// </summary>
    public const string PiecesName = "Pieces";
    public const string TopName = "Top";

    /// <summary>
    /// A name that matches no case gives a crate instead of an error. The hut's box is larger than
    /// its model size by the added vector, and both its piece collider and its hit box use the
    /// padded size.
    /// </summary>
    public static ObstacleTemplate Build(string name, Material material) => name switch
    {
        TemplateNames.TimberTower => Tower(name, material, floors: 3, rails: true),
        TemplateNames.Watchtower => Tower(name, material, floors: 4, rails: false),
        TemplateNames.StoneWall => Wall(name, material),
        TemplateNames.Hut => Single(name, material, ObstacleModels.Hut(), ObstacleModels.HutSize + new Vector3(0.4f, 1.1f, 0.3f), cuts: 3),
        _ => Single(name, material, ObstacleModels.Crate(), ObstacleModels.CrateSize, cuts: 2),
    };

    /// <summary>
    /// Each floor is four posts and two planks, so the timber tower has 3 * 6 + 4 rails = 22 pieces
    /// and the watchtower 4 * 6 = 24.
    /// </summary>
    private static ObstacleTemplate Tower(string name, Material material, int floors, bool rails)
    {
        var root = Root(name, out var pieces);
        var plank = ObstacleModels.Plank();
        var post = ObstacleModels.Post();
        var postHeight = ObstacleModels.PostSize.Y;
        // Post centres stand 0.2 in from the ends of the planks, so the planks reach past them.
        var half = (ObstacleModels.PlankSize.X * 0.5f) - 0.2f;
        for (var level = 0; level < floors; level++)
        {
            // Levels are spaced by the post height alone. The next posts start at the top of the
            // ones below, and the planks lie at the foot of those next posts rather than adding to
            // the height.
            var y = level * postHeight;
            foreach (var (x, z) in Corners(half))
            {
                Piece("Post", post, material, pieces, new Vector3(x, y + (postHeight * 0.5f), z), ObstacleModels.PostSize, Quaternion.Identity);
            }

            // A floor of two planks across the posts, turned a quarter on every other level.
            var turn = level % 2 == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var top = y + postHeight + 0.11f;
            // The offset is turned along with the plank, so the pair stays side by side, 0.3
            // either side of the middle, whichever way the floor runs.
            Piece("Plank", plank, material, pieces, new Vector3(0f, top, 0f) + Vector3.Transform(new Vector3(0f, 0f, -0.3f), turn), ObstacleModels.PlankSize, turn);
            Piece("Plank", plank, material, pieces, new Vector3(0f, top, 0f) + Vector3.Transform(new Vector3(0f, 0f, 0.3f), turn), ObstacleModels.PlankSize, turn);
        }

        // The height ends at the top floor, 0.22 above the last posts. Rails are left out of it,
        // so the top marker sits at floor level and the hit box stops below the rails' centres.
        var height = (floors * postHeight) + 0.22f;
        var shatteredHeight = height;
        if (rails)
        {
            for (var i = 0; i < 4; i++)
            {
                // Turning both the plank and its outward offset by 0, 90, 180 and 270 degrees puts
                // one rail along each side.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
                Piece("Rail", plank, material, pieces, new Vector3(0f, height + 0.4f, 0f) + Vector3.Transform(new Vector3(0f, 0f, half + 0.1f), turn), ObstacleModels.PlankSize, turn);
            }
        }

        // Floors alternate direction, so the footprint is a square with the plank's length on both
        // sides.
        var size = new Vector3(ObstacleModels.PlankSize.X, height, ObstacleModels.PlankSize.X);
        return Shattered(Finish(name, root, material, shatteredHeight, size), material);
    }

    /// <summary>
    /// Lays five rows of 6, 5, 6, 5 and 6 bricks, 28 in all.
    /// </summary>
    private static ObstacleTemplate Wall(string name, Material material)
    {
        var root = Root(name, out var pieces);
        var brick = ObstacleModels.Brick();
        var b = ObstacleModels.BrickSize;
        const int Columns = 6;
        const int Rows = 5;
        for (var row = 0; row < Rows; row++)
        {
            var shift = row % 2 == 0 ? 0f : b.X * 0.5f;
            var count = row % 2 == 0 ? Columns : Columns - 1;
            for (var c = 0; c < count; c++)
            {
                // Centres the row on x = 0. Even rows run from -2.5 to 2.5 brick lengths; odd rows
                // have one brick fewer and shift by half, from -2 to 2, so joints never line up
                // with the row below and the ends stay within the wall.
                var x = ((c - ((Columns - 1) * 0.5f)) * b.X) + shift;
                Piece("Brick", brick, material, pieces, new Vector3(x, (row + 0.5f) * b.Y, 0f), b, Quaternion.Identity);
            }
        }

        var height = Rows * b.Y;
        return Shattered(Finish(name, root, material, height, new Vector3(Columns * b.X, height, b.Z)), material);
    }

    /// <summary>
    /// Builds an obstacle of one piece that is cut up at run time, with the same number of cuts on
    /// each axis. It skips Shattered, so it has no intact or remains mesh.
    /// </summary>
    private static ObstacleTemplate Single(string name, Material material, Mesh mesh, Vector3 size, int cuts)
    {
        var root = Root(name, out var pieces);
        var body = Piece(name, mesh, material, pieces, Vector3.Zero, size, Quaternion.Identity);
        // Piece leaves the box centred on the object's origin, which here is the ground, so it is
        // raised by half the height.
        body.GetComponent<BoxCollider>()!.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var demolish = body.AddComponent<DemolishableBody>();
        demolish.CutsX = cuts;
        demolish.CutsY = cuts;
        demolish.CutsZ = cuts;
        demolish.FragmentLifetime = 4f;
        var template = Finish(name, root, material, size.Y, size);
        // The Obstacle component exists only after Finish has run.
        var obstacle = root.GetComponent<Obstacle>()!;
        obstacle.rigids = [demolish];
        return template;
    }

    /// <summary>
    /// A pre-shattered obstacle shows one merged mesh while intact; its pieces wait, inactive, for the kill,
    /// and its lower pieces are merged at level load into the remains that stay standing.
    /// </summary>
    private static ObstacleTemplate Shattered(ObstacleTemplate template, Material material)
    {
        var root = template.Root;
        var pieces = root.Transform.Find(PiecesName)!.SceneObject;
        var parts = new List<CombineInstance>();
        foreach (var filter in pieces.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // The matrices are in world space while the merged mesh hangs under the root, so the
            // two line up only if the root has not been moved, turned or scaled before this point.
            parts.Add(new CombineInstance(filter.SharedMesh!, filter.Transform.LocalToWorldMatrix));
        }

        var intact = DragonTemplates.Part("Intact", Shapes.Combine(template.Name + " intact", [.. parts]), material, root.Transform, Vector3.Zero, shadow: true);
        // This starts with an empty mesh and stays inactive until the remains are needed.
        var remains = DragonTemplates.Part("Remains", new Mesh(template.Name + " remains"), material, root.Transform, Vector3.Zero, shadow: true);
        remains.AddComponent<MeshCollider>();
        remains.SetActive(false);

        var obstacle = root.GetComponent<Obstacle>()!;
        obstacle.usePreShatteredPieces = true;
        obstacle.piecesRoot = pieces;
        obstacle.toHideWhenDestroyed = intact;
        obstacle.combinedPieces = remains;
        // Finish gathered its list before the intact and remains meshes existed, so it is gathered
        // again to let the theme reach them. Inactive objects are included because the remains are
        // already switched off.
        root.GetComponent<ApplyLevelTheme>()!.renderers = [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        return template;
    }

    private static SceneObject Root(string name, out Transform pieces)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = GameLayers.Obstacle;
        pieces = new SceneObject(PiecesName, root.Transform).Transform;
        return root;
    }

    /// <summary>
    /// Makes one solid part with its own box and body. Being kinematic, it holds its place and
    /// ignores gravity until something releases it.
    /// </summary>
    private static SceneObject Piece(string name, Mesh mesh, Material material, Transform parent, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var piece = DragonTemplates.Part(name, mesh, material, parent, position, shadow: true);
        piece.Transform.LocalRotation = rotation;
        piece.Layer = GameLayers.Obstacle;
        piece.AddComponent<BoxCollider>().Size = size;
        var body = piece.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;
        return piece;
    }

    /// <summary>
    /// Adds what all obstacles share. Call it after the pieces are in place, since it collects
    /// their renderers, and before anything that looks up Obstacle or ApplyLevelTheme on the root.
    /// </summary>
    private static ObstacleTemplate Finish(string name, SceneObject root, Material material, float height, Vector3 size)
    {
        var top = new SceneObject(TopName, root.Transform);
        top.Transform.LocalPosition = new Vector3(0f, height, 0f);

        var health = root.AddComponent<Health>();
        health.amount = 50;
        health.current = 50;
        var damageable = root.AddComponent<Damageable>();
        damageable.health = health;

        // Smoke in three damage groups: heavier and with flames as the obstacle weakens.
        var groups = new DamageGroup?[3];
        for (var i = 0; i < groups.Length; i++)
        {
            // Strengths run 1, 0.5 and 0 for groups 0, 1 and 2, so group 0 has the thickest smoke
            // and is the one with flames.
            var strength = 1f - (i / 2f);
            var group = new SceneObject("Damage group " + i, root.Transform).AddComponent<DamageGroup>();
            group.particles = [Effects.DamageSmoke(group.Transform, new Vector3(0f, height * 0.7f, 0f), strength, size.X)];
            // The particles are assigned directly above, so the group need not search for them.
            group.findAtAwake = false;
            groups[i] = group;
        }

        root.AddComponent<PlayDamageGroup>().groups = groups;
        root.AddComponent<PlayParticleSystemOnKilled>();

        // The hit box the fire and the sweep find while the obstacle stands.
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.Size = size;
        // The root's origin is at ground level, so the box is lifted by half the height to stand
        // on it.
        hitBox.Center = new Vector3(0f, height * 0.5f, 0f);

        var obstacle = root.AddComponent<Obstacle>();
        obstacle.damageable = damageable;
        obstacle.killAttachedEnemiesOnDestroyed = true;
        obstacle.colliders = [hitBox];
        damageable.onKilled.AddPersistentListener(obstacle, static o => o.OnKilled());
        var theme = root.AddComponent<ApplyLevelTheme>();
        theme.element = ApplyLevelTheme.LevelElement.Obstacle;
        theme.renderers = [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        _ = material;
        return new ObstacleTemplate(name, root, height, size);
    }

    private static (float X, float Z)[] Corners(float half) => [(-half, -half), (half, -half), (-half, half), (half, half)];
}
