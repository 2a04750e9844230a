/*
 * Exercises scriptable data and event assets together with the untyped channel that mirrors them
 * under object. An enabled asset writes to the typed store for its name, and a bridge carries
 * later changes on to DataProvider<object?> under the same key. The tests fix the callback order
 * between the two channels, when the raw copy is brought up to date, what may allocate, and which
 * payloads an event accepts.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class RawChannelTests : AssetTestBase
{
    [Fact]
    public void The_enable_write_is_not_forwarded_and_later_changes_arrive_boxed_in_the_bridges_place()
    {
        var asset = Asset<Vector3ScriptableData>("PlayerPosition");
        asset.m_editorValue = Vector3.One;
        var order = new List<string>();
        asset.OnValueChange += v => order.Add("typed before");
        // Enable stores the editor value, which calls the listener already present, and puts the
        // bridge behind that listener. A typed listener added afterwards comes after the bridge,
        // so the next change runs typed before, raw, typed after.
        asset.Enable();
        asset.OnValueChange += v => order.Add("typed after");
        asset.OnRawValueChange += v => order.Add($"raw {v}");

        // The value written by Enable can be read through RawValue, yet the raw store has no entry
        // until the first later change.
        Assert.False(DataProvider<object?>.TryGetValue("PlayerPosition", out _));
        Assert.Equal(Vector3.One, asset.RawValue);
        asset.Value = Vector3.UnitX;

        // The first typed call is the enable write itself: the key held nothing before.
        Assert.Equal(["typed before", "typed before", $"raw {Vector3.UnitX}", "typed after"], order);
        Assert.Equal(Vector3.UnitX, DataProvider<object?>.GetValue("PlayerPosition"));
    }

    [Fact]
    public void The_raw_store_follows_changes_made_while_nobody_listened_on_it()
    {
        var level = Enabled<IntScriptableData>("CurrentLevel", a => a.m_editorValue = 0);
        var raw = new List<object?>();

        level.Value = 1;
        level.Value = 2;
        // No raw callback exists yet, but reading the raw store must still give the latest typed
        // value, 2 and not 1.
        Assert.Equal(2, DataProvider<object?>.GetValue("CurrentLevel"));
        level.Value = 3;
        level.OnRawValueChange += raw.Add;
        // Writing 3 has to be silent, because the raw store must already count as holding the 3
        // set before the listener arrived. If it lagged at 2, this write would add a 3 to the
        // list. The write of 5 below checks the same after a listener has left.
        DataProvider<object?>.SetValue("CurrentLevel", 3);
        level.Value = 4;
        level.OnRawValueChange -= raw.Add;
        level.Value = 5;
        Assert.True(DataProvider<object?>.TryGetValue("CurrentLevel", out var latest));
        level.OnRawValueChange += raw.Add;
        DataProvider<object?>.SetValue("CurrentLevel", 5);
        level.Value = 6;

        Assert.Equal(5, latest);
        Assert.Equal<object?>([4, 6], raw);
    }

    [Fact]
    public void First_changes_of_values_nobody_reads_raw_allocate_nothing_once_their_assets_are_enabled()
    {
        // The game's gauges and counters change for the first time mid-run; their raw copies wait unboxed.
        var assets = new List<Vector2ScriptableData>();
        for (var i = 0; i < 8; i++)
        {
            assets.Add(Enabled<Vector2ScriptableData>("Gauge" + i));
        }

        // The first change in a process also makes the type's comparer; the others then find room waiting.
        assets[0].Value = Vector2.One;
        // Measuring starts after Gauge0 has changed and ends before the raw read below, since
        // reading a Vector2 as object needs a box. Gauge7 is the last one written, with i = 7, so
        // its raw value is (7, 1).
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < assets.Count; i++)
        {
            assets[i].Value = new Vector2(i, 1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector2(7f, 1f), DataProvider<object?>.GetValue("Gauge7"));
    }

    [Fact]
    public void Event_invocation_reaches_typed_then_raw_callbacks_and_keeps_the_authored_payload()
    {
        var hit = Asset<IntScriptableEvent>("Hit");
        hit.m_eventValue = 5;
        var order = new List<string>();
        // The raw callback is registered first on purpose: typed still has to run before raw,
        // whatever the registration order.
        hit.OnRawInvoked += v => order.Add($"raw {v}");
        hit.OnInvoked += v => order.Add($"typed {v}");

        hit.Invoke(2);
        // Without an argument the authored 5 is sent. The earlier Invoke(2) sent its own value and
        // must not have overwritten m_eventValue.
        hit.Invoke();

        Assert.Equal(["typed 2", "raw 2", "typed 5", "raw 5"], order);
        Assert.Equal(5, hit.m_eventValue);
    }

    [Fact]
    public void Invoking_with_an_object_uses_it_or_its_component_only_when_of_the_payload_type()
    {
        var received = new List<object?>();
        var byComponent = Asset<ScriptableEvent<Probe>>("Probed");
        var byAsset = Asset<ScriptableEvent<FloatScriptableData>>("Data");
        byComponent.OnRawInvoked += received.Add;
        byAsset.OnRawInvoked += received.Add;
        var with = new SceneObject("with");
        var probe = with.AddComponent<Probe>();
        var without = new SceneObject("without");
        var data = Asset<FloatScriptableData>("f");

        // The payload type is Probe, so the object's Probe component is sent. The object without
        // one raises nothing, not even a null payload.
        byComponent.Invoke(with);
        byComponent.Invoke(without);
        // The cast picks the overload that takes an engine object rather than the typed payload.
        // The asset is itself of the payload type and passes, while the scene object is not and is
        // dropped, leaving two entries in received.
        byAsset.Invoke((EngineObject)data);
        byAsset.Invoke((EngineObject)with);

        Assert.Equal<object?>([probe, data], received);
    }

    [Fact]
    public void Text_forms_follow_the_raw_value()
    {
        var text = Enabled<StringScriptableData>("Title", a => a.m_editorValue = null);
        var number = Enabled<IntScriptableData>("Count", a => a.m_editorValue = 12);

        Assert.Equal("", text.ToString());
        Assert.Equal("12", number.ToString());
        Assert.Equal("12", new IntDataAccessor("Count").ToString());
        // A key that holds nothing gives empty text here instead of an exception, as does a stored
        // null above.
        Assert.Equal("", new IntDataAccessor("Nothing").ToString());
    }

    public sealed class Probe : Component
    {
    }
}
