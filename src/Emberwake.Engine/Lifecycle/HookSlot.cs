using System.Runtime.CompilerServices;

namespace Emberwake.Engine;

/// <summary>Where a component sits in one hook list.</summary>
internal struct HookSlot
{
    public const int None = -1;
    public const int Pending = -2;

    public HookBucket? Bucket;
    public int Index;
}

/// <summary>A component's slots in the per-frame hook lists, one per <see cref="HookSlots"/> kind.</summary>
[InlineArray(Kinds)]
internal struct HookSlots
{
    public const int Kinds = 3;
    public const int Update = 0;
    public const int LateUpdate = 1;
    public const int PhysicsStep = 2;

    private HookSlot _element;
}
