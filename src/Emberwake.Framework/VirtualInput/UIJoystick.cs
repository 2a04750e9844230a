using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Framework.VirtualInput;

/// <summary>
/// Draws a stick from its record: the base at the stick's centre and size, the knob at the deflection. Its
/// own position when created is the stick's rest position.
/// </summary>
public class UIJoystick : Behaviour
{
    public JoystickData? joystickData;

    /// <summary>The knob.</summary>
    public UIRect? handle;

    /// <summary>The base.</summary>
    public UIRect? background;

    /// <summary>How far the knob travels, in radii, at full deflection.</summary>
    public float handlePosition = 1f;

    /// <summary>The knob's size in radii.</summary>
    public float handleSize = 1.5f;

    /// <summary>Shows knob and base only while the stick is pressed.</summary>
    public bool autoHide;

    [NonSerialized]
    private UIRect? _rect;

    [NonSerialized]
    private readonly Action<JoystickInput> _onChange;

    // Made with the component (at load), not at its first showing or use mid-game.
    public UIJoystick() => _onChange = UpdateUI;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        if (joystickData is null)
        {
            Log.Error("{0} on {1} has no joystick data", nameof(UIJoystick), SceneObject.Name);
            return;
        }

        var record = joystickData.TryGetValue(out var stored) ? stored : default;
        if (_rect is not null)
        {
            var local = _rect.LocalPosition;
            record.positionInRect = new Vector2(local.X, local.Y);
        }

        joystickData.Value = record;
        UpdateUI(record);
    }

    protected override void OnEnable()
    {
        if (joystickData is not null)
        {
            joystickData.OnValueChange += _onChange;
        }
    }

    protected override void OnDisable()
    {
        if (joystickData is not null)
        {
            joystickData.OnValueChange -= _onChange;
        }
    }

    public virtual void UpdateUI(JoystickInput record)
    {
        float radius = record.radius;
        if (background is not null)
        {
            background.SizeDelta = new Vector2(2f * radius, 2f * radius);
            background.Rotation = record.orientationAngle;
        }

        if (handle is not null)
        {
            handle.SizeDelta = new Vector2(radius * handleSize, radius * handleSize);
            handle.LocalPosition = new Vector2(handlePosition * record.joystick.X * radius, handlePosition * record.joystick.Y * radius);
        }

        if (_rect is not null)
        {
            _rect.AnchoredPosition = record.positionInRect;
            _rect.ForceUpdateLayout();
        }

        if (autoHide)
        {
            handle?.SceneObject.SetActive(record.active);
            background?.SceneObject.SetActive(record.active);
        }
    }
}
