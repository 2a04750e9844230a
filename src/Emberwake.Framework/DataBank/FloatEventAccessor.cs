namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a float, under a key text.</summary>
public class FloatEventAccessor : EventAccessor<float>
{
    public FloatEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
