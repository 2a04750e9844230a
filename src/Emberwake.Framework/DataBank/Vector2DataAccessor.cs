using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A Vector2 data-bank value under a key text.</summary>
public class Vector2DataAccessor : DataAccessor<Vector2>
{
    public Vector2DataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
