using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// One thread's marks of what pair finding has already looked at for the collider in hand: one set per
/// thread rather than per slice, so they stay in that thread's cache however many slices it takes.
/// </summary>
internal sealed class VisitMarks
{
    public int[] ProxyStamps = new int[1024];
    public int[] DynamicStamps = new int[256];
    public int Stamp;

    // The threads' marks are made one after another and their stamps change for every collider: keep each set
    // on its own cache lines, or every thread's count bounces between the cores.
    private Padding _padding;

    [InlineArray(16)]
    private struct Padding
    {
        private long _element;
    }

    public void Fit(int proxies, int dynamic)
    {
        if (ProxyStamps.Length < proxies) ProxyStamps = Grown(ProxyStamps, proxies);
        if (DynamicStamps.Length < dynamic) DynamicStamps = Grown(DynamicStamps, dynamic);
    }

    // Old marks are all below the running stamp, so a grown array starts as if nothing were marked.
    private static int[] Grown(int[] marks, int needed)
    {
        var grown = new int[Math.Max(needed, marks.Length * 2)];
        marks.CopyTo(grown, 0);
        return grown;
    }
}
