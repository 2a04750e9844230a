/*
 * Follows scene loads that fail, are cancelled, or are abandoned by the routine waiting for them.
 * The constructor registers three builders and loads Main, so every test begins with exactly one
 * loaded scene, and later counts are relative to that. Requests only take effect when a frame is
 * stepped, which is why the tests check state both before and after a step. The nested Loader
 * reproduces a restartable level load built on routines.
 */
using System.Collections;
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>How a caller learns that a load failed, and loads that are withdrawn before they are used.</summary>
public sealed class SceneLoadOutcomeTests : IDisposable
{
    private readonly TestHost _t = new();

    public SceneLoadOutcomeTests()
    {
        _t.Engine.Scenes.Register("Main", _ => new SceneObject("manager"));
        _t.Engine.Scenes.Register("Level", _ => new SceneObject("level"));
        _t.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad data"));
        SceneManager.LoadSceneAsync("Main", additive: false);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts by name over the whole list, because a lookup by name could not reveal that the level
    /// was loaded twice.
    /// </summary>
    private int LevelScenes()
    {
        var n = 0;
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            if (SceneManager.GetSceneAt(i).Name == "Level")
            {
                n++;
            }
        }

        return n;
    }

    [Theory]
    [InlineData("Nope", "Failed to build scene Nope: no scene is registered under that name")]
    [InlineData("Broken", "Failed to build scene Broken: bad data")]
    public void A_failed_load_reports_failure_and_an_invalid_scene_and_leaves_the_list_alone(string name, string logged)
    {
        var op = SceneManager.LoadSceneAsync(name);
        _t.Step();

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        // A failed load still hands back a scene object carrying the requested name, so callers
        // must test Succeeded or IsValid and not compare the scene with null.
        Assert.NotNull(op.Scene);
        Assert.False(op.Scene!.IsValid);
        Assert.False(op.Scene.IsLoaded);
        Assert.Equal(name, op.Scene.Name);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("Main", SceneManager.GetSceneAt(0).Name);
        Assert.True(_t.Logged(LogLevel.Error, logged));
    }

    [Fact]
    public void Cancelling_a_pending_load_builds_nothing_and_cancelling_a_finished_one_unloads_its_scene()
    {
        var pending = SceneManager.LoadSceneAsync("Level");
        pending.Cancel();
        // Cancelling before any frame has been stepped completes the operation at once; the two
        // steps below show that no scene is built later.
        Assert.True(pending.IsDone);
        Assert.True(pending.IsCancelled);
        Assert.False(pending.Succeeded);
        _t.Step(2);
        Assert.Equal(0, LevelScenes());

        var done = SceneManager.LoadSceneAsync("Level");
        _t.Step();
        var scene = done.Scene!;
        Assert.True(scene.IsLoaded);
        done.Cancel();

        // Whoever also asked to unload it is told it is done, without a warning.
        var also = SceneManager.UnloadSceneAsync(scene);
        // Cancelling a finished load only requests the unload, so the scene stays listed until the
        // next step.
        Assert.Equal(1, LevelScenes());
        _t.Step();
        Assert.Equal(0, LevelScenes());
        Assert.False(scene.IsValid);
        Assert.True(also.Succeeded);
        Assert.DoesNotContain(_t.Log, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>The level loader's shape: unload every level scene, load the level, use the scene the load reports.</summary>
    private sealed class Loader : Behaviour
    {
        private Routine? _routine;

        public List<string> Loaded { get; } = [];

        public void Restart()
        {
            // On the first call there is no routine yet and null is passed. Later, the stop must
            // come first, or the old routine could carry on and report its level as well.
            StopRoutine(_routine);
            _routine = StartRoutine(Load());
        }

        private IEnumerator Load()
        {
            // Runs from the last index down, because each unload shortens the list while the
            // routine waits, and removing a higher index leaves the lower ones in place.
            for (var i = SceneManager.SceneCount - 1; i >= 0; i--)
            {
                var scene = SceneManager.GetSceneAt(i);
                if (scene.Name != "Main")
                {
                    yield return SceneManager.UnloadSceneAsync(scene);
                }
            }

            var op = SceneManager.LoadSceneAsync("Level");
            yield return op;
            if (op.Succeeded)
            {
                Loaded.Add(op.Scene!.Name);
            }
        }
    }

    [Theory]
    [InlineData(0)] // the load still pending
    [InlineData(1)] // the scene built, the loader not yet resumed
    public void A_loader_restarted_while_its_load_is_in_flight_ends_with_one_level_scene(int framesBeforeRestart)
    {
        var loader = new SceneObject("loader").AddComponent<Loader>();
        _t.Step();
        loader.Restart();
        _t.Step(framesBeforeRestart);
        loader.Restart();
        _t.Step(6);

        // A load that is still pending is not in the scene list, so the restarted loop cannot
        // unload it. Ending with one level in that case depends on the stopped routine's load
        // being withdrawn.
        Assert.Equal(1, LevelScenes());
        // One entry shows that the first run never got as far as using its scene.
        Assert.Equal(new[] { "Level" }, loader.Loaded);
        Assert.DoesNotContain(_t.Log, e => e.Level >= LogLevel.Warning);
    }
}
