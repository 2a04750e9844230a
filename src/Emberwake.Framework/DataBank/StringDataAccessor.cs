namespace Emberwake.Framework.DataBank;

/// <summary>A text data-bank value under a key text.</summary>
public class StringDataAccessor : DataAccessor<string?>
{
    public StringDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
