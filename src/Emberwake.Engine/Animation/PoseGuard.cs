using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// Lets a solver that turns a bone every frame start from the animated pose, not from its own last result:
/// if nothing re-posed the bone since the solver wrote it, the pose from before the solver is put back first.
/// </summary>
internal struct PoseGuard
{
    private Quaternion _base;
    private Quaternion _written;
    private bool _hasWritten;

    /// <summary>Restores the pose from before the last write if nobody changed the bone since; remembers it as the base.</summary>
    public void Begin(Transform bone)
    {
        if (_hasWritten && bone.LocalRotation == _written)
            bone.LocalRotation = _base;
        _base = bone.LocalRotation;
        _hasWritten = false;
    }

    /// <summary>Notes what the solver left on the bone.</summary>
    public void End(Transform bone)
    {
        _written = bone.LocalRotation;
        _hasWritten = _written != _base;
    }

    public void Forget() => _hasWritten = false;
}
