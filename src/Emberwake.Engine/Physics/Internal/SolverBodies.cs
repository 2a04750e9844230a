using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// The solver's rows of bodies: velocities, the moves made within the step, masses and poses, all by solver
/// slot. The world's own set is indexed by awake index; each thread also has one it copies a moderate
/// island's bodies into, side by side from slot 0, so islands solved at once on different threads never
/// write to the same cache lines.
/// </summary>
internal sealed class SolverBodies
{
    public Vector4[] V = new Vector4[256];
    public Vector4[] W = new Vector4[256];
    public Vector4[] Dp = new Vector4[256];
    public Vector4[] Dth = new Vector4[256];
    public Vector4[] GravityStep = new Vector4[256];
    public float[] InvMass = new float[256];
    public Mat3[] InvInertia = new Mat3[256];
    public bool[] Moves = new bool[256];
    public Vector3[] Pos = new Vector3[256];
    public Quaternion[] Rot = new Quaternion[256];

    /// <summary>The slot shared by immovable sides: no mass, no motion.</summary>
    public int FixedSlot;

    // An island's copy: the slot each awake index was given, valid where its stamp is this island's.
    private int[] _slotOf = new int[256];
    private int[] _slotStamp = new int[256];
    private int _stamp;
    private int _count;

    // The threads' copies sit side by side and are read in every inner loop: keep each on its own cache lines.
    private Padding _padding;

    [InlineArray(16)]
    private struct Padding
    {
        private long _element;
    }

    public int Capacity => V.Length;

    public void Ensure(int count)
    {
        if (V.Length >= count) return;
        int size = Math.Max(count, V.Length * 2);
        Array.Resize(ref V, size);
        Array.Resize(ref W, size);
        Array.Resize(ref Dp, size);
        Array.Resize(ref Dth, size);
        Array.Resize(ref GravityStep, size);
        Array.Resize(ref InvMass, size);
        Array.Resize(ref InvInertia, size);
        Array.Resize(ref Moves, size);
        Array.Resize(ref Pos, size);
        Array.Resize(ref Rot, size);
    }

    /// <summary>Room to copy islands out of a world of <paramref name="awake"/> awake bodies.</summary>
    public void EnsureMap(int awake)
    {
        if (_slotOf.Length >= awake) return;
        int size = Math.Max(awake, _slotOf.Length * 2);
        _slotOf = new int[size];

        // Old stamps are all below the running one, so a grown array starts as if nothing were copied.
        var stamps = new int[size];
        _slotStamp.CopyTo(stamps, 0);
        _slotStamp = stamps;
    }

    /// <summary>Starts a copy of one island; its bodies are then added in order, taking slots 0, 1, ...</summary>
    public void BeginCopy(int slots)
    {
        _stamp++;
        _count = 0;
        FixedSlot = -1;
        Ensure(slots);
    }

    /// <summary>The slot of <paramref name="from"/>'s slot <paramref name="i"/> in this copy, copied over when first asked for.</summary>
    public int SlotOf(SolverBodies from, int i)
    {
        if (_slotStamp[i] == _stamp) return _slotOf[i];
        int k = _count++;

        // Kinematic bodies the island touches come on top of its own.
        if (k == V.Length) Ensure(k + 1);
        _slotStamp[i] = _stamp;
        _slotOf[i] = k;
        V[k] = from.V[i];
        W[k] = from.W[i];
        Dp[k] = from.Dp[i];
        Dth[k] = from.Dth[i];
        GravityStep[k] = from.GravityStep[i];
        InvMass[k] = from.InvMass[i];
        InvInertia[k] = from.InvInertia[i];
        Moves[k] = from.Moves[i];
        Pos[k] = from.Pos[i];
        Rot[k] = from.Rot[i];
        if (i == from.FixedSlot) FixedSlot = k;
        return k;
    }
}
