using Emberwake.Engine.Rendering;

namespace Emberwake.Game.Utils;

public static class RendererExtensions
{
    /// <summary>The world bounds enclosing every renderer; the array must not be empty.</summary>
    public static Bounds GetBounds(this MeshRenderer[] renderers)
    {
        ArgumentOutOfRangeException.ThrowIfZero(renderers.Length);
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Length; i++)
        {
            bounds.Encapsulate(renderers[i].Bounds);
        }

        return bounds;
    }
}
