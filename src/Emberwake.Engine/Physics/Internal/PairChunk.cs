using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// One slice of the awake colliders for pair finding, with its own visit marks and findings, so slices can
/// run on different threads; the findings are applied slice by slice, in collider order.
/// </summary>
internal sealed class PairChunk
{
    public int[] ProxyStamps = new int[1024];
    public int[] DynamicStamps = new int[256];
    public int Stamp;
    public PairHit[] Hits = new PairHit[64];
    public int HitCount;

    // Slices sit side by side in memory and their counters change all the time: keep each on its own cache lines.
    private Padding _padding;

    [InlineArray(16)]
    private struct Padding
    {
        private long _element;
    }

    /// <summary>Makes room for a step: <paramref name="hits"/> is the room every slice gets, so slices grow together and seldom.</summary>
    public void Fit(int proxies, int dynamic, int hits)
    {
        if (Hits.Length < hits) Hits = new PairHit[hits];
        if (ProxyStamps.Length < proxies) Array.Resize(ref ProxyStamps, Math.Max(proxies, ProxyStamps.Length * 2));
        if (DynamicStamps.Length < dynamic) Array.Resize(ref DynamicStamps, Math.Max(dynamic, DynamicStamps.Length * 2));
        HitCount = 0;
    }

    public ref PairHit Add()
    {
        if (HitCount == Hits.Length) Array.Resize(ref Hits, Hits.Length * 2);
        ref var hit = ref Hits[HitCount++];
        hit.Wake = null;
        hit.Slot = -1;
        hit.WasDormant = false;
        return ref hit;
    }
}
