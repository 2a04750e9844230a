/*
 * Turns pointer offsets into a target in any direction, at most 1 long, which the frame step
 * approaches. The side lock acts on the deflection after each step, not on the target. The base
 * class stores each returned record.
 */
using System.Numerics;
using Emberwake.Engine.UI;

namespace Emberwake.Framework.VirtualInput;

/// <summary>A free-direction stick, optionally held on one side of the line along its axis angle.</summary>
public class TwoAxisGestureDetection : JoystickGestureDetection
{
    /// <summary>A drag beyond the rim pulls the stick's centre along.</summary>
    public bool dynamic;

    protected override JoystickInput OnStart(PointerEventData eventData, JoystickInput record)
    {
        var p = LocalPoint(eventData.PressPosition);
        if (floating && Vector2.Distance(p, record.positionInRect) >= record.radius)
        {
            record.positionInRect = p;
        }

        _targetJoyStickValue = useDelta ? Vector2.Zero : JoystickMath.Clamp((p - record.positionInRect) / record.radius);
        record.active = true;
        return record;
    }

    protected override JoystickInput OnMove(PointerEventData eventData, JoystickInput record)
    {
        // Drags count only while the record is active, which a press or a held key sets.
        if (!record.active)
        {
            return record;
        }

        var p = LocalPoint(eventData.Position);
        var offset = p - record.positionInRect;
        float distance = offset.Length();
        if (dynamic && distance > record.radius)
        {
            // Moves the centre just far enough to put the finger on the rim: with radius 50 and
            // offset (80, 0) it shifts by 30. This precedes the target calculation, which reads
            // the new centre.
            record.positionInRect += offset / distance * (distance - record.radius);
        }

        _targetJoyStickValue = useDelta
            ? JoystickMath.Clamp(_targetJoyStickValue + delta / record.radius)
            : JoystickMath.Clamp((p - record.positionInRect) / record.radius);
        return record;
    }

    protected override JoystickInput OnEnd(PointerEventData eventData, JoystickInput record) => Release(record);

    protected override JoystickInput OnUpdate(JoystickInput record)
    {
        if (!JoystickMath.Approach(ref record, _targetJoyStickValue, damping))
        {
            return record;
        }

        float angle = record.orientationAngle;
        if (angle >= 0f)
        {
            var a = JoystickMath.Axis(angle);
            // This is the axis turned a quarter clockwise. At angle 0 it is (0, -1), so a
            // deflection of (0.6, 0.8) gives -0.8 and is flattened to (0.6, 0), while (0.6, -0.8)
            // stays.
            var n = new Vector2(a.Y, -a.X);
            if (Vector2.Dot(n, record.joystick) < 0f)
            {
                record.joystick = JoystickMath.Project(record.joystick, a);
            }
        }

        return record;
    }
}
