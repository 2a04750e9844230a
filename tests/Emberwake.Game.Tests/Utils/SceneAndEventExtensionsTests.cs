/*
 * Checks the scene helpers that list loaded scenes and find a component in one, and the routine
 * helper that waits for a scriptable event. Load and Unload start an asynchronous scene operation
 * and run frames until it is done, so the tests can treat them as immediate. The event test uses
 * three small helper types: one counts subscriptions, one waits in a routine and notes the frame
 * it resumes, and one invokes the event from an update. The data bank registry is static, so it is
 * reset before the host is made and after it is disposed.
 */
using System.Collections;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Utils;

public sealed class SceneAndEventExtensionsTests : IDisposable
{
    private readonly TestHost _host;

    public SceneAndEventExtensionsTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    /// <summary>
    /// Registers the builder under the name before loading, since the load finds it by that name.
    /// Without a builder the scene gets a single root object.
    /// </summary>
    private Scene Load(string name, Action<Scene>? build = null)
    {
        _host.Engine.Scenes.Register(name, build ?? (_ => new SceneObject(name + "Root")));
        var operation = _host.Engine.Scenes.LoadSceneAsync(name);
        _host.RunUntil(() => operation.IsDone, 10);
        return _host.Engine.Scenes.GetSceneByName(name)!;
    }

    private void Unload(Scene scene)
    {
        var operation = _host.Engine.Scenes.UnloadSceneAsync(scene);
        _host.RunUntil(() => operation.IsDone, 10);
    }

    /// <summary>
    /// The call fixes the candidates as A, B and C. B is unloaded before enumeration, so it is
    /// dropped without reaching the filter, and D is loaded too late to be included. The filter
    /// therefore sees A and C and keeps A.
    /// </summary>
    [Fact]
    public void Active_scenes_are_the_loaded_ones_present_at_the_call_filtered_during_enumeration()
    {
        Load("A");
        var b = Load("B");
        Load("C");
        var seen = new List<string>();

        var scenes = SceneExtensions.GetActiveScenes(s =>
        {
            seen.Add(s.Name);
            return s.Name != "C";
        });
        // Nothing has been enumerated yet, so the filter must not have run.
        Assert.Empty(seen);

        Unload(b);
        Load("D");

        Assert.Equal(["A"], scenes.Select(s => s.Name));
        Assert.Equal(["A", "C"], seen);
    }

    [Fact]
    public void Active_scenes_without_a_filter_are_every_loaded_scene_in_index_order_each_time_enumerated()
    {
        var a = Load("A");
        Load("B");
        var scenes = SceneExtensions.GetActiveScenes();
        Assert.Equal(["A", "B"], scenes.Select(s => s.Name));

        // The same sequence is enumerated a second time, so it has to check again which scenes are
        // still loaded.
        Unload(a);
        Assert.Equal(["B"], scenes.Select(s => s.Name));
    }

    [Fact]
    public void Find_in_scene_searches_roots_in_order_and_only_active_objects()
    {
        // The marker under First is inactive and is skipped. Deep sits two levels below Second,
        // yet it must win over Third, whose marker is on a root: each root's tree is searched
        // fully before the next root.
        var level = Load("Level", _ =>
        {
            var first = new SceneObject("First");
            var hidden = new SceneObject("Hidden", first.Transform);
            hidden.AddComponent<Marker>().Label = "hidden";
            hidden.SetActive(false);

            var second = new SceneObject("Second");
            var middle = new SceneObject("Middle", second.Transform);
            new SceneObject("Deep", middle.Transform).AddComponent<Marker>().Label = "deep";

            new SceneObject("Third").AddComponent<Marker>().Label = "third";
        });
        // The only marker is on an inactive object, so the search must return null.
        var empty = Load("Empty", _ =>
        {
            var root = new SceneObject("Root");
            var hidden = new SceneObject("Hidden", root.Transform);
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
        });

        Assert.Equal("deep", level.FindInScene<Marker>()?.Label);
        Assert.Null(empty.FindInScene<Marker>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_on_an_event_resumes_at_the_first_check_after_it_and_the_callback_leaves(bool fromAnUpdate)
    {
        var ev = DataAsset.Create<CountingEvent>("Ping");
        // Invoked before anyone waits; this earlier call must not release the routine started
        // later.
        ev.Invoke();
        var sceneObject = new SceneObject("Waiter");
        var waiter = sceneObject.AddComponent<Waiter>();
        waiter.Wait(ev);
        _host.Step(3);
        Assert.Equal(-1, waiter.ResumedAt);
        // After three frames the wait still holds its one subscription, which shows it does not
        // subscribe again on each check.
        Assert.Equal((1, 0), (ev.Added, ev.Removed));

        int expected;
        if (fromAnUpdate)
        {
            // Updates run before routines, so the check later in the same frame already sees it.
            expected = _host.NextFrame + 2;
            // The target is the third of the four frames stepped here, leaving one more in which a
            // late resume would show.
            sceneObject.AddComponent<Invoker>().Setup(ev, expected);
            _host.Step(4);
        }
        else
        {
            ev.Invoke();
            // Invoking between frames only marks the wait as over. The routine itself goes on at
            // its next check, in the following frame.
            Assert.Equal(-1, waiter.ResumedAt);
            expected = _host.NextFrame;
            _host.Step(2);
        }

        Assert.Equal(expected, waiter.ResumedAt);
        Assert.Equal((1, 1), (ev.Added, ev.Removed));
        // A further call after the routine has resumed must neither add nor remove a subscription.
        ev.Invoke();
        Assert.Equal((1, 1), (ev.Added, ev.Removed));
    }

    private sealed class Marker : Component
    {
        public string Label { get; set; } = "";
    }

    private sealed class CountingEvent : ScriptableEvent
    {
        public int Added { get; private set; }

        public int Removed { get; private set; }

        /// <summary>
        /// Counts each subscription change and passes it on to the base event, so Invoke still
        /// reaches the subscribers.
        /// </summary>
        public override event Action OnInvoked
        {
            add
            {
                Added++;
                base.OnInvoked += value;
            }

            remove
            {
                Removed++;
                base.OnInvoked -= value;
            }
        }
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 means not resumed yet, as no frame has that number.
        /// </summary>
        public int ResumedAt { get; private set; } = -1;

        public void Wait(ScriptableEvent ev) => StartRoutine(Run(ev));

        private IEnumerator Run(ScriptableEvent ev)
        {
            yield return ev.WaitEventCalled();
            ResumedAt = Time.FrameCount;
        }
    }

    private sealed class Invoker : Behaviour
    {
        private ScriptableEvent? _event;
        private int _frame;

        public void Setup(ScriptableEvent ev, int frame) => (_event, _frame) = (ev, frame);

        protected override void OnUpdate()
        {
            // Compares for equality, so the event is invoked in that single frame and not in later
            // ones.
            if (Time.FrameCount == _frame)
            {
                _event?.Invoke();
            }
        }
    }
}
