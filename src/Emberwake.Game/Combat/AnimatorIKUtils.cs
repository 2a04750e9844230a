using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Combat;

/// <summary>Points limbs at targets through the animator's inverse kinematics: full position weight with a target, none without.</summary>
public sealed class AnimatorIKUtils : Behaviour
{
    [NonSerialized]
    private Animator? _animator;
    // Sized for every goal when made: the first target set (a soldier's aim dropped as it dies) grew it mid-game.
    [NonSerialized]
    private Dictionary<AvatarIKGoal, Transform?> _goals = new(GoalCount);

    /// <summary>Sets the goal's target; an empty target is kept too and lets the limb go.</summary>
    private const int GoalCount = 4;

    public void SetTarget(AvatarIKGoal goal, Transform? target) => _goals[goal] = target;

    public Transform? GetTarget(AvatarIKGoal goal) => _goals.TryGetValue(goal, out var target) ? target : null;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _goals ??= new(GoalCount);
    }

    public override void OnAnimatorIK(int layer)
    {
        var animator = _animator;
        if (animator is null)
        {
            return;
        }

        foreach (var (goal, target) in _goals)
        {
            if (target.IsAlive())
            {
                animator.SetIKPosition(goal, target.Position);
                animator.SetIKPositionWeight(goal, 1f);
            }
            else
            {
                animator.SetIKPositionWeight(goal, 0f);
            }
        }
    }
}
