using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>Initialises its listed data assets, in order, when the game manager starts up; one that fails is logged and the rest still run.</summary>
public sealed class InitializableAssetReference : Behaviour, IInitializable
{
    public List<DataAsset?> references = [];

    public void Init()
    {
        foreach (var asset in references)
        {
            if (asset is null)
            {
                continue;
            }

            if (asset is IInitializable initializable)
            {
                try
                {
                    initializable.Init();
                }
                catch (Exception e)
                {
                    Log.Error("Init {0} failed: {1}", asset.Name, e);
                }
            }
            else
            {
                ReportNotInitializable(asset);
            }
        }
    }

    /// <summary>What the editor did on every change of the list: report and drop entries that cannot be initialised.</summary>
    public void Validate() => references.RemoveAll(static asset =>
    {
        if (asset is null || asset is IInitializable)
        {
            return false;
        }

        ReportNotInitializable(asset);
        return true;
    });

    private static void ReportNotInitializable(DataAsset asset) =>
        Log.Error("Scriptable object {0} does not implement interface {1}", asset.Name, nameof(IInitializable));
}
