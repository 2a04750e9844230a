/*
 * Checks the colours, sizes, speeds and names in the three look files, one public method per file,
 * each called by ContentLoader only if its file parsed. Every method walks its list and builds a
 * JSON path for the entry, such as "$.dragons[0].forms[2]", to which it adds the field's key.
 * Those keys are written by hand, so renaming a property in a file record means changing its path
 * here too. Whether the entries are the ones the game file asks for is left to GameRules.
 */
namespace Emberwake.Content.Loading;

/// <summary>What themes.json, dragons.json and enemies.json must hold.</summary>
public static class LookRules
{
    public static void CheckThemes(ThemesFile file, FileChecker check)
    {
        if (file.Themes.Count == 0)
        {
            check.Error("$.themes", "lists no theme");
        }

        for (var i = 0; i < file.Themes.Count; i++)
        {
            var path = FileChecker.Index("$.themes", i);
            var theme = file.Themes[i];
            check.Name(path + ".name", theme.Name);
            check.Color(path + ".ground", theme.Ground);
            check.Color(path + ".groundSide", theme.GroundSide);
            check.Color(path + ".obstacle", theme.Obstacle);
            check.Color(path + ".skyHorizon", theme.SkyHorizon);
            check.Color(path + ".skyZenith", theme.SkyZenith);
            check.Color(path + ".fog", theme.Fog);
            // These names are listed only here, so a new kind of scenery is refused until it is
            // added.
            check.OneOf(path + ".scenery", theme.Scenery, "Pine", "Rock", "Spruce");
        }
    }

    /// <summary>
    /// An empty dragon list adds no error here; GameRules reports it, because the game file must
    /// name at least one dragon and each name must be found.
    /// </summary>
    public static void CheckDragons(DragonsFile file, FileChecker check)
    {
        for (var d = 0; d < file.Dragons.Count; d++)
        {
            var dragonPath = FileChecker.Index("$.dragons", d);
            var dragon = file.Dragons[d];
            check.Name(dragonPath + ".name", dragon.Name);
            if (dragon.Forms.Count == 0)
            {
                check.Error(dragonPath + ".forms", "lists no form");
            }

            for (var i = 0; i < dragon.Forms.Count; i++)
            {
                CheckForm(dragon.Forms[i], FileChecker.Index(dragonPath + ".forms", i), check);
            }
        }
    }

    /// <summary>
    /// Checks one form under the path its caller built. Fields left out of the JSON keep their
    /// record's defaults and are checked like written ones.
    /// </summary>
    private static void CheckForm(DragonFormFile form, string path, FileChecker check)
    {
        check.Name(path + ".name", form.Name);
        check.Positive(path + ".scale", form.Scale);
        check.Color(path + ".body", form.Body);
        check.Color(path + ".belly", form.Belly);
        check.Color(path + ".wings", form.Wings);
        check.AtLeast(path + ".horns", form.Horns, 0);
        check.Positive(path + ".wingSpan", form.WingSpan);
        check.Positive(path + ".tailLength", form.TailLength);
        // Must be above zero, unlike the explosion's duration below, where 0 is accepted.
        check.PositiveDuration(path + ".flapSeconds", form.FlapSeconds);
        check.Positive(path + ".maxForwardSpeed", form.MaxForwardSpeed);
        check.Positive(path + ".maxSideSpeed", form.MaxSideSpeed);
        check.Vector(path + ".playerFollowOffset", form.PlayerFollowOffset, 3);
        check.Vector(path + ".playerFollowOffsetTop", form.PlayerFollowOffsetTop, 3);
        check.Vector(path + ".endSequenceFollowOffset", form.EndSequenceFollowOffset, 3);
        check.Vector(path + ".winFollowOffset", form.WinFollowOffset, 3);
        // The main ramp has to hold a colour, and its default is an empty list, so a form that
        // leaves out its fire fails here. The other ramps may be empty, but any entry they have
        // must parse.
        check.Colors(path + ".fire.color", form.Fire.Color, required: true);
        check.Colors(path + ".fire.glow", form.Fire.Glow, required: false);
        check.Colors(path + ".fire.startFire", form.Fire.StartFire, required: false);
        check.Colors(path + ".fire.smoke", form.Fire.Smoke, required: false);
        check.Colors(path + ".fire.embers", form.Fire.Embers, required: false);
        check.Color(path + ".fire.light", form.Fire.Light);
        // A form without its own sky is valid; one that has a sky goes through the same rules as
        // the game's default sky, under this form's path.
        if (form.Sky is { } sky)
        {
            SkyRules.Check(sky, path + ".sky", check);
        }

        // Also empty by default, so each form has to give its explosion at least one colour.
        check.Colors(path + ".explosion.color", form.Explosion.Color, required: true);
        check.AtLeast(path + ".explosion.particles", form.Explosion.Particles, 1);
        check.Positive(path + ".explosion.size", form.Explosion.Size);
        check.NonNegativeDuration(path + ".explosion.duration", form.Explosion.Duration);
    }

    /// <summary>
    /// An empty skin list passes here, and GameRules then reports any skin the game file names.
    /// </summary>
    public static void CheckEnemies(EnemiesFile file, FileChecker check)
    {
        for (var i = 0; i < file.Skins.Count; i++)
        {
            var path = FileChecker.Index("$.skins", i);
            var skin = file.Skins[i];
            check.Name(path + ".name", skin.Name);
            check.Color(path + ".tunic", skin.Tunic);
            check.Color(path + ".accent", skin.Accent);
            // Gear and the projectile below are checked each against its own list and not against
            // each other. "Spear" is in both, while "Bow" is valid only as gear and "Arrow" only
            // as a projectile.
            check.OneOf(path + ".gear", skin.Gear, "Spear", "Bow", "Staff");
            check.AtLeast(path + ".health", skin.Health, 1);
            var weapon = skin.Weapon;
            check.AtLeast(path + ".weapon.power", weapon.Power, 0);
            // Treated as a length of time in seconds, so 0 is allowed and -1 is reported as
            // "negative duration -1 s".
            check.NonNegativeDuration(path + ".weapon.fireRate", weapon.FireRate);
            check.NonNegativeDuration(path + ".weapon.projectileLifeTime", weapon.ProjectileLifeTime);
            check.Positive(path + ".weapon.projectileSpeed", weapon.ProjectileSpeed);
            check.OneOf(path + ".weapon.projectile", weapon.Projectile, "Spear", "Arrow", "Orb");
            check.Color(path + ".weapon.projectileColor", weapon.ProjectileColor);
            check.Positive(path + ".weapon.projectileSize", weapon.ProjectileSize);
        }
    }
}
