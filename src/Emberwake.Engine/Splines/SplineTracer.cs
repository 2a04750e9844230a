using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>
/// A user that sits at one percent of its path with a motion offset (x along the path's right, y along its
/// up) and takes that pose. Setters apply at once, so code that reads the pose right after sees it.
/// </summary>
public abstract class SplineTracer : SplineUser
{
    private double _percent;
    private Vector2 _motionOffset;
    private SplineSample _sample;

    /// <summary>Current place on the path, 0..1 of its length. Setting it fires no triggers.</summary>
    public double Percent
    {
        get => _percent;
        set => SetPercent(value, checkTriggers: false);
    }

    /// <summary>Offset from the path: x lateral (positive to the right), y vertical (along the path's up).</summary>
    public Vector2 MotionOffset
    {
        get => _motionOffset;
        set
        {
            _motionOffset = value;
            // An offset moves the object but leaves its rotation to whoever set it last.
            Apply(rotation: false);
        }
    }

    /// <summary>Whether the pose writes the object's world position.</summary>
    public bool ApplyPosition { get; set; } = true;

    /// <summary>Whether the pose writes the object's world rotation (forward along the path, up as the path's up).</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>The path frame at <see cref="Percent"/>, as of the last placement.</summary>
    public SplineSample Sample => _sample;

    /// <summary>Moves to <paramref name="percent"/>; with <paramref name="checkTriggers"/> the triggers crossed on the way fire.</summary>
    public void SetPercent(double percent, bool checkTriggers)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        var from = _percent;
        _percent = percent;
        Apply(rotation: true);
        if (checkTriggers && HasSpline && from != percent) Spline!.CheckTriggers(from, percent, this);
    }

    public override void Rebuild() => Apply(rotation: true);

    private void Apply(bool rotation)
    {
        if (!HasSpline) return;
        Spline!.Evaluate(_percent, ref _sample);
        var transform = Transform;
        if (ApplyPosition) transform.Position = _sample.OffsetPosition(_motionOffset);
        if (rotation && ApplyRotation) transform.Rotation = _sample.Rotation;
    }
}
