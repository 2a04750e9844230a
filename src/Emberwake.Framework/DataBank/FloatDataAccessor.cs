namespace Emberwake.Framework.DataBank;

/// <summary>A float data-bank value under a key text.</summary>
public class FloatDataAccessor : DataAccessor<float>
{
    public FloatDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
