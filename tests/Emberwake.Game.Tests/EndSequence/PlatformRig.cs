/*
 * Builds a running main scene around an end-sequence platform so that tests can start in the
 * middle of play. The constructor creates three float assets, wires them and the damageable
 * children into the platform, and then drives the game manager and state machine into the play
 * state. From there a test calls EnterArena to begin the sequence and Burn to destroy targets, and
 * watches the same float assets the platform holds. The rig owns its MiniMain and disposes it.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.Tests.Flow;

namespace Emberwake.Game.Tests.EndSequence;

/// <summary>The main scene in play with a platform of <c>n</c> damageables; the level has loaded.</summary>
public sealed class PlatformRig : IDisposable
{
    public PlatformRig(int damageables, float duration = 5f)
    {
        Main = new MiniMain();
        Main.Params.endSequenceDuration = duration;
        TimeLeft = Value("TimeLeft");
        Progress = Value("EndSequenceDestructionProgress");
        Height = Value("PlayerHeight");

        var so = new SceneObject("Platform");
        // Kept inactive while fields and children are set, so the platform finds its assets, walls
        // and crates in place when it is activated.
        so.SetActive(false);
        Platform = so.AddComponent<EndSequencePlatform>();
        Platform.timeLeft = TimeLeft;
        Platform.endSequenceDestructionProgress = Progress;
        Platform.playerHeight = Height;
        Platform.bottomWall = new SceneObject("BottomWall", so.Transform);
        Platform.playerStart = new SceneObject("PlayerStart", so.Transform).Transform;
        for (int i = 0; i < damageables; i++)
        {
            Targets.Add(Damageable($"Crate{i}", so.Transform));
        }

        so.SetActive(true);
        Main.Host.Step();
        Main.Manager.OnLevelLoaded();
        // A transition is only resolved on the next step, so the constructor must step once more
        // before the game is in play.
        Main.Machine.StartTransition(Main.Play);
        Main.Host.Step();
    }

    public MiniMain Main { get; }

    public FloatScriptableData TimeLeft { get; }

    public FloatScriptableData Progress { get; }

    public FloatScriptableData Height { get; }

    public EndSequencePlatform Platform { get; }

    public List<Damageable> Targets { get; } = [];

    public GameManager Manager => Main.Manager;

    public static Damageable Damageable(string name, Transform parent)
    {
        var target = new SceneObject(name, parent);
        var health = target.AddComponent<Health>();
        health.amount = 10;
        var damageable = target.AddComponent<Damageable>();
        damageable.health = health;
        return damageable;
    }

    /// <summary>Kills a target and reports it, as the fire breath does.</summary>
    public void Burn(IDamageable target)
    {
        // The kill comes before the event, so handlers are told of a target that has already been
        // killed.
        target.Kill();
        DamageableEvents.TriggerDestroyed(target);
    }

    public void EnterArena()
    {
        // Both calls notify listeners at once and leave the manager in the EndSequence state, so
        // no step is needed between them.
        Manager.OnEndSequenceReached();
        Manager.OnBeginEndSequence();
    }

    private static FloatScriptableData Value(string name)
    {
        var asset = DataAsset.Create<FloatScriptableData>(name);
        asset.Enable();
        return asset;
    }

    public void Dispose() => Main.Dispose();
}
