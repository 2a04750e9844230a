namespace Emberwake.Engine;

/// <summary>The clock of one engine. Times are kept in double precision so long sessions stay exact.</summary>
public sealed class TimeState
{
    /// <summary>Default cap on one frame's time step: a stall of seconds must not become one giant step.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double GameTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double RealTimeSinceStartup { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>The physics step; by default the 60 fps frame, so at that rate every frame runs exactly one step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>The longest frame step the game ever sees; longer real frames are slowed down to it.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>At most this many physics steps run in one frame; leftover time is dropped.</summary>
    public int MaximumPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the program should aim for; -1 lets the platform decide.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The number of the frame being run; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    internal float PhysicsAccumulator { get; set; }

    internal float FrameDeltaTime { get; set; }
}
