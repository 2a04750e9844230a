using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// One slice of the awake colliders for pair finding, with its own findings, so slices can run on different
/// threads; the findings are applied slice by slice, in collider order.
/// </summary>
internal sealed class PairChunk
{
    /// <summary>The marks of the thread working on this slice now.</summary>
    public VisitMarks Marks = null!;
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
    public void Fit(int hits)
    {
        if (Hits.Length < hits) Hits = new PairHit[hits];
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
