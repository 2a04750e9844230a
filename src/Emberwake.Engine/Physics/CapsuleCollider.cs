using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/>: 0 = x, 1 = y, 2 = z). <see cref="Height"/> is the
/// whole length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    private protected override void FillShape(ColliderProxy proxy)
    {
        proxy.Kind = ShapeKind.Capsule;
        proxy.LocalCenter = Center;
        proxy.LocalRadius = _radius;
        proxy.LocalHeight = _height;
        proxy.Direction = _direction;
    }
}
