namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a bool, under a key text.</summary>
public class BoolEventAccessor : EventAccessor<bool>
{
    public BoolEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
