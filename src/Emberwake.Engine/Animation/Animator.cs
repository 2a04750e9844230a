using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its scene object. Each frame, after the
/// tweens, the animation system advances the play position, fires the clip events passed (calling the named
/// method on the components of this object), takes at most one transition, writes the pose, then runs the
/// IK pass: <c>OnAnimatorIK(0)</c> on this object's components, and the limb goals that have a weight.
/// Parameters are read and written by name or by <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Behaviour, IClipEventSink
{
    [NonSerialized]
    private readonly AnimatorParameterValues _parameters = new();
    [NonSerialized]
    private readonly AnimatorBinding _binding = new();
    [NonSerialized]
    private readonly LimbIK[] _limbs = { new(), new(), new(), new() };
    [NonSerialized]
    private readonly List<int> _warnedHashes = new();
    // The one authored reference; everything marked NonSerialized is run-time state that a clone starts afresh.
    private AnimatorController? _controller;
    [NonSerialized]
    private StatePlayback _current;
    [NonSerialized]
    private StatePlayback _next;
    [NonSerialized]
    private float _fadeDuration;
    [NonSerialized]
    private float _fadeElapsed;
    [NonSerialized]
    private bool _bound;
    [NonSerialized]
    private bool _limbsResolved;
    [NonSerialized]
    private bool _evaluating;
    [NonSerialized]
    private bool _controllerChangedWhileEvaluating;

    /// <summary>Names of the hand and foot bones; each limb's chain is that bone, its parent and its grandparent.</summary>
    public string? LeftFootBone;
    public string? RightFootBone;
    public string? LeftHandBone;
    public string? RightHandBone;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed = 1f;

    /// <summary>When false (the default), re-enabling starts again from the default state with default parameters.</summary>
    public bool KeepStateOnDisable;

    /// <summary>The controller played; replacing it starts its default state with its default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _parameters.Reset(value);
            _bound = false;
            _next = default;
            _current.Start(value?.DefaultState, 0f);
            if (_evaluating)
                _controllerChangedWhileEvaluating = true;
        }
    }

    /// <summary>The stable identifier of a parameter or state name.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    public bool HasParameter(string name)
    {
        EnsureParameters();
        return _parameters.IndexOf(AnimatorHash.Of(name)) >= 0;
    }

    public void SetFloat(string name, float value) => Set(AnimatorHash.Of(name), value, AnimatorParameterType.Float, name);

    public void SetFloat(int id, float value) => Set(id, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Get(AnimatorHash.Of(name), AnimatorParameterType.Float, name);

    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(AnimatorHash.Of(name), value, AnimatorParameterType.Int, name);

    public void SetInteger(int id, int value) => Set(id, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)Get(AnimatorHash.Of(name), AnimatorParameterType.Int, name);

    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(AnimatorHash.Of(name), value ? 1f : 0f, AnimatorParameterType.Bool, name);

    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(AnimatorHash.Of(name), AnimatorParameterType.Bool, name) != 0f;

    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(AnimatorHash.Of(name), 1f, AnimatorParameterType.Trigger, name);

    public void SetTrigger(int id) => Set(id, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(AnimatorHash.Of(name), 0f, AnimatorParameterType.Trigger, name);

    public void ResetTrigger(int id) => Set(id, 0f, AnimatorParameterType.Trigger);

    /// <summary>Jumps to a state at once, without a cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(AnimatorHash.Of(stateName), normalizedTime);

    public void Play(int stateNameHash, float normalizedTime = 0f)
    {
        var state = FindStateOrWarn(stateNameHash);
        if (state is null)
            return;
        _next = default;
        _current.Start(state, normalizedTime);
    }

    /// <summary>Cross-fades from the playing state to another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration) => CrossFade(AnimatorHash.Of(stateName), duration);

    public void CrossFade(int stateNameHash, float duration)
    {
        var state = FindStateOrWarn(stateNameHash);
        if (state is null)
            return;
        BeginFade(state, duration, 0f);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => Info(_current);

    /// <summary>The state being faded in, or a default snapshot (hash 0) outside transitions.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => IsInTransition(layer) ? Info(_next) : default;

    public bool IsInTransition(int layer = 0) => _next.State is not null;

    /// <summary>How far the current cross-fade has gone, 0..1 (0 outside transitions).</summary>
    public float TransitionProgress => _next.State is null ? 0f : (_fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f));

    /// <summary>Where a limb goal should be (world space); used while its weight is above zero.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Limb(goal).Position = position;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => Limb(goal).Position;

    /// <summary>0 leaves the limb as animated, 1 puts its end on the goal (as far as the chain reaches).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Limb(goal).PositionWeight = float.IsFinite(weight) ? weight : 0f;

    public float GetIKPositionWeight(AvatarIKGoal goal) => Limb(goal).PositionWeight;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Limb(goal).Rotation = rotation;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Limb(goal).RotationWeight = float.IsFinite(weight) ? weight : 0f;

    /// <summary>Uses <paramref name="end"/> (with its parent and grandparent) as the limb's chain instead of the named bone.</summary>
    public void SetLimb(AvatarIKGoal goal, Transform? end)
    {
        ResolveLimbs();
        Limb(goal).SetEnd(end);
    }

    /// <summary>
    /// Binds the controller's clips to the transforms now, as the first update would, so that the first update
    /// allocates nothing (a model cloned ahead of its use).
    /// </summary>
    public void Prepare()
    {
        EnsureParameters();
        if (_controller is not null && (!_bound || _binding.ControllerVersion != _controller.Version))
        {
            _binding.Bind(Transform, _controller);
            _bound = true;
        }
    }

    /// <summary>Finds the animated transforms and limb bones again (after bones were added or renamed below the animator).</summary>
    public void Rebind()
    {
        _bound = false;
        _limbsResolved = false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds and poses; the animation system calls it once per frame.</summary>
    public void Evaluate(float dt)
    {
        if (!IsActiveAndEnabled)
            return;

        _evaluating = true;
        try
        {
            if (_controller is not null)
                Advance(dt);
            RunIKPass();
        }
        finally
        {
            _evaluating = false;
            _controllerChangedWhileEvaluating = false;
        }
    }

    protected internal override void OnEnable()
    {
        if (!KeepStateOnDisable && _controller is not null)
        {
            _parameters.Reset(_controller);
            _next = default;
            _current.Start(_controller.DefaultState, 0f);
        }

        EngineHost.Current?.Animation.Register(this);
    }

    protected internal override void OnDisable() => EngineHost.Current?.Animation.Unregister(this);

    void IClipEventSink.OnClipEvent(AnimationEvent clipEvent) => ClipEventDispatcher.Send(SceneObject, clipEvent);

    private void Advance(float dt)
    {
        EnsureParameters();
        if (!_bound || _binding.ControllerVersion != _controller!.Version)
        {
            _binding.Bind(Transform, _controller);
            _bound = true;
        }

        if (_current.State is null)
            _current.Start(_controller!.DefaultState, 0f);

        var step = float.IsFinite(dt) && dt > 0f ? dt * Math.Max(Speed, 0f) : 0f;
        _current.Advance(step * StateSpeed(_current.State), this);
        if (_controllerChangedWhileEvaluating)
            return;

        if (_next.State is not null)
        {
            _next.Advance(step * StateSpeed(_next.State), this);
            if (_controllerChangedWhileEvaluating)
                return;
            _fadeElapsed += step;
            if (_fadeElapsed > _fadeDuration - 1e-4f)
                FinishFade();
        }

        TakeTransition();

        _binding.Apply(_current, _next, _next.State is not null, TransitionProgress);
    }

    private float StateSpeed(AnimatorState? state)
    {
        if (state is null)
            return 0f;
        var speed = state.Speed;
        if (state.SpeedParameterHash != 0)
            speed *= _parameters.GetOr(state.SpeedParameterHash, 1f);
        return float.IsFinite(speed) ? Math.Max(speed, 0f) : 0f;
    }

    private void TakeTransition()
    {
        // During a cross-fade only any-state transitions (death, a hit) may cut in; the fade then ends at once.
        var fading = _next.State is not null;
        var chosen = FirstReady(_controller!.AnyStateTransitions, anyState: true);
        if (chosen is null && !fading)
            chosen = FirstReady(_current.State?.Transitions, anyState: false);
        if (chosen is null)
            return;

        if (fading)
        {
            if (ReferenceEquals(chosen.Destination, _next.State) && !chosen.CanTransitionToSelf)
                return;
            FinishFade();
        }

        _parameters.ConsumeTriggers(chosen);
        BeginFade(chosen.Destination, chosen.Duration, chosen.Offset);
    }

    private AnimatorTransition? FirstReady(IReadOnlyList<AnimatorTransition>? transitions, bool anyState)
    {
        if (transitions is null)
            return null;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (anyState && !t.CanTransitionToSelf && ReferenceEquals(t.Destination, _current.State))
                continue;
            if (t.HasExitTime && _current.NormalizedTime < t.ExitTime)
                continue;
            if (!t.HasExitTime && t.Conditions.Count == 0)
                continue; // a transition with neither would fire every frame
            var holds = true;
            for (var c = 0; c < t.Conditions.Count && holds; c++)
                holds = _parameters.Holds(t.Conditions[c]);
            if (holds)
                return t;
        }

        return null;
    }

    private void BeginFade(AnimatorState destination, float duration, float offset)
    {
        if (!(duration > 0f))
        {
            _next = default;
            _current.Start(destination, offset);
            return;
        }

        _next.Start(destination, offset);
        _fadeDuration = duration;
        _fadeElapsed = 0f;
    }

    private void FinishFade()
    {
        _current = _next;
        _next = default;
    }

    private void RunIKPass()
    {
        ClipEventDispatcher.SendAnimatorIK(SceneObject, 0);
        ResolveLimbs();
        var forward = Transform.Forward;
        for (var i = 0; i < _limbs.Length; i++)
        {
            var hint = i < 2 ? forward : -forward; // knees bend forward, elbows back
            _limbs[i].Solve(hint);
        }
    }

    private void ResolveLimbs()
    {
        if (_limbsResolved)
            return;
        _limbsResolved = true;
        ResolveLimb(AvatarIKGoal.LeftFoot, LeftFootBone);
        ResolveLimb(AvatarIKGoal.RightFoot, RightFootBone);
        ResolveLimb(AvatarIKGoal.LeftHand, LeftHandBone);
        ResolveLimb(AvatarIKGoal.RightHand, RightHandBone);
    }

    private void ResolveLimb(AvatarIKGoal goal, string? boneName)
    {
        if (string.IsNullOrEmpty(boneName))
            return;
        var end = TransformPaths.Resolve(Transform, boneName);
        if (end?.Parent?.Parent is null)
        {
            Log.Warning("Animator on {0}: no two-bone chain ending at {1} for {2}", SceneObject.Name, boneName, goal);
            return;
        }

        Limb(goal).SetEnd(end);
    }

    // A clone copies the controller reference but starts with empty run-time state.
    private void EnsureParameters()
    {
        if (!ReferenceEquals(_parameters.Controller, _controller))
            _parameters.Reset(_controller);
    }

    private LimbIK Limb(AvatarIKGoal goal) => _limbs[Math.Clamp((int)goal, 0, _limbs.Length - 1)];

    private AnimatorState? FindStateOrWarn(int hash)
    {
        var state = _controller?.FindState(hash);
        if (state is null)
            Log.Warning("Animator on {0} has no state {1}", SceneObject.Name, hash);
        return state;
    }

    private static AnimatorStateInfo Info(in StatePlayback p) => p.State is null
        ? default
        : new AnimatorStateInfo(p.State.NameHash, p.NormalizedTime, p.State.Length, p.State.Loop, p.State.Speed);

    private void Set(int id, float value, AnimatorParameterType type, string? name = null)
    {
        EnsureParameters();
        var index = _parameters.IndexOf(id);
        if (index < 0 || !Compatible(_parameters.TypeAt(index), type))
        {
            WarnOnce(id, name, index < 0 ? "does not exist" : "has another type");
            return;
        }

        _parameters.Set(index, value);
    }

    private float Get(int id, AnimatorParameterType type, string? name = null)
    {
        EnsureParameters();
        var index = _parameters.IndexOf(id);
        if (index < 0 || !Compatible(_parameters.TypeAt(index), type))
        {
            WarnOnce(id, name, index < 0 ? "does not exist" : "has another type");
            return 0f;
        }

        return _parameters.Get(index);
    }

    // Triggers are bools that transitions clear, so either kind of access serves both.
    private static bool Compatible(AnimatorParameterType actual, AnimatorParameterType asked) =>
        actual == asked
        || (actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
            && asked is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);

    // A parameter that a creature writes every frame would otherwise flood the log.
    private void WarnOnce(int id, string? name, string problem)
    {
        if (_controller is null || _warnedHashes.Contains(id))
            return;
        _warnedHashes.Add(id);
        Log.Warning("Animator on {0}: parameter {1} {2} in controller {3}", SceneObject.Name, name ?? ParameterName(id), problem, _controller.Name);
    }

    private string ParameterName(int id)
    {
        foreach (var p in _controller!.Parameters)
        {
            if (p.Hash == id)
                return p.Name;
        }

        return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
