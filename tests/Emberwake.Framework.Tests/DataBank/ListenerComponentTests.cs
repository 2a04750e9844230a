/*
 * Covers the components that relay data bank changes and events to listeners set up in a scene.
 * Attach configures each component while its object is inactive, then activates it and steps the
 * host, so sources and callbacks are in place before it is first enabled. The tests then drive the
 * source and compare the whole log, which checks order and also catches extra or missing calls.
 */
using System.Globalization;
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class ListenerComponentTests : AssetTestBase
{
    /// <summary>
    /// The test framework builds a new instance for each test, so every log starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void Data_listener_relays_changes_then_components_in_order_and_stops_when_disabled_or_destroyed()
    {
        var data = Enabled<Vector3ScriptableData>("Offset", a => a.m_editorValue = Vector3.One);
        var listener = Attach<Vector3ScriptableDataListener>(l =>
        {
            l.m_data = data;
            l.OnChanged.AddListener(v => _log.Add($"v {v.X},{v.Y},{v.Z}"));
            l.OnXChanged.AddListener(x => _log.Add($"x {x}"));
            l.OnYChanged.AddListener(y => _log.Add($"y {y}"));
            l.OnZChanged.AddListener(z => _log.Add($"z {z}"));
        });

        // Attaching does not replay the current value (1, 1, 1); only later changes are relayed.
        Assert.Empty(_log);
        data.Value = new Vector3(1, 2, 3);
        // The change to zero made while disabled is lost, not replayed on enabling.
        listener.Enabled = false;
        data.Value = Vector3.Zero;
        listener.Enabled = true;
        // Only Z differs from the stored zero vector, yet all three component callbacks run: the
        // split is not filtered per axis.
        data.Value = Vector3.UnitZ;
        SceneObject.Destroy(listener.SceneObject);
        // Steps a frame after Destroy, so the last write tests a listener whose removal has been
        // processed.
        Host.Step();
        data.Value = Vector3.UnitY;

        Assert.Equal(["v 1,2,3", "x 1", "y 2", "z 3", "v 0,0,1", "x 0", "y 0", "z 1"], _log);
    }

    [Fact]
    public void Bool_data_listener_raises_changed_then_true_or_false()
    {
        var data = Enabled<BoolScriptableData>("Touching");
        Attach<BoolScriptableDataListener>(l =>
        {
            l.m_data = data;
            l.OnChanged.AddListener(v => _log.Add($"changed {v}"));
            l.OnTrue.AddListener(() => _log.Add("true"));
            l.OnFalse.AddListener(() => _log.Add("false"));
        });

        // No value was authored, so the asset starts false and the first toggle gives true.
        data.Toggle();
        data.Toggle();

        Assert.Equal(["changed True", "true", "changed False", "false"], _log);
    }

    [Fact]
    public void Event_listeners_relay_payloads_and_vector_components()
    {
        var plain = Asset<ScriptableEvent>("Ping");
        var moved = Asset<Vector2ScriptableEvent>("Moved");
        var raw = Asset<FloatScriptableEvent>("Scored");
        Attach<ScriptableEventListener>(l =>
        {
            l.m_event = plain;
            l.OnInvoked.AddListener(() => _log.Add("ping"));
        });
        Attach<Vector2ScriptableEventListener>(l =>
        {
            l.m_event = moved;
            l.OnInvoked.AddListener(v => _log.Add($"moved {v.X},{v.Y}"));
            l.OnInvokedWithX.AddListener(x => _log.Add($"x {x}"));
            l.OnInvokedWithY.AddListener(y => _log.Add($"y {y}"));
        });
        Attach<RawScriptableEventListener>(l =>
        {
            l.m_event = raw;
            l.OnInvoked.AddListener(v => _log.Add($"raw {v}"));
        });
        // A listener with no event assigned must attach without failing and add nothing to the
        // log.
        Attach<ScriptableEventListener>(_ => { });

        plain.Invoke();
        moved.Invoke(new Vector2(4, 5));
        raw.Invoke(2f);

        Assert.Equal(["ping", "moved 4,5", "x 4", "y 5", "raw 2"], _log);
    }

    [Fact]
    public void Raw_data_listener_relays_boxed_changes()
    {
        var data = Enabled<IntScriptableData>("Multiplier", a => a.m_editorValue = 1);
        Attach<RawScriptableDataListener>(l =>
        {
            l.m_data = data;
            l.m_event.AddListener(v => _log.Add($"{v?.GetType().Name} {v}"));
        });

        // Equal to the authored value, so nothing is relayed. The next write logs "Int32 3", which
        // shows that the boxed value keeps its own type.
        data.Value = 1;
        data.Value = 3;

        Assert.Equal(["Int32 3"], _log);
    }

    [Fact]
    public void Accessor_listeners_pass_values_through_and_forward_invocations()
    {
        var flag = Attach<BoolDataListener>(l =>
        {
            l.dataName = new BoolDataAccessor("Sound");
            l.OnValueChange.AddListener(v => _log.Add($"sound {v}"));
        });
        var hits = Attach<IntEventListenerBase>(l =>
        {
            l.eventName = new IntEventAccessor("Hits");
            l.OnInvoked.AddListener(v => _log.Add($"hit {v}"));
        });
        var go = Attach<EventListener>(l =>
        {
            l.eventName = new EventAccessor("Go");
            l.OnInvoked.AddListener(() => _log.Add("go"));
        });

        // Nothing has been written under "Sound" yet, so there is no value to get.
        Assert.False(flag.TryGetValue(out _));
        // The first write raises a callback even though false is the type's default, because no
        // value existed before it.
        flag.Value = false;
        flag.Toggle();
        hits.Invoke(2);
        // Invoking without a payload does not reach OnInvoked: the log goes from "hit 2" straight
        // to "go".
        hits.Invoke();
        go.Invoke();

        Assert.True(flag.Value);
        Assert.Equal(["sound False", "sound True", "hit 2", "go"], _log);
    }

    [Fact]
    public void Text_link_shows_the_value_at_once_when_enabled_then_each_change()
    {
        var previous = CultureInfo.CurrentCulture;
        // The expected texts contain a decimal point, which other cultures may print differently.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var data = Enabled<FloatScriptableData>("TimeLeft", a => a.m_editorValue = 30f);
            var link = Attach<TextDataLink>(l =>
            {
                l.data = data;
                l.format = "{0:0.0}s";
                l.onDataChanged.AddListener(_log.Add);
                // The label is assigned before activation because the link writes its first text,
                // "30.0s", as soon as it is enabled.
                l.label = l.SceneObject.AddComponent<TextLabel>();
            });

            data.Value = 29.5f;
            link.Enabled = false;
            data.Value = 10f;
            // Enabling shows the current value at once, here 10 with a malformed format. That
            // attempt logs an "invalid format" message and sends no text to onDataChanged, so _log
            // has no entry for 10.
            link.format = "{0";
            link.Enabled = true;
            link.format = "{0}";
            // With a valid format restored, the link carries on after the earlier failure and
            // shows "9".
            data.Value = 9f;

            Assert.Equal(["30.0s", "29.5s", "9"], _log);
            Assert.Equal("9", link.label!.Text);
            Assert.Contains(Host.Log, e => e.Message.Contains("invalid format", StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
