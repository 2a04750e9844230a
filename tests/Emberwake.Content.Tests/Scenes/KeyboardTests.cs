/*
 * Drives the game with scripted key and pointer events and checks the run state, the fire, the
 * level number and the time scale. Each test queues an event for Host.NextFrame and then steps the
 * host, since a queued event does nothing until a frame runs. The fire is read from
 * playerTouchingScreen, one value that Space and the pointer both hold on.
 */
using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The keyboard plays too: Enter starts a run, Space breathes fire, and development builds jump levels with N.</summary>
public class KeyboardTests
{
    [Fact]
    public void Enter_starts_the_run_and_space_holds_the_fire()
    {
        using var game = new GameFixture();
        // Fetched once from the first fire breath, before the run starts; the same object is read
        // again after each input.
        var touching = game.Main.Manager!.Player!.dragon!.graphics!.fireBreaths[0]!.playerTouchingScreen!;

        game.Host.Script.Tap(game.Host.NextFrame, Key.Enter);
        game.Host.Step(2);
        Assert.Equal(GameManager.GameState.Game, game.Manager.State);

        game.Host.Script.KeyDown(game.Host.NextFrame, Key.Space);
        game.Host.Step(2);
        Assert.True(touching.Value);
        game.Host.Script.KeyUp(game.Host.NextFrame, Key.Space);
        game.Host.Step(2);
        Assert.False(touching.Value);
    }

    [Fact]
    public void Space_and_a_held_pointer_each_keep_the_fire_while_the_other_lets_go()
    {
        using var game = new GameFixture();
        game.Play();
        var touching = game.Main.Manager!.Player!.dragon!.graphics!.fireBreaths[0]!.playerTouchingScreen!;
        var middle = new System.Numerics.Vector2(640f, 300f);

        // The menu's cover takes the pointer until it has faded.
        game.Host.StepSeconds(1.5f);
        var script = game.Host.Script;

        // Space first, then a steering drag that lets go while Space is still down: the fire stays.
        script.KeyDown(game.Host.NextFrame, Key.Space);
        game.Host.Step(2);
        script.Press(game.Host.NextFrame, middle);
        game.Host.Step(2);
        script.Release(game.Host.NextFrame);
        game.Host.Step(2);
        Assert.True(touching.Value);

        // The pointer first, then Space tapped: letting go of Space leaves the pointer's fire on.
        script.Press(game.Host.NextFrame, middle);
        game.Host.Step(2);
        // Space has been down since the first half, so its release alone is needed here, while the
        // pointer is still pressed.
        script.KeyUp(game.Host.NextFrame, Key.Space);
        game.Host.Step(2);
        Assert.True(touching.Value);

        // The last of the two holds ends here, and only now may the fire go out.
        script.Release(game.Host.NextFrame);
        game.Host.Step(2);
        Assert.False(touching.Value);
    }

    [Fact]
    public void N_goes_to_the_next_level_only_in_development_builds()
    {
        using var game = new GameFixture();
        // A static flag shared with other tests, so its value is kept and put back in the finally
        // block.
        var before = EngineHost.IsDevelopmentBuild;
        try
        {
            EngineHost.IsDevelopmentBuild = false;
            game.Host.Script.Tap(game.Host.NextFrame, Key.N);
            game.Host.Step(2);
            Assert.Equal(0, game.Manager.CurrentLevel);

            // The flag changes with the game already running, so this also shows that it is read
            // when the key is pressed and not just at boot.
            EngineHost.IsDevelopmentBuild = true;
            game.Host.Script.Tap(game.Host.NextFrame, Key.N);
            game.Host.Step(2);
            Assert.Equal(1, game.Manager.CurrentLevel);
        }
        finally
        {
            EngineHost.IsDevelopmentBuild = before;
        }
    }

    [Fact]
    public void Escape_pauses_the_run_and_again_resumes_it()
    {
        using var game = new GameFixture();
        game.Play();

        game.Host.Script.Tap(game.Host.NextFrame, Key.Escape);
        game.Host.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        var dragon = game.Manager.Player!.dragon!.Transform;
        // The position is a struct, so this keeps the paused place even when the dragon moves
        // later.
        var still = dragon.Position;
        game.Host.Step(30);
        Assert.Equal(still, dragon.Position);

        game.Host.Script.Tap(game.Host.NextFrame, Key.Escape);
        // The same thirty frames that left the dragon in place while paused must now move it,
        // which proves that the pause was what held it.
        game.Host.Step(30);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotEqual(still, dragon.Position);
    }

    [Fact]
    public void Enter_on_the_win_screen_goes_to_the_next_level()
    {
        using var game = new GameFixture();
        game.Play();
        // Wins directly, without flying the level; the step after it lets the game run a frame in
        // its Win state before Enter is queued.
        game.Manager.Win();
        game.Host.Step();
        Assert.Equal(GameManager.GameState.Win, game.Manager.State);

        game.Host.Script.Tap(game.Host.NextFrame, Key.Enter);
        game.Host.Step(2);

        Assert.Equal(1, game.Manager.CurrentLevel);
    }
}
