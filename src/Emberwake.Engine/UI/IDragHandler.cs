namespace Emberwake.Engine.UI;

/// <summary>Implemented by a component to hear when the pointer that went down over the element moves while held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
