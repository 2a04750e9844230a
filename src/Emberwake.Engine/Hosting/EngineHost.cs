using Emberwake.Engine.Animation;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Storage;
using Emberwake.Engine.Tweening;

namespace Emberwake.Engine;

/// <summary>
/// Owns one world (time, scenes, physics, input, routines, tweens, random, store, log) and steps it. The
/// static facades read <see cref="Current"/>, which is the engine most recently made or ticked.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly FileLogSink? _fileSink;
    private bool _disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Logger = new Logger(options.ConsoleLog) { DebugEnabled = IsDevelopmentBuild };
        if (options.LogFile is not null)
        {
            _fileSink = new FileLogSink(options.LogFile);
            Logger.AddSink(_fileSink);
        }

        Current = this;
        Random = new RandomGenerator(options.Seed);
        Input = new InputState { Source = options.InputSource };
        Store = options.DataDirectory is null ? PersistentStore.InMemory() : PersistentStore.Open(options.DataDirectory);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneSystem(this);
        Physics = new PhysicsWorld();
        Tweens = new TweenSystem();
        Animation = new AnimationSystem();
        Particles = new ParticleWorld();
        ComponentMessageCalls.Prepare();
    }

    public static EngineHost? Current { get; private set; }

    /// <summary>Development builds print debug messages and allow the debug tools.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    public TimeState Time { get; } = new();

    /// <summary>This engine's layer names; the collision matrix between them is <see cref="PhysicsWorld"/>'s.</summary>
    public LayerTable LayerNames { get; } = new();

    public Logger Logger { get; }

    public RandomGenerator Random { get; }

    public InputState Input { get; }

    public PersistentStore Store { get; }

    public SceneSystem Scenes { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animation { get; }

    public ParticleWorld Particles { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Runs the asset's <see cref="DataAsset.OnAssetEnable"/> the first time only (content loading calls it for every asset).</summary>
    public static void EnableAsset(DataAsset asset) => asset.Enable();

    /// <summary>Makes this engine the one the facades read (tests that keep several engines switch with it).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>
    /// One frame: input; starts; physics steps (fixed step, capped); updates; routines; tweens; animation;
    /// late updates; particles; end of frame (end-of-frame routines, destroys, scene operations, store).
    /// </summary>
    public void Tick(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
        BeginFrame(deltaTime);

        Input.Update();
        Lifecycle.RunStarts();
        RunPhysicsSteps();

        Time.DeltaTime = Time.FrameDeltaTime;
        Lifecycle.RunUpdate();
        Routines.Update();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Animation.Update(Time.DeltaTime);
        Lifecycle.RunLateUpdate();

        // After late update, so effects placed at a freshly animated or aimed bone emit from where it is drawn.
        Particles.Update(Time.DeltaTime);

        Routines.EndOfFrame();
        Lifecycle.ProcessDestroys();
        Scenes.FinishDueOperations();
        Store.SaveIfDirty();
    }

    /// <summary>Room for <paramref name="count"/> more objects destroyed after a delay (a level's debris), made ahead.</summary>
    public void ReserveDelayedDestroys(int count) => Lifecycle.ReserveDelayedDestroys(count);

    private void BeginFrame(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }

        var time = Time;
        time.FrameCount++;
        Logger.Frame = time.FrameCount;
        time.RealTimeSinceStartup += deltaTime;
        time.UnscaledDeltaTime = deltaTime;
        time.UnscaledTime += deltaTime;

        // A stall longer than the cap is slowed down rather than simulated as one huge step.
        var capped = Math.Min(deltaTime, time.MaximumDeltaTime);
        time.FrameDeltaTime = capped * time.TimeScale;
        time.DeltaTime = time.FrameDeltaTime;
        time.GameTime += time.FrameDeltaTime;
    }

    /// <summary>How early, as a fraction of the fixed step, a step may run to absorb frame-time jitter.</summary>
    private const float PhysicsStepTolerance = 0.1f;

    private void RunPhysicsSteps()
    {
        var time = Time;
        var step = time.FixedDeltaTime;
        time.PhysicsStepsThisFrame = 0;
        if (step <= 0f)
        {
            return;
        }

        time.PhysicsAccumulator += time.FrameDeltaTime;
        var steps = 0;
        time.InPhysicsStep = true;
        time.DeltaTime = step;

        // A step falls due a little early (the accumulator may owe up to a tenth of a step), so frames that
        // jitter around the step length still get one step each instead of none, then two.
        var early = step * PhysicsStepTolerance;
        while (time.PhysicsAccumulator >= step - early && steps < time.MaximumPhysicsStepsPerFrame)
        {
            time.PhysicsAccumulator -= step;
            steps++;
            Lifecycle.RunPhysicsStep();
            Physics.Simulate(step);
        }

        // Catch-up is capped: time the steps could not cover is dropped, not owed to later frames.
        if (steps == time.MaximumPhysicsStepsPerFrame && time.PhysicsAccumulator > step)
        {
            time.PhysicsAccumulator = 0f;
        }

        if (time.PhysicsAccumulator < -early)
        {
            time.PhysicsAccumulator = -early;
        }

        time.InPhysicsStep = false;
        time.PhysicsStepsThisFrame = steps;
    }

    /// <summary>Destroys every scene and saves the store.</summary>
    public void Shutdown()
    {
        if (_disposed)
        {
            return;
        }

        Current = this;
        Scenes.DestroyAll();
        Store.SaveIfDirty();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Shutdown();
        Physics.ReleaseWorkers();
        _disposed = true;
        _fileSink?.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
