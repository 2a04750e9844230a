using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// A data-bank asset: its value or event lives in the bank under <see cref="Key"/>. The asset's name is
/// fetched at each use, never cached, so a renamed asset reaches its new key.
/// </summary>
public abstract class ReferenceBase : DataAsset, IKey, IKeyDisplayName
{
    /// <summary>True: the key is the asset's name (shared with accessors of that name); false: the asset itself.</summary>
    public bool UseNameAsKey = true;

    public virtual object Key => UseNameAsKey ? Name : this;

    public virtual string KeyName => Name;
}
