namespace Emberwake.Engine.UI;

/// <summary>
/// Fades a whole branch of the UI and can make it let the pointer through: screens that fade in and out,
/// covers, disabled panels. Nested groups multiply their alphas; any group that does not block raycasts
/// makes its whole branch transparent to the pointer. A disabled group has no effect. Applied when the
/// <see cref="UIRegistry"/> rebuilds its draw list.
/// </summary>
public sealed class UIGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier for every graphic in the branch, 0..1 (clamped; NaN counts as 0).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the pointer passes through every graphic in the branch.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
