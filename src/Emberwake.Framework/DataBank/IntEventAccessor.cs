namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a int, under a key text.</summary>
public class IntEventAccessor : EventAccessor<int>
{
    public IntEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
