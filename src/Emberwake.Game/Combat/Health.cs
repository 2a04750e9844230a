using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>
/// Life points. <see cref="Current"/> is clamped below at 0 only; every write raises <see cref="onChanged"/>,
/// and a write that leaves 0 raises <see cref="onDead"/> (also when it already was 0).
/// </summary>
public sealed class Health : Behaviour
{
    public int current;
    public int amount = 1;
    public BindableEvent<Health> onChanged = new();
    public BindableEvent onDead = new();

    public int Current
    {
        get => current;
        set
        {
            current = Math.Max(value, 0);
            onChanged.Invoke(this);

            // Read again: a change listener may have written a new value already.
            if (current == 0)
            {
                onDead.Invoke();
            }
        }
    }

    /// <summary>Setting the maximum refills the life to it, unless the life already equals it.</summary>
    public int Amount
    {
        get => amount;
        set
        {
            amount = value;
            if (value != current)
            {
                Current = value;
            }
        }
    }

    /// <summary>Current over maximum; 0 when the maximum is below 1.</summary>
    public float Percentage => amount >= 1 ? current / (float)amount : 0f;

    public bool IsDamaged => current < amount;

    public bool IsDead => current == 0;

    public void Reset() => Current = amount;

    protected override void OnCreate() => Current = amount;
}
