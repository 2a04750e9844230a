namespace Emberwake.Engine.UI;

/// <summary>Implemented by a component to hear when the pointer is released over the same element it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
