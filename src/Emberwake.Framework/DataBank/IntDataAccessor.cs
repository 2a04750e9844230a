namespace Emberwake.Framework.DataBank;

/// <summary>A int data-bank value under a key text.</summary>
public class IntDataAccessor : DataAccessor<int>
{
    public IntDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
