/*
 * Exercises the static TestSingleton.Instance lookup when the instance is absent, found in a
 * scene, destroyed and replaced, kept alive across loads, or left over from another engine. The
 * remembered instance is static and outlives a single test, so a stale one must be noticed and
 * dropped by the lookup itself.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class SingletonTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Missing_instance_logs_the_error_and_gives_nothing()
    {
        Assert.Null(TestSingleton.Instance);
        Assert.Equal(["Singleton of type : TestSingleton not found on scene"], _t.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_first_read_finds_the_instance_in_the_loaded_scenes_and_keeps_it_until_it_is_destroyed()
    {
        var first = new SceneObject("Root");
        var found = new SceneObject("Child", first.Transform).AddComponent<TestSingleton>();

        Assert.Same(found, TestSingleton.Instance);
        Assert.Same(found, TestSingleton.Instance);

        // Destroying the root takes the child with it. After the step the remembered instance is
        // dead, and the next read has to search again.
        SceneObject.Destroy(first);
        _t.Step();
        var replacement = new SceneObject("Next").AddComponent<TestSingleton>();
        Assert.Same(replacement, TestSingleton.Instance);
        Assert.Empty(_t.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_instance_kept_alive_across_loads_is_found()
    {
        var kept = new SceneObject("Kept").AddComponent<TestSingleton>();
        SceneManager.KeepAlive(kept.SceneObject);

        Assert.Same(kept, TestSingleton.Instance);
    }

    [Fact]
    public void An_instance_from_an_earlier_engine_is_not_returned()
    {
        _ = new SceneObject("Old").AddComponent<TestSingleton>();
        Assert.NotNull(TestSingleton.Instance);

        using var next = new TestHost();
        Assert.Null(TestSingleton.Instance);
        // Makes the first host's engine current again before the two hosts are disposed, the newer
        // one at the end of this method.
        _t.Engine.MakeCurrent();
    }
}
