/*
 * Checks one parsed level file, without looking at any other file. Check walks the level from
 * track to arena and passes each part to a helper, which records problems through the FileChecker
 * and carries on. Obstacles on the track and in the arena share CheckObstacle, but their places
 * are checked by the caller: a fraction of the track's length in one case, a point inside the
 * square arena in the other.
 */
namespace Emberwake.Content.Loading;

/// <summary>What a level file must hold: a track, known templates at places on it, the end trigger and the arena.</summary>
public static class LevelRules
{
    /// <summary>
    /// This group name and the trigger name below must match together, with exact case, for a
    /// trigger to count as the level's end.
    /// </summary>
    public const string ProgressionGroup = "LevelProgression";
    public const string LevelEndTrigger = "LevelEnd";

    public static void Check(LevelFile level, FileChecker check)
    {
        check.Name("$.name", level.Name);
        CheckTrack(level.Track, check);
        check.Fraction("$.playerStart", level.PlayerStart);
        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var path = FileChecker.Index("$.obstacles", i);
            var obstacle = level.Obstacles[i];
            check.Fraction(path + ".at", obstacle.At);
            CheckObstacle(obstacle, path, check);
        }

        for (var i = 0; i < level.Pickups.Count; i++)
        {
            var path = FileChecker.Index("$.pickups", i);
            var cluster = level.Pickups[i];
            check.Fraction(path + ".at", cluster.At);
            check.AtLeast(path + ".count", cluster.Count, 1);
            check.Positive(path + ".spacing", cluster.Spacing);
            check.AtLeast(path + ".points", cluster.Points, 0);
        }

        CheckTriggers(level, check);
        // Arena has no default value, so a level file that leaves it out ends up here.
        if (level.Arena is null)
        {
            check.Error("$.arena", "the level has no arena");
        }
        else
        {
            CheckArena(level.Arena, check);
        }
    }

    private static void CheckTrack(TrackFile track, FileChecker check)
    {
        if (track.Points.Count < 2)
        {
            check.Error("$.track.points", $"a track needs at least two points, has {track.Points.Count}");
        }

        // Runs even when there are too few points, so a lone malformed point is reported as well
        // as the count.
        for (var i = 0; i < track.Points.Count; i++)
        {
            check.Vector(FileChecker.Index("$.track.points", i), track.Points[i], 3);
        }

        check.Positive("$.track.groundWidth", track.GroundWidth);
    }

    /// <summary>
    /// Checks what both kinds of obstacle have in common. The path is the caller's prefix, such as
    /// "$.obstacles[3]" or "$.arena.obstacles[3]", so errors point to the right list. Zero is
    /// allowed for health and evolve points.
    /// </summary>
    private static void CheckObstacle(ObstacleFile obstacle, string path, FileChecker check)
    {
        if (!TemplateNames.IsObstacle(obstacle.Template))
        {
            check.Error(path + ".template", $"unknown template '{obstacle.Template}' (known: {string.Join(", ", TemplateNames.Obstacles)})");
        }

        check.AtLeast(path + ".evolvePoints", obstacle.EvolvePoints, 0);
        check.AtLeast(path + ".health", obstacle.Health, 0);
        for (var s = 0; s < obstacle.Soldiers.Count; s++)
        {
            // Soldiers attached to an obstacle take three numbers, while those placed straight in
            // the arena take two.
            check.Vector(FileChecker.Index(path + ".soldiers", s), obstacle.Soldiers[s], 3);
        }
    }

    private static void CheckTriggers(LevelFile level, FileChecker check)
    {
        var hasEnd = false;
        for (var g = 0; g < level.TriggerGroups.Count; g++)
        {
            var group = level.TriggerGroups[g];
            var groupPath = FileChecker.Index("$.triggerGroups", g);
            check.Name(groupPath + ".name", group.Name);
            for (var t = 0; t < group.Triggers.Count; t++)
            {
                var trigger = group.Triggers[t];
                var path = FileChecker.Index(groupPath + ".triggers", t);
                check.Name(path + ".name", trigger.Name);
                check.Fraction(path + ".at", trigger.At);
                // Accumulates over all groups, so one match anywhere is enough and a later trigger
                // can't clear it. Both names must match on the same pair: a "LevelEnd" trigger in
                // some other group doesn't count.
                hasEnd |= group.Name == ProgressionGroup && trigger.Name == LevelEndTrigger;
            }
        }

        if (!hasEnd)
        {
            check.Error("$.triggerGroups", $"no trigger '{LevelEndTrigger}' in a group '{ProgressionGroup}': the level could never end");
        }
    }

    private static void CheckArena(ArenaFile arena, FileChecker check)
    {
        check.NonNegative("$.arena.distance", arena.Distance);
        check.Positive("$.arena.size", arena.Size);
        check.Positive("$.arena.wallHeight", arena.WallHeight);
        // Positions are measured from the arena's middle, so the limit on each axis is half the
        // size: 20 allows -10 to 10. A size of 0 is reported above, and then any position but (0,
        // 0) is reported as outside too.
        var half = arena.Size * 0.5f;
        Inside("$.arena.playerStart", arena.PlayerStart, half, check);
        for (var i = 0; i < arena.Obstacles.Count; i++)
        {
            var path = FileChecker.Index("$.arena.obstacles", i);
            var obstacle = arena.Obstacles[i];
            Inside(path + ".position", obstacle.Position, half, check);
            CheckObstacle(obstacle, path, check);
        }

        for (var i = 0; i < arena.Soldiers.Count; i++)
        {
            Inside(FileChecker.Index("$.arena.soldiers", i), arena.Soldiers[i], half, check);
        }
    }

    /// <summary>
    /// Takes an x, z pair and accepts the edge itself: with half 10, (10, -10) passes and (10.5, 0)
    /// fails.
    /// </summary>
    private static void Inside(string path, float[]? xz, float half, FileChecker check)
    {
        // Vector must come first: it rejects null, a wrong length and non-finite values, so the
        // indexing is reached only with two usable numbers, and a malformed pair gets one error,
        // not two.
        if (check.Vector(path, xz, 2) && (MathF.Abs(xz![0]) > half || MathF.Abs(xz[1]) > half))
        {
            check.Error(path, $"({FileChecker.Text(xz[0])}, {FileChecker.Text(xz[1])}) is outside the arena (half size {FileChecker.Text(half)})");
        }
    }
}
