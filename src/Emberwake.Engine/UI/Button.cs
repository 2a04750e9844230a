namespace Emberwake.Engine.UI;

/// <summary>
/// Raises <see cref="onClick"/> when the pointer is pressed and released over it (over its own raycast
/// target or any child's). While held it tints its <see cref="TargetGraphic"/> with <see cref="PressedTint"/>;
/// when not <see cref="Interactable"/> it ignores the pointer and shows <see cref="DisabledTint"/>.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The click listeners; authored listeners run first.</summary>
    public BindableEvent onClick = new();

    private bool _interactable = true;
    [NonSerialized]
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the button's state; the graphic on the same object when unset.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public ColorRgba NormalTint { get; set; } = ColorRgba.White;

    public ColorRgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public ColorRgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that pressed the button is held.</summary>
    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable)
        {
            return;
        }

        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable)
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<UIGraphic>();
    }

    protected internal override void OnEnable()
    {
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target.IsAlive())
        {
            target!.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : NormalTint;
        }
    }
}
