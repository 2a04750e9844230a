using System.Numerics;

namespace Emberwake.Framework.VirtualInput;

/// <summary>
/// One frame of a virtual stick. A plain value: two records with the same five fields are equal, so the
/// data bank stays silent when a frame writes what the last one did.
/// </summary>
public struct JoystickInput : IEquatable<JoystickInput>
{
    /// <summary>Stick deflection, magnitude at most 1.</summary>
    public Vector2 joystick;

    /// <summary>Stick centre in the input area's local units, origin at the area's centre.</summary>
    public Vector2 positionInRect;

    /// <summary>Stick radius in the same units; a deflection of 1 is a finger this far from the centre.</summary>
    public float radius;

    /// <summary>Axis direction in degrees, counter-clockwise from the area's +x; negative switches the side lock off.</summary>
    public float orientationAngle;

    /// <summary>A pointer (or a key) is pressing the stick.</summary>
    public bool active;

    public JoystickInput(Vector2 joystick, Vector2 positionInRect, float radius, float orientationAngle, bool active)
    {
        this.joystick = joystick;
        this.positionInRect = positionInRect;
        this.radius = radius;
        this.orientationAngle = orientationAngle;
        this.active = active;
    }

    /// <summary>True when the point lies strictly inside the stick's circle.</summary>
    public readonly bool IsTouchInRadius(Vector2 screenPosition) => Vector2.Distance(screenPosition, positionInRect) < radius;

    public readonly bool Equals(JoystickInput other) =>
        joystick.Equals(other.joystick) && positionInRect.Equals(other.positionInRect)
        && radius.Equals(other.radius) && orientationAngle.Equals(other.orientationAngle) && active == other.active;

    public override readonly bool Equals(object? obj) => obj is JoystickInput other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(joystick, positionInRect, radius, orientationAngle, active);

    public static bool operator ==(JoystickInput left, JoystickInput right) => left.Equals(right);

    public static bool operator !=(JoystickInput left, JoystickInput right) => !left.Equals(right);

    public override readonly string ToString() =>
        $"joystick {joystick}, centre {positionInRect}, radius {radius}, angle {orientationAngle}, active {active}";
}
