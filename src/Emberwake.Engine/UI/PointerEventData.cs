using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>
/// What a pointer handler learns about one event. One instance per pointer is reused for every event, so a
/// handler reads it during the call and never keeps it. The UI is drawn straight onto the screen, so no camera
/// is involved: positions are screen pixels (origin bottom-left, y up) and go straight into
/// <see cref="UIRect.ScreenPointToLocalPoint"/>.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The topmost raycast target under the pointer at this event, if any.</summary>
    public UIGraphic? CurrentTarget { get; internal set; }

    /// <summary>The raycast target that was under the pointer when it went down, if any.</summary>
    public UIGraphic? PressTarget { get; internal set; }
}
