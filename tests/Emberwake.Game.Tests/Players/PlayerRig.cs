/*
 * Builds a complete player for tests, so that each one starts from the first form of a known
 * dragon in the menu state. The constructor sets the game parameters and sky, creates the dragon
 * and player, binds the data values, and only then enters the menu and initialises the player. The
 * short properties read the player's published values, and the obstacle builder makes targets with
 * known points and life. Tests drive the rest through the manager, the player and the host.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.Creatures;

namespace Emberwake.Game.Tests.Players;

/// <summary>
/// The runner rig with a player over a three-form dragon (thresholds 0, 10, 30), its data values, a health,
/// a ground aim target and a sky material, initialised on the loaded level as level loading does.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// Each rank has its own offset, so a test can tell from the camera value alone which form last
    /// moved it.
    /// </summary>
    public static readonly Vector3[] Offsets = [new(0f, 4f, -8f), new(0f, 6f, -11f), new(0f, 9f, -15f)];

    public PlayerRig()
    {
        Rig = new RunnerRig();
        Params = GameParams.Instance!;
        // The parameters are a shared instance, so the thresholds are set again for each rig.
        // Progress is measured between neighbours: 20 points at rank 1 is (20 - 10) / (30 - 10) =
        // 0.5.
        Params.evolvePointsPerRank = [0f, 10f, 30f];
        Params.defaultSkyboxProfile = new SkyboxProfile { color = ColorRgba.White, exposure = 1f };
        Sky = new Material("Sky", ShaderKind.Sky);
        // The player's sky changes land in this material, which lets tests follow a fade by
        // reading its exposure.
        RenderSettings.Current.SkyMaterial = Sky;

        Data = DataAsset.Create<DragonData>("Ember");
        var forms = new DragonSkinData?[3];
        // Every value grows with the rank so that no two forms look alike: rank 1 has size 1.5,
        // forward speed 13 and sky exposure 2. The end-sequence offset is twice the run offset,
        // which keeps the two cameras apart in assertions.
        for (var i = 0; i < forms.Length; i++)
        {
            var form = DragonKit.Form("Form " + i, 0.5f + i, ColorRgba.White);
            form.playerFollowOffset = Offsets[i];
            form.endSequenceFollowOffset = Offsets[i] * 2f;
            form.maxForwardSpeed = 12f + i;
            form.skybox = new SkyboxProfile { color = new ColorRgba(0.1f * i, 0.2f, 0.3f, 1f), exposure = 1f + i };
            forms[i] = form;
        }

        Data.skinsByEvolutionRank = forms;

        Dragon = DragonKit.Dragon();
        Rig.Runner.playerTransform = Dragon.Transform;
        Rig.Runner.playerArtTransform = Dragon.graphics!.Transform;
        var playerObject = new SceneObject("Player");
        Player = playerObject.AddComponent<Player>();
        // Binding comes before Init, which publishes speeds, offsets and position into these
        // values.
        Bind(Player);
        Player.health = playerObject.AddComponent<Health>();
        Player.dragon = Dragon;
        Player.runnerMovementController = Rig.Runner;
        Player.groundAimTarget = new SceneObject("Ground aim target");
        // The manager must know the player before the menu is entered, since its state changes
        // reach the player through this reference.
        Rig.Manager.player = Player;

        Rig.Manager.OnMenuEnter();
        Player.Init(Data);
        Host.Step();
    }

    /// <summary>
    /// Forward speed and height are the runner rig's own values, so player and runner share them.
    /// The others are created here for this player.
    /// </summary>
    private void Bind(Player template)
    {
        template.evolvePoints = Value<FloatScriptableData>("EvolvePoints");
        template.currentEvolutionProgress = Value<FloatScriptableData>("CurrentEvolutionProgress");
        template.maxEvolutionReached = Value<BoolScriptableData>("MaxEvolutionReached");
        template.playerEvolutionRank = Value<IntScriptableData>("PlayerEvolutionRank");
        template.playerForwardSpeed = Rig.ForwardSpeed;
        template.playerSideSpeed = Value<FloatScriptableData>("PlayerSideSpeed");
        template.playerHeight = Rig.Height;
        template.gameCameraFollowOffset = Value<Vector3ScriptableData>("GameCameraFollowOffset");
        template.endSequenceCameraFollowOffset = Value<Vector3ScriptableData>("EndSequenceCameraFollowOffset");
        template.playerPosition = Value<Vector3ScriptableData>("PlayerPosition");
    }

    /// <summary>
    /// The value is enabled by hand after creation, so it is ready before a component uses it.
    /// </summary>
    private static T Value<T>(string name) where T : ScriptableData, new()
    {
        var data = DataAsset.Create<T>(name);
        data.Enable();
        return data;
    }

    public RunnerRig Rig { get; }

    public Testing.TestHost Host => Rig.Host;

    public GameParams Params { get; }

    public Material Sky { get; }

    public DragonData Data { get; }

    public Dragon Dragon { get; }

    public Player Player { get; }

    public GameManager Manager => Rig.Manager;

    public int Rank => Player.playerEvolutionRank!.Value;

    public float Progress => Player.currentEvolutionProgress!.Value;

    public Vector3 GameOffset => Player.gameCameraFollowOffset!.Value;

    /// <summary>
    /// The constructor fills all three ranks, so a null form cannot occur for ranks 0 to 2.
    /// </summary>
    public DragonSkinData Form(int rank) => Data.skinsByEvolutionRank[rank]!;

    /// <summary>An obstacle worth <paramref name="points"/> with enemies on it, each worth 1 point.</summary>
    public (Damageable Obstacle, Damageable[] Enemies) Obstacle(float points, int enemies, bool killAttached = true)
    {
        var root = new SceneObject("Tower");
        // The tower has 10 life, so one hit of 10 destroys it; each soldier has 3.
        var damageable = Target(root, 10);
        root.AddComponent<EvolutionPoints>().value = points;
        var obstacle = root.AddComponent<Obstacle>();
        obstacle.damageable = damageable;
        obstacle.killAttachedEnemiesOnDestroyed = killAttached;
        var soldiers = new Damageable[enemies];
        for (var i = 0; i < enemies; i++)
        {
            // Soldiers are children of the tower, and their index order is the order in which
            // tests expect them to be reported.
            var soldier = new SceneObject("Soldier " + i, root.Transform);
            soldier.AddComponent<EvolutionPoints>().value = 1f;
            var enemy = soldier.AddComponent<Enemy>();
            enemy.damageable = Target(soldier, 3);
            soldiers[i] = enemy.damageable;
        }

        // This call comes last, once the soldiers are parented, so that the obstacle can find
        // them.
        obstacle.OnLevelLoaded();
        return (damageable, soldiers);
    }

    private static Damageable Target(SceneObject on, int life)
    {
        var health = on.AddComponent<Health>();
        health.Amount = life;
        var damageable = on.AddComponent<Damageable>();
        damageable.health = health;
        return damageable;
    }

    public void Dispose() => Rig.Dispose();
}
