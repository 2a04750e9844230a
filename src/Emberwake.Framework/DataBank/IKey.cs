namespace Emberwake.Framework.DataBank;

/// <summary>Something that names an entry of the data bank.</summary>
public interface IKey
{
    object Key { get; }
}
