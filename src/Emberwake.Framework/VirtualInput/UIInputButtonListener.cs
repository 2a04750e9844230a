using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.VirtualInput;

/// <summary>
/// A virtual button: mirrors whether its area is pressed into a bool value. It follows only the first pointer
/// that pressed it; other fingers neither press nor release it.
/// </summary>
public class UIInputButtonListener : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public BoolScriptableData? m_virtualButton;

    /// <summary>A pointer holds the button.</summary>
    public bool touching;

    /// <summary>The pointer that holds it.</summary>
    public int currentPointerId;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (touching)
        {
            return;
        }

        touching = true;
        currentPointerId = eventData.PointerId;
        if (m_virtualButton is not null && !Current())
        {
            m_virtualButton.Value = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (touching && eventData.PointerId == currentPointerId)
        {
            Reset();
        }
    }

    protected override void OnDisable()
    {
        if (touching)
        {
            Reset();
        }
    }

    private void Reset()
    {
        if (m_virtualButton is not null && Current())
        {
            m_virtualButton.Value = false;
        }

        touching = false;
    }

    private bool Current() => m_virtualButton!.TryGetValue(out var value) && value;
}
