using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>Where a world box lands on the render target, in GL's pixel coordinates (origin bottom-left), for a scissor.</summary>
public static class ScreenBox
{
    /// <summary>
    /// The pixels a box can cover, grown by a pixel on each side and clamped to the target (width or height 0 when
    /// it is off the target). False when the box reaches behind the camera, where its corners do not bound it.
    /// </summary>
    public static bool TryBound(in Matrix4x4 viewProjection, Vector3 min, Vector3 max, int width, int height, out int x, out int y, out int w, out int h)
    {
        x = y = w = h = 0;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W <= 1e-4f)
            {
                return false;
            }

            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            low = Vector2.Min(low, ndc);
            high = Vector2.Max(high, ndc);
        }

        var x0 = Math.Clamp((int)MathF.Floor(((low.X * 0.5f) + 0.5f) * width) - 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(((low.Y * 0.5f) + 0.5f) * height) - 1, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(((high.X * 0.5f) + 0.5f) * width) + 1, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(((high.Y * 0.5f) + 0.5f) * height) + 1, 0, height);
        x = x0;
        y = y0;
        w = x1 - x0;
        h = y1 - y0;
        return true;
    }
}
