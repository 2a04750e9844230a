/*
 * Reduces presses, drags and held keys to their part along the record's axis angle. The pointer
 * handlers only set the shared target and edit the record; the base class stores what they return.
 * The frame step then eases the deflection toward that target.
 */
using System.Numerics;
using Emberwake.Engine.UI;

namespace Emberwake.Framework.VirtualInput;

/// <summary>A slider: the stick moves only along its axis angle.</summary>
public class SingleAxisGestureDetection : JoystickGestureDetection
{
    protected override JoystickInput OnStart(PointerEventData eventData, JoystickInput record)
    {
        var p = LocalPoint(eventData.PressPosition);
        if (floating && Vector2.Distance(p, record.positionInRect) >= record.radius)
        {
            record.positionInRect = p;
        }

        // With useDelta the press is its own origin, so the target starts at zero and only later
        // movement pushes it.
        var origin = useDelta ? p : record.positionInRect;
        _targetJoyStickValue = ComputeAxis(p, origin, record.radius, record.orientationAngle);
        record.active = true;
        return record;
    }

    protected override JoystickInput OnMove(PointerEventData eventData, JoystickInput record)
    {
        if (!record.active)
        {
            return record;
        }

        var p = LocalPoint(eventData.Position);
        // The delta branch adds to the previous target, so clamping each time stops movement past
        // the rim from piling up.
        _targetJoyStickValue = useDelta
            ? JoystickMath.Clamp(JoystickMath.Project(_targetJoyStickValue + delta / record.radius, JoystickMath.Axis(record.orientationAngle)))
            : ComputeAxis(p, record.positionInRect, record.radius, record.orientationAngle);
        return record;
    }

    protected override JoystickInput OnEnd(PointerEventData eventData, JoystickInput record) => Release(record);

    protected override JoystickInput OnUpdate(JoystickInput record)
    {
        JoystickMath.Approach(ref record, _targetJoyStickValue, damping);
        return record;
    }

    protected override Vector2 KeyboardTarget(Vector2 keys, in JoystickInput record) =>
        JoystickMath.Clamp(JoystickMath.Project(keys, JoystickMath.Axis(record.orientationAngle)));

    /// <summary>
    /// With radius 50, angle 0 and an offset of (30, 40), the scaled (0.6, 0.8) projects to (0.6,
    /// 0).
    /// </summary>
    private static Vector2 ComputeAxis(Vector2 current, Vector2 origin, float radius, float orientation) =>
        JoystickMath.Clamp(JoystickMath.Project((current - origin) / radius, JoystickMath.Axis(orientation)));
}
