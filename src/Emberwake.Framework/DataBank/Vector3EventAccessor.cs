using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a Vector3, under a key text.</summary>
public class Vector3EventAccessor : EventAccessor<Vector3>
{
    public Vector3EventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
