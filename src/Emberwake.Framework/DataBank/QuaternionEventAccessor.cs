using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a Quaternion, under a key text.</summary>
public class QuaternionEventAccessor : EventAccessor<Quaternion>
{
    public QuaternionEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
