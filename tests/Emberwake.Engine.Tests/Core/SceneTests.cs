/*
 * Covers the ordinary behaviour of scenes: loading, unloading, replacing, failed builds and
 * searching for components. Builders are registered under a name, a load or unload returns an
 * operation, and the work is done when a frame is stepped. Most tests therefore issue requests,
 * step, and then inspect the operation, the scene list and the objects. Probe components write
 * their lifecycle calls to a journal where the order of destruction matters.
 */
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Loads_finish_on_a_later_frame_in_index_order_with_roots_in_creation_order()
    {
        using var t = new TestHost();
        t.Engine.Scenes.Register("Main", _ =>
        {
            new SceneObject("first");
            new SceneObject("second");
        });
        t.Engine.Scenes.Register("Level", _ => new SceneObject("level root"));

        var main = t.Engine.Scenes.LoadSceneAsync("Main");
        var level = t.Engine.Scenes.LoadSceneAsync("Level");
        // Nothing is built during the request itself: the operation is unfinished and the list is
        // empty until the step.
        Assert.False(main.IsDone);
        Assert.Equal(0, t.Engine.Scenes.SceneCount);
        t.Step();
        Assert.True(main.IsDone && level.IsDone);
        Assert.Equal(["Main", "Level"], new[] { t.Engine.Scenes.GetSceneAt(0).Name, t.Engine.Scenes.GetSceneAt(1).Name });
        Assert.Equal(["first", "second"], t.Engine.Scenes.GetSceneAt(0).GetRootObjects().Select(o => o.Name));
        // Main stays the active scene although Level finished loading in the same frame.
        Assert.Same(main.Scene, t.Engine.Scenes.ActiveScene);
        Assert.True(main.Scene!.IsLoaded);
    }

    [Fact]
    public void Unload_destroys_the_scene_objects_with_their_destruction_steps_on_a_later_frame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Engine.Scenes.Register("Level", _ => new SceneObject("enemy").AddComponent<Probe>().Set(journal, "enemy"));
        var load = t.Engine.Scenes.LoadSceneAsync("Level");
        t.Step(2);
        var scene = load.Scene!;
        var enemy = scene.RootObjects[0];

        var unload = t.Engine.Scenes.UnloadSceneAsync(scene);
        // The unload is only requested at this point, so the object lives until the next step.
        Assert.True(enemy.IsAlive);
        t.Step();
        Assert.True(unload.IsDone && unload.Succeeded);
        Assert.False(enemy.IsAlive);
        Assert.False(scene.IsLoaded);
        Assert.False(scene.IsValid);
        Assert.Equal(0, t.Engine.Scenes.SceneCount);
        // Only the last two entries are compared, which leaves out whatever the probe recorded
        // while starting up. Disable must come before Destroyed.
        Assert.Equal(["enemy.Disable", "enemy.Destroyed"], journal.TakeLast(2));
    }

    [Fact]
    public void Kept_alive_objects_survive_a_single_load_that_replaces_the_rest()
    {
        using var t = new TestHost();
        t.Engine.Scenes.Register("A", _ => new SceneObject("a"));
        t.Engine.Scenes.Register("B", _ => new SceneObject("b"));
        t.Engine.Scenes.LoadSceneAsync("A");
        t.Step();
        var a = t.Engine.Scenes.GetSceneAt(0).RootObjects[0];
        // Created while A is loaded, so that KeepAlive is what separates its fate from that of the
        // root object a.
        var keeper = new SceneObject("keeper");
        SceneManager.KeepAlive(keeper);

        t.Engine.Scenes.LoadSceneAsync("B", additive: false);
        t.Step();
        Assert.False(a.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.ActiveInHierarchy);
        // The count is 1 although the keeper is still alive, so whatever holds it does not count
        // as a loaded scene.
        Assert.Equal(1, t.Engine.Scenes.SceneCount);
        Assert.Equal("B", t.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Unknown_scene_and_failing_builder_are_logged_and_leave_nothing_behind()
    {
        using var t = new TestHost();
        t.Engine.Scenes.Register("Broken", _ =>
        {
            // The builder throws after it has already made an object, so the failure happens with
            // the scene half built.
            new SceneObject("half");
            throw new InvalidOperationException("bad data");
        });
        var unknown = t.Engine.Scenes.LoadSceneAsync("Nope");
        // Both requests are handled in one step, so the failure of the first must not prevent the
        // second from being tried and logged.
        var broken = t.Engine.Scenes.LoadSceneAsync("Broken");
        t.Step();
        Assert.True(unknown.IsDone);
        Assert.False(unknown.Succeeded);
        Assert.False(broken.Succeeded);
        Assert.Equal(0, t.Engine.Scenes.SceneCount);
        Assert.Contains(t.Log, e => e.Message == "Failed to build scene Broken: bad data");
    }

    [Fact]
    public void Find_first_object_of_type_searches_loaded_scenes_in_order_and_skips_inactive_objects()
    {
        using var t = new TestHost();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.Null(SceneObject.FindFirstObjectOfType<Probe>());
        // Lookup through GetComponent still works on the inactive object; only the search needs
        // the includeInactive flag to reach it.
        Assert.Same(hidden.GetComponent<Probe>(), SceneObject.FindFirstObjectOfType<Probe>(includeInactive: true));

        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform).AddComponent<Probe>();
        SceneManager.KeepAlive(new SceneObject("kept"));
        // The hidden probe was created earlier but is skipped, and the match is found on a child,
        // so the search goes below root objects.
        Assert.Same(child, SceneObject.FindFirstObjectOfType<Probe>());
        var all = new List<Probe>();
        SceneObject.FindObjectsOfType(all, includeInactive: true);
        // The two are the hidden probe and the child's; the kept object has no Probe and adds
        // nothing.
        Assert.Equal(2, all.Count);
    }
}
