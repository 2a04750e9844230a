/*
 * Turns a loaded ContentSet into the assets the game runs on. The constructor does nearly all the
 * work in one pass: it fills the parameters, then converts themes, dragons and enemies through one
 * static helper each, and last builds the enemy template, the level entries and the obstacle
 * templates. Later steps read what earlier ones stored, so their order matters. Gem templates are
 * the exception, being made on request and cached.
 */
using System.Globalization;
using System.Numerics;
using Emberwake.Content.Animations;
using Emberwake.Content.Loading;
using Emberwake.Content.Models;
using Emberwake.Content.Templates;
using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Assets;

/// <summary>
/// The game's assets made from its data files: the game parameters with their levels, themes, dragon and
/// soldier skins, the obstacle and pickup templates, and the shared data-bank values. Made once per run.
/// </summary>
public sealed class ContentAssets
{
    /// <summary>
    /// Values and Params must be set before FillParams runs, since it writes to one and reads the
    /// other. Save and the two dictionaries already exist here, because initializers run before a
    /// constructor's body.
    /// </summary>
    public ContentAssets(ContentSet content)
    {
        Content = content;
        Values = new SharedValues();
        Params = DataAsset.Create<GameParams>("GameParams");
        FillParams(content.Game);
        foreach (var theme in content.Themes)
        {
            Params.levelThemes.Add(Theme(theme));
        }

        foreach (var dragon in content.Dragons)
        {
            Params.dragons.Add(Dragon(dragon));
        }

        foreach (var enemy in content.Enemies)
        {
            Params.enemies.Add(Enemy(enemy));
        }

        // The template takes the first enemy's health, or 10 when the data lists no enemies.
        Params.enemyTemplate = EnemyTemplates.Build(Values.PlayerPosition, content.Enemies.Count > 0 ? content.Enemies[0].Health : 10);
        var skinHealth = Params.enemyTemplate.SceneObject.AddComponent<SkinHealth>();
        // Skins and health are parallel lists: entry i of both comes from content.Enemies[i]. This
        // holds because the loop above added one skin per enemy in file order, so it has to run
        // first.
        skinHealth.skins = [.. Params.enemies];
        skinHealth.health = [.. content.Enemies.Select(static e => e.Health)];
        for (var i = 0; i < content.Levels.Count; i++)
        {
            // The count comes from the loaded levels but the name from the game file's list, so
            // that list needs at least as many entries, in the same order.
            var level = DataAsset.Create<LevelData>(content.Game.Levels[i]);
            level.scene = SceneName(i);
            Params.levels.Add(level);
        }

        // One material instance is handed to every obstacle template built below.
        var obstacleMaterial = new Material("Obstacle") { Color = ObstacleModels.Light };
        foreach (var name in TemplateNames.Obstacles)
        {
            _obstacles[name] = ObstacleTemplates.Build(name, obstacleMaterial);
        }

    }

    private readonly Dictionary<string, ObstacleTemplate> _obstacles = [];

    public ContentSet Content { get; }

    public SharedValues Values { get; }

    public GameParams Params { get; }

    private readonly Dictionary<int, SceneObject> _gems = [];

    /// <summary>The gem template worth <paramref name="points"/> evolve points (one template per worth, made on first use).</summary>
    public SceneObject Gem(int points)
    {
        // Callers asking for the same worth get the same template object, so a change made to it
        // is seen by all of them.
        if (!_gems.TryGetValue(points, out var gem))
        {
            gem = PickupTemplates.Gem(points);
            _gems[points] = gem;
        }

        return gem;
    }

    /// <summary>
    /// Created by its initializer, ahead of the constructor body, so that FillParams can attach the
    /// current level to it.
    /// </summary>
    public PlayerSave Save { get; } = DataAsset.Create<PlayerSave>("PlayerSave");

    /// <summary>The registered scene name of level <paramref name="index"/> (0-based).</summary>
    public static string SceneName(int index) => string.Create(CultureInfo.InvariantCulture, $"Level {index + 1:00}");

    /// <summary>
    /// Knows only the names in TemplateNames.Obstacles; any other name throws KeyNotFoundException.
    /// </summary>
    public ObstacleTemplate Obstacle(string name) => _obstacles[name];

    private void FillParams(GameFile game)
    {
        Params.isDebug = game.IsDebug;
        Params.levelsPerTheme = game.LevelsPerTheme;
        Params.evolvePointsPerRank = [.. game.EvolvePointsPerRank];
        Params.evolveSkyboxFadeDuration = game.EvolveSkyboxFadeDuration;
        // A game file without a default sky gets one made from SkyFile's own defaults.
        Params.defaultSkyboxProfile = Sky("Default sky", game.DefaultSky ?? new SkyFile());
        // Enum.Parse is case-sensitive here and throws on a name the enum lacks, which stops the
        // construction of all assets. The same goes for the breath collision type below.
        Params.inGameFollowType = Enum.Parse<InGameFollowType>(game.InGameFollowType);
        Params.breathCollisionType = Enum.Parse<BreathCollisionType>(game.BreathCollisionType);
        Params.dragonAimTargetDistanceInGame = game.DragonAimTargetDistanceInGame;
        Params.dragonAimTargetDistanceEndSequence = Vector(game.DragonAimTargetDistanceEndSequence);
        Params.groundAimTargetLerpSpeed = game.GroundAimTargetLerpSpeed;
        Params.playerHeight = game.PlayerHeight;
        Params.playerHealth = game.PlayerHealth;
        Params.useObstacleDestructionRatio = game.UseObstacleDestructionRatio;
        Params.obstacleDestructionRatio = game.ObstacleDestructionRatio;
        Params.endSequenceDuration = game.EndSequenceDuration;
        Params.showEndSequenceTimer = game.ShowEndSequenceTimer;
        Params.baseScoreValue = game.BaseScoreValue;
        // The save holds the very asset that Values exposes, not a second one, so both refer to
        // one current level.
        Save.currentLevel = Values.CurrentLevel;
    }

