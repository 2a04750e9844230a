namespace Emberwake.Engine.UI;

/// <summary>Implemented by a component to hear when the pointer goes down over the element or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
