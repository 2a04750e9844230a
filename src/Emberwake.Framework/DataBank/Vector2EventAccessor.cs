using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a Vector2, under a key text.</summary>
public class Vector2EventAccessor : EventAccessor<Vector2>
{
    public Vector2EventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
