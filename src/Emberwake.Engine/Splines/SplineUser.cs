namespace Emberwake.Engine.Splines;

/// <summary>
/// A component placed by a <see cref="SplinePath"/>: followers, positioners, object controllers.
/// The path calls <see cref="Rebuild"/> on its users when it is rebuilt; triggers report the user crossing them.
/// </summary>
public abstract class SplineUser : Behaviour
{
    private SplinePath? _spline;

    /// <summary>The path this user is placed on. Setting it attaches the user and re-places it at once.</summary>
    public SplinePath? Spline
    {
        get => _spline;
        set
        {
            if (ReferenceEquals(_spline, value)) return;
            _spline?.RemoveUser(this);
            _spline = value;
            _spline?.AddUser(this);
            OnSplineChanged();
        }
    }

    /// <summary>Called when <see cref="Spline"/> changes; re-places the user by default.</summary>
    protected virtual void OnSplineChanged() => Rebuild();

    /// <summary>True when the user has a live path to work on.</summary>
    protected bool HasSpline => _spline.IsAlive();

    /// <summary>Recomputes what this user derives from the path and applies it now.</summary>
    public abstract void Rebuild();

    protected internal override void OnCreate()
    {
        // Clones copy the reference without being on the path's list.
        if (_spline.IsAlive()) _spline!.AddUser(this);
    }

    protected internal override void OnDestroyed() => _spline?.RemoveUser(this);
}
