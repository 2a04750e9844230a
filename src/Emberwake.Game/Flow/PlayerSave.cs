using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.Flow;

/// <summary>Binds the current level number to the saved store, so it survives restarts.</summary>
public sealed class PlayerSave : AssetSingleton<PlayerSave>
{
    public IntScriptableData? currentLevel;

    protected override void OnInit()
    {
        if (currentLevel is null)
        {
            Log.Error("PlayerSave has no current level value");
            return;
        }

        SaveData.RegisterSavedDataBank(currentLevel, 0);
    }
}
