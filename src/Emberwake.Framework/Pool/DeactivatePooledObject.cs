using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>Hands its pooled object back <see cref="timeToDeactivate"/> seconds (scaled) after each enabling.</summary>
public sealed class DeactivatePooledObject : Behaviour
{
    public float timeToDeactivate = 0f;

    [NonSerialized]
    private ReleaseCountdown _countdown;

    protected override void OnEnable() => _countdown.Arm(timeToDeactivate);

    protected override void OnDisable() => _countdown.Disarm();

    protected override void OnUpdate()
    {
        if (_countdown.Step())
        {
            VardoPool.Release(SceneObject);
        }
    }
}
