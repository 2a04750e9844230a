namespace Emberwake.Framework.DataBank;

/// <summary>A bool data-bank value under a key text.</summary>
public class BoolDataAccessor : DataAccessor<bool>
{
    public BoolDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
