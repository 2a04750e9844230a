using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Game.Utils;

public static class RendererExtensions
{
    /// <summary>
    /// The world bounds enclosing every renderer. No renderers is a caller error: it is logged and gives an
    /// empty box at the origin rather than an exception in the middle of a frame.
    /// </summary>
    public static Bounds GetBounds(this MeshRenderer[] renderers)
    {
        if (renderers is null || renderers.Length == 0)
        {
            Log.Error("GetBounds needs at least one renderer");
            return default;
        }

        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Length; i++)
        {
            bounds.Encapsulate(renderers[i].Bounds);
        }

        return bounds;
    }
}
