namespace Emberwake.Engine.UI;

/// <summary>Implemented by a component to hear when the pointer that went down over the element is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
