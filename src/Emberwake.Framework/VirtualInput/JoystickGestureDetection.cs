using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Framework.VirtualInput;

/// <summary>
/// Turns the presses, drags and releases on its own screen area into a stick record in
/// <see cref="joystickData"/>. Pointer events only move the target; the deflection moves toward it once a
/// frame, by <see cref="damping"/>. On the desktop W/A/S/D and the arrow keys drive the same record.
/// </summary>
/// <remarks>Runs its frame step before the game's components, so a key let go stops its readers in the same frame.</remarks>
[ExecutionOrder(-100)]
public abstract class JoystickGestureDetection : GestureDetectionBase, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public JoystickData? joystickData;

    /// <summary>Local point of the last press or drag.</summary>
    public Vector2 previousPosition;

    /// <summary>Local point of the current press or drag minus <see cref="previousPosition"/>.</summary>
    public Vector2 delta;

    /// <summary>On release the target returns to the centre.</summary>
    public bool autoReset;

    /// <summary>A press outside the stick moves the stick's centre to the press.</summary>
    public bool floating;

    /// <summary>The target follows the drag's movement instead of the finger's offset from the centre.</summary>
    public bool useDelta;

    /// <summary>Per-frame smoothing of the deflection: 0 jumps to the target, 1 or more never moves.</summary>
    public float damping;

    /// <summary>W/A/S/D and the arrow keys push the stick while held, and let it spring back when released.</summary>
    public bool keyboard = true;

    [NonSerialized]
    protected Vector2 _targetJoyStickValue;

    [NonSerialized]
    private UIRect? _rect;

    [NonSerialized]
    private bool _keysHeld;

    [NonSerialized]
    private bool _pointerHeld;

    /// <summary>The input area.</summary>
    protected UIRect? Rect => _rect;

    /// <summary>The deflection the stick moves toward.</summary>
    public Vector2 Target => _targetJoyStickValue;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        if (_rect is not null)
        {
            CentrePivot(_rect);
        }
        else
        {
            Log.Error("{0} on {1} needs a UI rectangle", GetType().Name, SceneObject.Name);
        }

        if (joystickData is null)
        {
            Log.Error("{0} on {1} has no joystick data", GetType().Name, SceneObject.Name);
        }
    }

    /// <summary>
    /// Local points are measured from the area's centre, so the pivot goes there; the area is moved back by
    /// the same amount, so it covers the screen where it was laid out.
    /// </summary>
    private static void CentrePivot(UIRect rect)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var shift = (centre - rect.Pivot) * rect.Size * rect.Scale;
        float radians = rect.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        rect.Pivot = centre;
        rect.AnchoredPosition += new Vector2((cos * shift.X) - (sin * shift.Y), (sin * shift.X) + (cos * shift.Y));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        var p = LocalPoint(eventData.Position);
        delta = p - previousPosition;
        _pointerHeld = true;
        Write(OnStart(eventData, Stored()));
        previousPosition = p;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerHeld = false;
        Write(OnEnd(eventData, Stored()));
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        var p = LocalPoint(eventData.Position);
        delta = p - previousPosition;
        Write(OnMove(eventData, Stored()));
        previousPosition = p;
    }

    protected override void OnUpdate()
    {
        var record = Stored();
        if (keyboard)
        {
            ApplyKeys(ref record);
        }

        Write(OnUpdate(record));
    }

    /// <summary>The frame step: moves the deflection toward the target.</summary>
    protected abstract JoystickInput OnUpdate(JoystickInput record);

    protected abstract JoystickInput OnStart(PointerEventData eventData, JoystickInput record);

    protected abstract JoystickInput OnEnd(PointerEventData eventData, JoystickInput record);

    protected abstract JoystickInput OnMove(PointerEventData eventData, JoystickInput record);

    /// <summary>The target that held keys give; each held direction counts 1 along its axis.</summary>
    protected virtual Vector2 KeyboardTarget(Vector2 keys, in JoystickInput record) => JoystickMath.Clamp(keys);

    /// <summary>The release both sticks share: idle, and back to the centre with <see cref="autoReset"/>.</summary>
    protected JoystickInput Release(JoystickInput record)
    {
        record.active = false;
        if (autoReset)
        {
            _targetJoyStickValue = Vector2.Zero;
        }

        return record;
    }

    /// <summary>The screen point in this area's local units, origin at its centre; (0,0) when that fails.</summary>
    protected Vector2 LocalPoint(Vector2 screenPoint)
    {
        UIRect.ScreenPointToLocalPoint(_rect, screenPoint, out var local);
        return local;
    }

    /// <summary>The record in the store, or all zero when it holds none.</summary>
    protected JoystickInput Stored() =>
        joystickData is not null && joystickData.TryGetValue(out var record) ? record : default;

    private void Write(JoystickInput record)
    {
        if (joystickData is not null)
        {
            joystickData.Value = record;
        }
    }

    private void ApplyKeys(ref JoystickInput record)
    {
        var keys = ReadKeys();
        if (keys != Vector2.Zero)
        {
            _keysHeld = true;
            _targetJoyStickValue = KeyboardTarget(keys, record);
            record.active = true;
        }
        else if (_keysHeld)
        {
            // Keys spring back; a finger still on the stick keeps it.
            _keysHeld = false;
            if (!_pointerHeld)
            {
                _targetJoyStickValue = Vector2.Zero;
                record.active = false;
            }
        }
    }

    private static Vector2 ReadKeys()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) x += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) x -= 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) y += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) y -= 1f;
        return new Vector2(x, y);
    }
}
