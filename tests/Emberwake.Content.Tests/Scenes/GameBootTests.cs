/*
 * Checks both outcomes of GameBoot.Start. A faulty data folder gives null, a list of errors and
 * the error scene in place of a game; the shipped data with a chosen level gives a running game
 * with that level stored and loaded.
 */
using Emberwake.Content.Assets;
using Emberwake.Content.Scenes;
using Emberwake.Content.Tests.Loading;
using Emberwake.Engine.Logging;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>Start-up: a broken data folder is reported and starts nothing; a chosen level is the one saved and loaded.</summary>
public class GameBootTests
{
    [Fact]
    public void A_broken_data_folder_shows_its_problems_and_starts_no_game()
    {
        using var data = new DataFolder();
        // The JSON stays well formed, so it is the unknown template name that gets reported and
        // not a parse error.
        data.Replace("levels/level02.json", "\"template\": \"Crate\"", "\"template\": \"Barn\"");
        using var host = new TestHost();

        var main = GameBoot.Start(host.Engine, data.Path, null, out var errors);
        host.Step(3);

        Assert.Null(main);
        // One fault must give exactly one entry, with no follow-on errors.
        var error = Assert.Single(errors);
        Assert.Equal("levels/level02.json", error.File);
        Assert.Contains(host.Messages(LogLevel.Error), m => m.Contains("levels/level02.json", StringComparison.Ordinal) && m.Contains("unknown template 'Barn'", StringComparison.Ordinal));
        Assert.NotNull(host.Engine.Scenes.GetSceneByName(ContentErrorScene.Name));
        Assert.False(GameManager.HasInstance);
    }

    [Fact]
    public void The_chosen_level_is_saved_and_loaded()
    {
        using var game = new GameFixture(level: 7);

        // The fallback of -1 differs from 7, so a key that was never saved fails here.
        Assert.Equal(7, game.Host.Engine.Store.GetInt(SharedValues.CurrentLevelName, -1));
        Assert.Equal(7, game.Manager.CurrentLevel);
        Assert.Equal(ContentAssets.SceneName(7), game.Level.SceneObject.Scene!.Name);
        DataBankRegistry.Reset();
    }
}