    /// <summary>
    /// Needs at least three elements, in x, y, z order: a shorter array throws, and extra elements
    /// are ignored.
    /// </summary>
    public static Vector3 Vector(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Makes new materials on each call, named after the theme, so no two themes share one.
    /// </summary>
    private static LevelTheme Theme(ThemeFile file)
    {
        var theme = DataAsset.Create<LevelTheme>(file.Name);
        theme.groundMaterial = new Material(file.Name + " ground") { Color = ColorRgba.FromHex(file.Ground) };
        theme.groundSideMaterial = new Material(file.Name + " side") { Color = ColorRgba.FromHex(file.GroundSide) };
        theme.obstacleMaterial = new Material(file.Name + " obstacle") { Color = ColorRgba.FromHex(file.Obstacle) };
        var sky = new Material(file.Name + " sky", ShaderKind.Sky);
        sky.SetColor(MaterialProperties.HorizonColor, ColorRgba.FromHex(file.SkyHorizon));
        sky.SetColor(MaterialProperties.ZenithColor, ColorRgba.FromHex(file.SkyZenith));
        sky.SetColor(MaterialProperties.Tint, ColorRgba.White);
        sky.SetFloat(MaterialProperties.Exposure, 1f);
        theme.skybox = sky;
        theme.fogColor = ColorRgba.FromHex(file.Fog);
        return theme;
    }

    private static SkyboxProfile Sky(string name, SkyFile file)
    {
        var sky = DataAsset.Create<SkyboxProfile>(name);
        sky.color = ColorRgba.FromHex(file.Tint);
        sky.exposure = file.Exposure;
        return sky;
    }

    private static DragonData Dragon(DragonFile file)
    {
        var dragon = DataAsset.Create<DragonData>(file.Name);
        // The index is the evolution rank: the order of forms in the file decides which skin
        // belongs to which rank, and reordering them changes the progression.
        dragon.skinsByEvolutionRank = new DragonSkinData?[file.Forms.Count];
        for (var i = 0; i < file.Forms.Count; i++)
        {
            var form = file.Forms[i];
            var skin = DataAsset.Create<DragonSkinData>(form.Name);
            // The controller comes first because the model is built with it; the skin and its
            // model then share one instance.
            skin.controller = DragonAnimations.Create(form.Name, form.FlapSeconds);
            skin.model = DragonTemplates.Form(form, skin.controller);
            skin.maxForwardSpeed = form.MaxForwardSpeed;
            skin.maxSideSpeed = form.MaxSideSpeed;
            skin.playerFollowOffset = Vector(form.PlayerFollowOffset);
            skin.playerFollowOffsetTop = Vector(form.PlayerFollowOffsetTop);
            skin.useGameFollowOffsetForEndSequence = form.UseGameFollowOffsetForEndSequence;
            skin.endSequenceFollowOffset = Vector(form.EndSequenceFollowOffset);
            skin.winFollowOffset = Vector(form.WinFollowOffset);
            skin.fireBreathProfile = Fire(form);
            // A form without its own sky keeps null here rather than a copy of the default
            // profile.
            skin.skybox = form.Sky is null ? null : Sky(form.Name + " sky", form.Sky);
            skin.explosionFx = Effects.Explosion(form.Name, form.Explosion);
            dragon.skinsByEvolutionRank[i] = skin;
        }

        return dragon;
    }

    /// <summary>
    /// Only the main colour list and the light have no substitute. With Glow, StartFire and Embers
    /// all empty, those three ramps are made from Color, glow still with its extra 0.5 argument,
    /// while empty Smoke becomes the single colour #3A3430.
    /// </summary>
    private static FireBreathProfile Fire(DragonFormFile form)
    {
        var fire = DataAsset.Create<FireBreathProfile>(form.Name + " fire");
        fire.color = Effects.Ramp(form.Fire.Color);
        fire.glow = Effects.Ramp(form.Fire.Glow.Count > 0 ? form.Fire.Glow : form.Fire.Color, 0.5f);
        fire.startFire = Effects.Ramp(form.Fire.StartFire.Count > 0 ? form.Fire.StartFire : form.Fire.Color);
        fire.smoke = Effects.Ramp(form.Fire.Smoke.Count > 0 ? form.Fire.Smoke : ["#3A3430"], 0.5f);
        fire.embers = Effects.Ramp(form.Fire.Embers.Count > 0 ? form.Fire.Embers : form.Fire.Color);
        fire.lightColor = ColorRgba.FromHex(form.Fire.Light);
        return fire;
    }

    /// <summary>
    /// Builds a separate controller, model and projectile template for each enemy, the projectile
    /// named after the enemy. Weapon figures come from the file.
    /// </summary>
    private static EnemySkinData Enemy(EnemyFile file)
    {
        var skin = DataAsset.Create<EnemySkinData>(file.Name);
        skin.controller = SoldierAnimations.Create();
        skin.model = SoldierTemplates.Skin(file, skin.controller);
        // Both speed limits are fixed in code, the same for each soldier skin, and no data file
        // changes them.
        skin.maxForwardSpeed = 2f;
        skin.maxSideSpeed = 2f;
        var w = file.Weapon;
        skin.weapon = new WeaponData
        {
            power = w.Power,
            fireRate = w.FireRate,
            projectileSpeed = w.ProjectileSpeed,
            projectileLifeTime = w.ProjectileLifeTime,
            projectileTemplate = ProjectileTemplates.Build(file.Name, w),
            projectileLayer = GameLayers.Projectile,
        };
        return skin;
    }
}
