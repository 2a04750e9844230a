namespace Emberwake.Framework.DataBank;

/// <summary>The human-readable name of a data-bank key.</summary>
public interface IKeyDisplayName
{
    string KeyName { get; }
}
