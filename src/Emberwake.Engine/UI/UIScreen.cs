using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>The window size the UI lays out in.</summary>
internal static class UIScreen
{
    public static Vector2 Size => new(Screen.Width, Screen.Height);
}
