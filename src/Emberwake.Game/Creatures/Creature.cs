using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Creatures;

/// <summary>
/// A creature at its root: the graphics that hold its model, the animations fed by its velocity and an
/// optional ground checker. Applying a skin-data replaces the model; evolving does it behind the shape-shift.
/// </summary>
public abstract class Creature<TGraphics, TSkinData, TSkin> : Behaviour
    where TGraphics : CreatureGraphics<TSkin>
    where TSkinData : CreatureSkinData<TSkin>
    where TSkin : CreatureSkin
{
    public TGraphics? graphics;
    public CreatureAnimations? animations;
    public bool checkGround;
    public GroundChecker? groundChecker;

    private TSkinData? _skinData;

    [NonSerialized]
    private TSkinData? _evolveSkin;

    [NonSerialized]
    private ColorRgba _evolveColor;

    [NonSerialized]
    private float _evolveHalf;

    [NonSerialized]
    private Action? _evolveOver;

    [NonSerialized]
    private Action? _evolveSwap;

    /// <summary>The skin-data applied last.</summary>
    public TSkinData? SkinData => _skinData;

    public void SetAnimationVelocityMode(VelocityMode mode)
    {
        if (animations is not null)
        {
            animations.velocityMode = mode;
        }
    }

    protected override void OnUpdate()
    {
        if (checkGround && groundChecker is not null)
        {
            SetGrounded(groundChecker.IsGrounded());
        }
    }

    /// <summary>
    /// Swaps to <paramref name="skin"/> behind the shape-shift: the effect rises on the current model over
    /// half of <paramref name="duration"/>, the model is swapped, the effect falls on the new one, then
    /// <paramref name="onOver"/> runs. A shape-shift started meanwhile on the same model cancels the rest.
    /// </summary>
    public virtual void EvolveTo(TSkinData skin, ColorRgba color, float duration, Action? onOver)
    {
        if (graphics is null)
        {
            return;
        }

        _evolveSkin = skin;
        _evolveColor = color;
        _evolveHalf = duration * 0.5f;
        _evolveOver = onOver;
        _evolveSwap ??= SwapAtEvolveMidpoint;
        graphics.ShapeShift(color, 0f, 1f, _evolveHalf, _evolveSwap);
    }

    private void SwapAtEvolveMidpoint()
    {
        var skin = _evolveSkin;
        var onOver = _evolveOver;
        _evolveSkin = null;
        _evolveOver = null;
        if (skin is null || graphics is null)
        {
            return;
        }

        SetSkin(skin);
        graphics.ShapeShift(_evolveColor, 1f, 0f, _evolveHalf, onOver);
    }

    /// <summary>Clones the model of <paramref name="skin"/> ahead, so that a later change to it clones nothing.</summary>
    public void PrepareSkin(TSkinData skin)
    {
        _evolveSwap ??= SwapAtEvolveMidpoint;
        if (graphics is null || skin.Model is null)
        {
            return;
        }

        // The controller a change to this skin would set, bound now rather than at the model's first update.
        var model = graphics.PrepareSkin(skin.Model);
        if (model?.Animator is { } animator)
        {
            animator.Controller = skin.Controller;
            animator.Prepare();
        }

        if (model is not null)
        {
            foreach (var aim in model.GetComponentsInChildren<AimConstraint>(includeInactive: true))
            {
                aim.Prepare();
            }
        }
    }

    /// <summary>Applies <paramref name="skin"/> at once: a new model with its controller, and its speeds for the animations.</summary>
    public virtual void SetSkin(TSkinData skin)
    {
        _skinData = skin;
        if (graphics is null || skin.Model is null)
        {
            return;
        }

        graphics.SetSkin(skin.Model);
        var newSkin = graphics.Skin;
        var animator = newSkin?.Animator;
        if (animator is not null)
        {
            animator.Controller = skin.Controller;
        }

        if (animations is not null)
        {
            animations.animator = animator;
            animations.maxForwardSpeed = skin.MaxForwardSpeed;
            animations.maxSideSpeed = skin.MaxSideSpeed;
        }
    }

    public virtual void SetWin(bool win) => animations?.SetWin(win);

    public virtual void SetDead(bool isDead) => animations?.SetDead(isDead);

    public virtual void SetGrounded(bool grounded) => animations?.SetGrounded(grounded);
}
