using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>A data asset with one static instance, reachable once it has been initialised (there is no search).</summary>
public abstract class AssetSingleton<T> : DataAsset, IInitializable where T : AssetSingleton<T>
{
    public static T? Instance { get; private set; }

    public virtual void Init()
    {
        Instance = (T)this;
        OnInit();
    }

    protected abstract void OnInit();
}
