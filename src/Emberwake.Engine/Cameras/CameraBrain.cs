namespace Emberwake.Engine.Cameras;

/// <summary>
/// Sits on the main camera and, after every other late update, shows the live virtual camera: the enabled one
/// with the highest priority (ties: the one enabled last). A change of live camera blends from the old
/// placement to the new one over <see cref="DefaultBlendTime"/>, eased in and out, moving the camera's
/// transform and field of view.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    [NonSerialized]
    private VirtualCamera? _liveCamera;
    [NonSerialized]
    private VirtualCamera? _blendFrom;
    [NonSerialized]
    private CameraState _fromState;
    [NonSerialized]
    private CameraState _output;
    [NonSerialized]
    private CameraBlend _blend;
    [NonSerialized]
    private bool _blending;
    [NonSerialized]
    private Camera? _camera;

    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float DefaultBlendTime = 1f;

    /// <summary>Blend with real time, so a paused game (time scale 0) still blends.</summary>
    public bool UseUnscaledTime;

    public VirtualCamera? ActiveVirtualCamera => _liveCamera.IsAlive() ? _liveCamera : null;

    public bool IsBlending => _blending;

    /// <summary>Linear progress of the current blend, 0..1; 1 when not blending.</summary>
    public float BlendProgress => _blending ? _blend.Progress : 1f;

    /// <summary>The incoming camera's share of the shown placement (the eased progress).</summary>
    public float BlendWeight => _blending ? _blend.Weight : 1f;

    /// <summary>The placement shown last.</summary>
    public CameraState Output => _output;

    protected internal override void OnLateUpdate() => ManualUpdate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Updates the virtual cameras, chooses and blends, and places the camera; called once per frame.</summary>
    public void ManualUpdate(float dt)
    {
        var registry = CameraRegistry.Current;
        if (registry is null)
            return;

        var cameras = registry.VirtualCameras;
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var vcam = cameras[i];
            if (!vcam.IsActiveAndEnabled)
                continue;
            vcam.UpdateState(dt);
            if (best is null || vcam.Priority > best.Priority
                || (vcam.Priority == best.Priority && vcam.ActivationStamp > best.ActivationStamp))
                best = vcam;
        }

        if (!ReferenceEquals(best, _liveCamera))
            SwitchTo(best);
        else if (_blending)
            _blend.Advance(dt);

        if (_liveCamera is null)
            return;

        if (_blending)
        {
            if (_blendFrom.IsAlive() && _blendFrom!.IsActiveAndEnabled)
                _fromState = _blendFrom.State;
            _output = CameraState.Lerp(_fromState, _liveCamera.State, _blend.Weight);
            if (_blend.IsComplete)
                EndBlend();
        }
        else
        {
            _output = _liveCamera.State;
        }

        Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
        _camera ??= GetComponent<Camera>();
        if (_camera.IsAlive())
            _camera!.FieldOfView = _output.FieldOfView;
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _liveCamera;
        if (previous is not null)
            previous.IsLive = false;
        if (_blendFrom is not null)
            _blendFrom.IsLive = false;

        _liveCamera = next;
        if (next is null)
        {
            EndBlend();
            return;
        }

        next.IsLive = true;
        var hadOutput = previous is not null;
        if (!hadOutput || DefaultBlendTime <= 0f)
        {
            EndBlend();
            return;
        }

        // From a blend in progress, start from what is on screen; otherwise from the old camera, which keeps moving.
        _fromState = _output;
        _blendFrom = _blending ? null : previous;
        _blend = new CameraBlend(DefaultBlendTime);
        _blending = true;
    }

    private void EndBlend()
    {
        _blending = false;
        _blendFrom = null;
    }
}
