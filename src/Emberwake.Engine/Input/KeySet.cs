namespace Emberwake.Engine;

/// <summary>Which keys are held: one bit per <see cref="Key"/>, a value type so frames copy for free.</summary>
public struct KeySet
{
    private ulong _low;
    private ulong _high;

    public readonly bool Contains(Key key)
    {
        var i = (int)key;
        return i < 64 ? (_low & (1UL << i)) != 0 : i < 128 && (_high & (1UL << (i - 64))) != 0;
    }

    public void Set(Key key, bool held)
    {
        var i = (int)key;
        if (i is <= 0 or >= 128)
        {
            return;
        }

        if (i < 64)
        {
            _low = held ? _low | (1UL << i) : _low & ~(1UL << i);
        }
        else
        {
            _high = held ? _high | (1UL << (i - 64)) : _high & ~(1UL << (i - 64));
        }
    }

    public void Clear()
    {
        _low = 0;
        _high = 0;
    }

    public readonly bool IsEmpty => _low == 0 && _high == 0;
}
