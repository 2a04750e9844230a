using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>Hands its pooled object back <see cref="timeToDeactivate"/> seconds (scaled) after each enabling.</summary>
public sealed class DeactivatePooledObject : Behaviour
{
    public float timeToDeactivate = 0f;

    private ReleaseRoutine? _routine;
    private Routine? _running;

    protected internal override void OnEnable()
    {
        _routine ??= new ReleaseRoutine(SceneObject);
        // Re-enabling the component alone leaves the old run going; it shares the rewound routine.
        StopRoutine(_running);
        _running = StartRoutine(_routine.Restart(timeToDeactivate));
    }
}
