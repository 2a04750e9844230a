/*
 * Covers two awkward moments in a scene's life: objects created while it is being torn down, and
 * an unload requested before its load has finished. Spawner creates an object from its own
 * destruction callback and adds it to a list owned by the test, which can then check that object
 * after the scene has gone.
 */
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>Scene faults found by review.</summary>
public class SceneRegressionTests
{
    private sealed class Spawner : Behaviour
    {
        public List<SceneObject>? Spawned;

        protected override void OnDestroyed()
        {
            // Debris left by a dying object, as an effect would be.
            Spawned?.Add(new SceneObject("debris"));
        }
    }

    [Theory]
    [InlineData("unload")]
    [InlineData("replace")]
    [InlineData("shutdown")]
    [InlineData("shutdown kept alive")]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it(string how)
    {
        using var t = new TestHost();
        var spawned = new List<SceneObject>();
        // The builder passes the test's list to the spawner, so the debris can still be reached
        // once its scene is gone.
        t.Engine.Scenes.Register("A", _ => new SceneObject("a").AddComponent<Spawner>().Spawned = spawned);
        t.Engine.Scenes.Register("B", _ => new SceneObject("b"));
        SceneManager.LoadSceneAsync("A", additive: false);
        t.Step(2);

        switch (how)
        {
            case "unload":
                SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("A")!);
                break;
            case "replace":
                SceneManager.LoadSceneAsync("B", additive: false);
                break;
            case "shutdown kept alive":
                // Keeping the root alive takes it out of the fate of scene A, so here its
                // destruction, and the debris it makes, come from the engine shutting down.
                SceneManager.KeepAlive(SceneManager.GetSceneByName("A")!.RootObjects[0]);
                t.Engine.Shutdown();
                break;
            default:
                t.Engine.Shutdown();
                break;
        }

        t.Step(2);

        // Exactly one entry proves that the destruction callback ran, and ran once; without it the
        // checks below would have nothing to test.
        var debris = Assert.Single(spawned);
        Assert.False(debris.IsAlive);
        Assert.False(debris.ActiveInHierarchy);
    }

    [Fact]
    public void Unloading_the_scene_of_an_unfinished_load_fails_with_an_error()
    {
        using var t = new TestHost();
        t.Engine.Scenes.Register("A", _ => new SceneObject("a"));
        var load = SceneManager.LoadSceneAsync("A");

        // The operation exposes its scene before the load is finished, which makes this early
        // request possible.
        var unload = SceneManager.UnloadSceneAsync(load.Scene!);
        t.Step(2);

        Assert.True(unload.IsDone);
        Assert.False(unload.Succeeded);
        Assert.Single(t.Messages(Logging.LogLevel.Error));
        // The refused unload does not disturb the load, which still completes.
        Assert.True(load.Scene!.IsLoaded);
    }
}
