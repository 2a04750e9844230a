using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Combat;

/// <summary>Points limbs at targets through the animator's inverse kinematics: full position weight with a target, none without.</summary>
public sealed class AnimatorIKUtils : Behaviour
{
    private const int GoalCount = 4;

    [NonSerialized]
    private Animator? _animator;

    // By goal: a goal once set is kept, with or without a target. Fixed slots, so a first aim mid-game makes nothing.
    [NonSerialized]
    private readonly Transform?[] _targets = new Transform?[GoalCount];

    [NonSerialized]
    private readonly bool[] _set = new bool[GoalCount];

    /// <summary>Sets the goal's target; an empty target is kept too and lets the limb go.</summary>
    public void SetTarget(AvatarIKGoal goal, Transform? target)
    {
        var index = (int)goal;
        if (index is < 0 or >= GoalCount)
        {
            return;
        }

        _targets[index] = target;
        _set[index] = true;
    }

    public Transform? GetTarget(AvatarIKGoal goal) => (int)goal is >= 0 and < GoalCount ? _targets[(int)goal] : null;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    public override void OnAnimatorIK(int layer)
    {
        var animator = _animator;
        if (animator is null)
        {
            return;
        }

        for (var i = 0; i < GoalCount; i++)
        {
            if (!_set[i])
            {
                continue;
            }

            var goal = (AvatarIKGoal)i;
            var target = _targets[i];
            if (target.IsAlive())
            {
                animator.SetIKPosition(goal, target!.Position);
                animator.SetIKPositionWeight(goal, 1f);
            }
            else
            {
                animator.SetIKPositionWeight(goal, 0f);
            }
        }
    }
}
