/*
 * Records pointer callbacks for tests to inspect afterwards. Each handler passes its event to
 * Write, which adds a line to Journal and then the event's details to Events.
 */
using System.Numerics;
using Emberwake.Engine.UI;

namespace Emberwake.Engine.Tests.UI;

/// <summary>Writes every pointer event it hears as "name.kind" into a shared journal.</summary>
internal sealed class PointerJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Settable, so several components can be given one list and their relative order read from it.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public List<(string Kind, int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta)> Events { get; } = [];

    public bool ThrowOnDown { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        Write("down", eventData);
        // Thrown after Write, so the failing call is still recorded.
        if (ThrowOnDown)
        {
            throw new InvalidOperationException("handler fault");
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    private void Write(string kind, PointerEventData e)
    {
        Journal.Add($"{SceneObject.Name}.{kind}");
        Events.Add((kind, e.PointerId, e.Position, e.PressPosition, e.Delta));
    }
}
