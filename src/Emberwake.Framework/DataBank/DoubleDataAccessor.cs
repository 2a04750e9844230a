namespace Emberwake.Framework.DataBank;

/// <summary>A double data-bank value under a key text.</summary>
public class DoubleDataAccessor : DataAccessor<double>
{
    public DoubleDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
