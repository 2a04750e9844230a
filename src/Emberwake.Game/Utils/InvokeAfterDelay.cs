using Emberwake.Engine;

namespace Emberwake.Game.Utils;

/// <summary>Raises <see cref="onDelayOver"/> once, <see cref="delay"/> seconds of game time after each enabling.</summary>
public sealed class InvokeAfterDelay : Behaviour
{
    public float delay = 1f;
    public BindableEvent onDelayOver = new();

    protected override void OnEnable() => Schedule(nameof(Call), delay);

    protected override void OnDisable() => CancelScheduled(nameof(Call));

    private void Call() => onDelayOver.Invoke();
}
