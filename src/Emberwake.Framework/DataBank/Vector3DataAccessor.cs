using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A Vector3 data-bank value under a key text.</summary>
public class Vector3DataAccessor : DataAccessor<Vector3>
{
    public Vector3DataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
