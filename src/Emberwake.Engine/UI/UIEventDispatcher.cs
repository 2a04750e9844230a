using System.Numerics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.UI;

/// <summary>
/// Turns pointer input into UI events for the topmost raycast target under the pointer (the last one drawn:
/// later sibling, deeper child, higher canvas sort order). One per engine host; live canvases pump it once a
/// frame from <see cref="Input"/>, and <see cref="ProcessPointer"/> feeds it directly (tests, extra pointers).
/// </summary>
/// <remarks>
/// <para>Each handler is found from the hit graphic's scene object upwards: the first active and enabled
/// component implementing the handler interface. On press: pointer-down. While held and moving: drag, to
/// the drag handler found at the press. On release: pointer-up to the handler found at the press (wherever
/// the pointer is now), then click when the release hits the same click handler as the press did.</para>
/// <para>A pointer that vanishes without reporting a release is released without a click. A handler that
/// throws is logged and the dispatch goes on.</para>
/// </remarks>
public sealed class UIEventDispatcher
{
    private const int MaxPointers = 8;

    private readonly PointerSlot[] _slots = new PointerSlot[MaxPointers];
    private int _lastPumpedFrame = -1;

    public UIEventDispatcher()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new PointerSlot();
        }

        // The handler searches' lists and calls are made with the dispatcher, not at the first press mid-game.
        GC.KeepAlive(HandlerBuffer<IDragHandler>.Items);
        GC.KeepAlive(HandlerBuffer<IPointerUpHandler>.Items);
        GC.KeepAlive(HandlerBuffer<IPointerClickHandler>.Items);
        GC.KeepAlive(HandlerBuffer<IPointerDownHandler>.Items);
        GC.KeepAlive(Calls.Drag);
    }

    /// <summary>The dispatcher of the current engine host.</summary>
    public static UIEventDispatcher Current => HostLocal<UIEventDispatcher>.Get();

    /// <summary>Reads the primary pointer from <see cref="Input"/>; repeated calls within one frame do nothing.</summary>
    public void UpdateOncePerFrame()
    {
        int frame = Time.FrameCount;
        if (frame == _lastPumpedFrame)
        {
            return;
        }

        _lastPumpedFrame = frame;
        ProcessPointer(Input.PointerId, Input.PointerPosition, Input.PointerWentDown, Input.PointerIsDown, Input.PointerWentUp);
    }

    /// <summary>
    /// True when a raycast target is under the screen point (in the draw list of the last rebuild), so that
    /// game input can ignore presses meant for the UI.
    /// </summary>
    public static bool IsOverUI(Vector2 screenPoint) => UIRegistry.Current.Raycast(screenPoint) is not null;

    /// <summary>True while <paramref name="pointerId"/> is held after going down over a raycast target.</summary>
    public bool IsPressOverUI(int pointerId)
    {
        foreach (var slot in _slots)
        {
            if (slot.Id == pointerId && slot.Pressed)
            {
                return slot.Data.PressTarget is not null;
            }
        }

        return false;
    }

    /// <summary>
    /// One frame of one pointer: where it is, whether it went down this frame, is held, went up this frame.
    /// A press and a release in the same frame give down, up and click in that order.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 position, bool wentDown, bool isDown, bool wentUp)
    {
        var slot = FindSlot(pointerId, create: wentDown || isDown);
        if (slot is null)
        {
            return;
        }

        var registry = UIRegistry.Current;
        var data = slot.Data;
        data.PointerId = pointerId;
        data.Delta = slot.Tracking ? position - data.Position : Vector2.Zero;
        data.Position = position;
        slot.Tracking = true;

        if (wentDown && slot.Pressed)
        {
            // A second press without a release in between: finish the first one quietly.
            Release(slot, registry, allowClick: false);
        }

        if (wentDown)
        {
            Press(slot, registry);
        }
        else if (isDown && slot.Pressed && data.Delta != Vector2.Zero)
        {
            registry.RebuildDrawList();
            data.CurrentTarget = registry.Raycast(position);
            if (slot.DragHandler is { } drag && IsLive(drag))
            {
                Call(drag, data, Calls.Drag);
            }
        }

        if (slot.Pressed && (wentUp || !isDown))
        {
            Release(slot, registry, allowClick: wentUp);
        }

        if (!slot.Pressed && !isDown)
        {
            slot.Tracking = false;
            slot.Id = -1;
        }
    }

    private void Press(PointerSlot slot, UIRegistry registry)
    {
        var data = slot.Data;
        registry.RebuildDrawList();
        var hit = registry.Raycast(data.Position);
        data.PressPosition = data.Position;
        data.PressTarget = hit;
        data.CurrentTarget = hit;
        data.IsPressed = true;
        data.Delta = Vector2.Zero;
        slot.Pressed = true;
        slot.DragHandler = FindHandler<IDragHandler>(hit);
        slot.UpHandler = FindHandler<IPointerUpHandler>(hit);
        slot.ClickHandler = FindHandler<IPointerClickHandler>(hit);
        if (FindHandler<IPointerDownHandler>(hit) is { } down)
        {
            Call(down, data, Calls.Down);
        }
    }

    private static void Release(PointerSlot slot, UIRegistry registry, bool allowClick)
    {
        var data = slot.Data;
        registry.RebuildDrawList();
        var hit = registry.Raycast(data.Position);
        data.CurrentTarget = hit;
        data.IsPressed = false;
        slot.Pressed = false;
        var up = slot.UpHandler;
        var click = slot.ClickHandler;
        slot.UpHandler = null;
        slot.ClickHandler = null;
        slot.DragHandler = null;
        if (up is not null && IsLive(up))
        {
            Call(up, data, Calls.Up);
        }

        if (allowClick && click is not null && IsLive(click) && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
        {
            Call(click, data, Calls.Click);
        }
    }

    private PointerSlot? FindSlot(int pointerId, bool create)
    {
        PointerSlot? free = null;
        foreach (var slot in _slots)
        {
            if (slot.Id == pointerId)
            {
                return slot;
            }

            if (slot.Id == -1)
            {
                free ??= slot;
            }
        }

        if (create && free is not null)
        {
            free.Id = pointerId;
            free.Tracking = false;
        }

        return create ? free : null;
    }

    private static T? FindHandler<T>(UIGraphic? hit)
        where T : class
    {
        if (hit is null || !hit.IsAlive)
        {
            return null;
        }

        var list = HandlerBuffer<T>.Items;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            list.Clear();
            t.SceneObject.GetComponents(list);
            foreach (var handler in list)
            {
                if (IsLive(handler))
                {
                    list.Clear();
                    return handler;
                }
            }
        }

        list.Clear();
        return null;
    }

    private static bool IsLive(object handler) => handler switch
    {
        Behaviour b => b.IsAlive && b.IsActiveAndEnabled,
        Component c => c.IsAlive && c.SceneObject.ActiveInHierarchy,
        _ => true,
    };

    private static void Call<T>(T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            Log.Error("UI handler {0} failed: {1}", handler, e);
        }
    }

    /// <summary>Reused lists for the handler search, one per handler interface, with room for an object's handlers.</summary>
    private static class HandlerBuffer<T>
    {
        public static readonly List<T> Items = new(8);
    }

    /// <summary>The handler calls, made together (a lambda's cached delegate is made at its first use).</summary>
    private static class Calls
    {
        public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
        public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
        public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
        public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    }

    private sealed class PointerSlot
    {
        public int Id = -1;
        public bool Tracking;
        public bool Pressed;
        public IDragHandler? DragHandler;
        public IPointerUpHandler? UpHandler;
        public IPointerClickHandler? ClickHandler;
        public readonly PointerEventData Data = new();
    }
}
