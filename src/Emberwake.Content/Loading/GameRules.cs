/*
 * Checks the game file's own numbers and lists, and that each theme, dragon and soldier skin it
 * names exists in the file that defines it. ContentLoader calls Check after the other files are
 * read and before it resolves those names, and relies on an unmatched name having been reported
 * here. The two private methods check the ascending threshold lists, whose rules on equal
 * neighbours differ.
 */
namespace Emberwake.Content.Loading;

/// <summary>What game.json must hold, including the names it gives of the other files' entries.</summary>
public static class GameRules
{
    public static void Check(GameFile game, FileChecker check, ThemesFile? themes, DragonsFile? dragons, EnemiesFile? enemies)
    {
        if (game.Levels.Count == 0)
        {
            check.Error("$.levels", "lists no level");
        }

        if (game.Themes.Count == 0)
        {
            check.Error("$.themes", "lists no theme");
        }

        for (var i = 0; i < game.Themes.Count; i++)
        {
            // A null themes file has its own error from the loader, so the lookup is skipped
            // rather than reporting each name as missing. Dragons and enemies are treated the same
            // way.
            if (themes is not null && !themes.Themes.Exists(t => t.Name == game.Themes[i]))
            {
                check.Error(FileChecker.Index("$.themes", i), $"missing theme '{game.Themes[i]}' (not in themes.json)");
            }
        }

        check.AtLeast("$.levelsPerTheme", game.LevelsPerTheme, 1);
        if (game.Dragons.Count == 0)
        {
            check.Error("$.dragons", "lists no dragon");
        }

        for (var i = 0; i < game.Dragons.Count; i++)
        {
            // Null here means either that the dragons file wasn't read or that the name is
            // unknown; the test on dragons below tells the two apart.
            var dragon = dragons?.Dragons.Find(d => d.Name == game.Dragons[i]);
            if (dragons is not null && dragon is null)
            {
                check.Error(FileChecker.Index("$.dragons", i), $"unknown dragon '{game.Dragons[i]}' (not in dragons.json)");
            }
            else if (dragon is not null && dragon.Forms.Count != game.EvolvePointsPerRank.Count)
            {
                check.Error("$.evolvePointsPerRank", $"has {game.EvolvePointsPerRank.Count} thresholds but dragon '{dragon.Name}' has {dragon.Forms.Count} forms");
            }
        }

        // Unlike levels, themes and dragons, an empty enemies list is accepted.
        for (var i = 0; i < game.Enemies.Count; i++)
        {
            if (enemies is not null && !enemies.Skins.Exists(e => e.Name == game.Enemies[i]))
            {
                check.Error(FileChecker.Index("$.enemies", i), $"unknown soldier skin '{game.Enemies[i]}' (not in enemies.json)");
            }
        }

        CheckThresholds(game, check);
        check.NonNegativeDuration("$.evolveSkyboxFadeDuration", game.EvolveSkyboxFadeDuration);
        check.NonNegativeDuration("$.endSequenceDuration", game.EndSequenceDuration);
        check.OneOf("$.inGameFollowType", game.InGameFollowType, "Default", "Top");
        check.OneOf("$.breathCollisionType", game.BreathCollisionType, "Particles", "Raycast");
        check.Vector("$.dragonAimTargetDistanceEndSequence", game.DragonAimTargetDistanceEndSequence, 3);
        check.Positive("$.playerHeight", game.PlayerHeight);
        check.AtLeast("$.playerHealth", game.PlayerHealth, 1);
        check.Fraction("$.obstacleDestructionRatio", game.ObstacleDestructionRatio);
        check.AtLeast("$.baseScoreValue", game.BaseScoreValue, 0);
        // The default sky is optional; it is checked only when present.
        if (game.DefaultSky is { } sky)
        {
            SkyRules.Check(sky, "$.defaultSky", check);
        }

        CheckMultipliers(game, check);
    }

    /// <summary>
    /// Thresholds must be finite and may not fall, but equal neighbours pass: 0, 100, 100 is
    /// accepted, while 0, 100, 50 gives "50 after 100" at index 2.
    /// </summary>
    private static void CheckThresholds(GameFile game, FileChecker check)
    {
        var thresholds = game.EvolvePointsPerRank;
        if (thresholds.Count == 0)
        {
            check.Error("$.evolvePointsPerRank", "lists no threshold");
        }

        for (var i = 0; i < thresholds.Count; i++)
        {
            // Tested before the order, because comparisons with NaN are false and would hide it.
            if (!float.IsFinite(thresholds[i]))
            {
                check.Error(FileChecker.Index("$.evolvePointsPerRank", i), "is not a finite number");
            }
            else if (i > 0 && thresholds[i] < thresholds[i - 1])
            {
                check.Error(FileChecker.Index("$.evolvePointsPerRank", i), $"thresholds out of order: {FileChecker.Text(thresholds[i])} after {FileChecker.Text(thresholds[i - 1])}");
            }
        }
    }

    private static void CheckMultipliers(GameFile game, FileChecker check)
    {
        for (var i = 0; i < game.Multipliers.Count; i++)
        {
            var path = FileChecker.Index("$.multipliers", i);
            var m = game.Multipliers[i];
            check.Fraction(path + ".fillAmount", m.FillAmount);
            check.AtLeast(path + ".multiplier", m.Multiplier, 1);
            // Strictly ascending, so a repeated threshold is an error here: 0.5 after 0.5 is
            // reported, leaving no two entries with the same share.
            if (i > 0 && m.FillAmount <= game.Multipliers[i - 1].FillAmount)
            {
                check.Error(path + ".fillAmount", $"thresholds out of order: {FileChecker.Text(m.FillAmount)} after {FileChecker.Text(game.Multipliers[i - 1].FillAmount)}");
            }
        }
    }
}
