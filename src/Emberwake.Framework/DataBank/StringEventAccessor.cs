namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event carrying a text, under a key text.</summary>
public class StringEventAccessor : EventAccessor<string?>
{
    public StringEventAccessor(string eventKey)
        : base(eventKey)
    {
    }
}
