using Emberwake.Content.Loading;
using Emberwake.Content.Scenes;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The shipped game booted headless in a fresh engine, at a chosen level, waiting in its menu with the level loaded.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int? level = 0, string? dataDirectory = null, int seed = 1)
    {
        Host = new TestHost(seed, dataDirectory);
        Main = GameBoot.Start(Host.Engine, ContentLoader.DefaultFolder, level, out var errors)!;
        Assert.Empty(errors);
        // The pause menu and the sound cues, as the program installs them around the game.
        Screens.ProgramScreens.Install();
        Host.RunUntil(() => LevelManager.HasInstance && LevelManager.Instance!.CurrentLevel is not null && Starter.LevelReady, 120);
    }

    public TestHost Host { get; }

    public MainScene Main { get; }

    public GameManager Manager => GameManager.Instance!;

    public Level Level => LevelManager.Instance!.CurrentLevel!;

    public Wiring.MenuStarter Starter => Main.Manager!.SceneObject.Scene!.FindInScene<Wiring.MenuStarter>()!;

    public void Play()
    {
        Starter.Play();
        Host.Step();
        Assert.Equal(GameManager.GameState.Game, Manager.State);
    }

    public void Dispose()
    {
        Host.Dispose();
        DataBankRegistry.Reset();
    }
}
