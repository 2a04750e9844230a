namespace Emberwake.Engine;

/// <summary>
/// Shared data (tuning, skins, data-bank values and events). Never cloned by Instantiate; enabled once
/// when the content that owns it loads.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public bool IsEnabled { get; private set; }

    public static T Create<T>(string name) where T : DataAsset, new() => new() { Name = name };

    /// <summary>Runs <see cref="OnAssetEnable"/> the first time only.</summary>
    public void Enable()
    {
        if (IsEnabled)
        {
            return;
        }

        IsEnabled = true;
        OnAssetEnable();
    }

    protected internal virtual void OnAssetEnable()
    {
    }
}
