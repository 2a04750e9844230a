using Emberwake.Content.Assets;
using Emberwake.Content.Loading;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Scenes;

/// <summary>
/// Starts the game in an engine host: reads the data folder, registers "Main" and the level scenes and
/// loads "Main", then tells the saved data that the game is up. When the data does not load, every problem
/// is logged and a screen lists them; nothing of the game starts on half-read data.
/// </summary>
public static class GameBoot
{
    /// <summary>The game's main scene builder, or null when the content failed (see <paramref name="errors"/>).</summary>
    public static MainScene? Start(EngineHost host, string dataFolder, int? level, out IReadOnlyList<ContentError> errors)
    {
        var result = ContentLoader.Load(dataFolder);
        errors = result.Errors;
        if (result.Content is null)
        {
            foreach (var error in result.Errors)
            {
                host.Logger.Write(Engine.Logging.LogLevel.Error, "Content error: {0}", [error]);
            }

            host.Scenes.Register(ContentErrorScene.Name, new ContentErrorScene(result.Errors).Build);
            host.Scenes.LoadSceneAsync(ContentErrorScene.Name, additive: false);
            return null;
        }

        // The data bank is process-wide and this host's game is the only one.
        DataBankRegistry.Reset();
        SaveData.OnGameLoad();
        var assets = new ContentAssets(result.Content);
        var main = MainScene.Register(host, assets);
        if (level is { } chosen)
        {
            // The saved level is what the game starts from; choosing one saves it, as playing to it would.
            host.Store.SetInt(SharedValues.CurrentLevelName, Math.Max(0, chosen));
        }

        var load = host.Scenes.LoadSceneAsync(MainScene.Name, additive: false);
        load.Completed += static _ => SaveData.OnGameLoad();
        return main;
    }
}
