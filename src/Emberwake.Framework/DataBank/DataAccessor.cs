namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank value reached by a key text instead of an asset.</summary>
public class DataAccessor : IKeyDisplayName, IKey
{
    public string dataKey;

    public DataAccessor(string dataKey)
    {
        ArgumentNullException.ThrowIfNull(dataKey);
        this.dataKey = dataKey;
    }

    public virtual string KeyName => dataKey;

    public virtual object Key => dataKey;
}
