/*
 * Compares the screen boxes of two UI rectangles on both axes.
 */
using System.Numerics;
using Emberwake.Engine.UI;

namespace Emberwake.Game.Utils;

public static class RectExtensions
{
    /// <summary>True when the two rectangles' on-screen boxes (corner 0 to corner 2) strictly overlap.</summary>
    public static bool Overlaps(this UIRect a, UIRect b)
    {
        Span<Vector2> ca = stackalloc Vector2[4];
        Span<Vector2> cb = stackalloc Vector2[4];
        a.GetScreenCorners(ca);
        b.GetScreenCorners(cb);
        var aMin = ca[0];
        var aMax = ca[0] + (ca[2] - ca[0]);
        var bMin = cb[0];
        var bMax = cb[0] + (cb[2] - cb[0]);
        // Sharing an edge is not enough: X from 0 to 10 against 10 to 20 fails, since 10 is not
        // less than 10.
        return bMax.X > aMin.X && bMin.X < aMax.X && bMax.Y > aMin.Y && bMin.Y < aMax.Y;
    }
}
