using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A Quaternion data-bank value under a key text.</summary>
public class QuaternionDataAccessor : DataAccessor<Quaternion>
{
    public QuaternionDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
