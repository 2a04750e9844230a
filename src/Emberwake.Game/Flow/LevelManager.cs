using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.Flow;

/// <summary>
/// The main scene's holder of the loaded <see cref="Level"/>; tells which theme the current level number uses.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    public IntScriptableData? currentLevel;
    public ScriptableEvent? onLevelLoaded;

    /// <summary>The level of the loaded level scene; none when the last load found none.</summary>
    public Level? CurrentLevel { get; private set; }

    public LevelTheme? CurrentTheme => GameParams.Instance?.GetLevelTheme(currentLevel?.Value ?? 0);
}
