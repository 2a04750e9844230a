namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a double, under a key text.</summary>
public class DoubleEventAccessor : EventAccessor<double>
{
    public DoubleEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
