/*
 * Pins down which assets and accessors share a value or event in the data bank. The tests enable
 * assets under chosen names, then write or invoke through one handle and observe through another.
 * Names link handles of the same value type, while an asset that opts out of its name is its own
 * key.
 */
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class KeyRulesTests : AssetTestBase
{
    [Fact]
    public void A_name_keyed_value_asset_and_an_accessor_of_that_name_share_value_and_callbacks()
    {
        var asset = Enabled<FloatScriptableData>("Speed", a => a.m_editorValue = 4f);
        var accessor = new FloatDataAccessor("Speed");
        var seen = new List<string>();
        asset.OnValueChange += v => seen.Add($"asset:{v}");
        accessor.OnValueChange += v => seen.Add($"accessor:{v}");

        Assert.Equal(4f, accessor.Value);
        accessor.Value = 5f;
        asset.Value = 6f;

        // Callbacks run in the order they were subscribed, whichever handle made the write.
        Assert.Equal(["asset:5", "accessor:5", "asset:6", "accessor:6"], seen);
        Assert.Equal("Speed", asset.Key);
        Assert.Equal("Speed", asset.KeyName);
    }

    [Fact]
    public void A_value_asset_not_using_its_name_is_reachable_only_through_itself()
    {
        var asset = Enabled<IntScriptableData>("Score", a =>
        {
            a.UseNameAsKey = false;
            a.m_editorValue = 7;
        });

        Assert.Same(asset, asset.Key);
        Assert.Equal("Score", asset.KeyName);
        Assert.Equal(7, asset.Value);
        // KeyName still reads "Score", but the value is not stored under it, so an accessor of
        // that name finds nothing.
        Assert.False(new IntDataAccessor("Score").TryGetValue(out _));
    }

    [Fact]
    public void Event_assets_are_keyed_by_name_even_when_told_otherwise()
    {
        // Made with Asset, not Enabled: these events work without an explicit Enable call.
        var asset = Asset<ScriptableEvent>("LevelLoaded");
        asset.UseNameAsKey = false;
        var twin = Asset<ScriptableEvent>("LevelLoaded");
        var calls = 0;
        new EventAccessor("LevelLoaded").OnInvoked += () => calls++;
        twin.OnInvoked += () => calls += 10;

        asset.Invoke();

        Assert.Equal("LevelLoaded", asset.Key);
        // The listeners add 1 and 10, so 11 shows that each ran exactly once.
        Assert.Equal(11, calls);
    }

    [Fact]
    public void Enabling_a_second_asset_of_the_same_name_overwrites_and_notifies_only_on_difference()
    {
        var first = Enabled<IntScriptableData>("Level", a => a.m_editorValue = 3);
        var seen = new List<int>();
        first.OnValueChange += seen.Add;

        // Enabling writes the authored value into the shared slot. Writing 3 over 3 is silent; the
        // 9 below replaces it and reaches the first asset's subscriber.
        Enabled<IntScriptableData>("Level", a => a.m_editorValue = 3);
        Assert.Empty(seen);
        var second = Enabled<IntScriptableData>("Level", a => a.m_editorValue = 9);

        Assert.Equal([9], seen);
        Assert.Equal(9, first.Value);
        Assert.Equal(9, second.Value);
    }

    [Fact]
    public void Re_enabling_restores_the_authored_value_and_keeps_one_bridge()
    {
        var asset = Enabled<ReloadableIntData>("Lives", a => a.m_editorValue = 3);
        var raw = new List<object?>();
        asset.OnRawValueChange += raw.Add;
        asset.Value = 1;

        // The first reload puts 3 back over 1 and raises once. The second finds 3 already there
        // and raises nothing, so raw holds only 1 and 3.
        asset.Reload();
        asset.Reload();

        Assert.Equal(3, asset.Value);
        Assert.Equal([1, 3], raw);
    }

    [Fact]
    public void Value_assets_of_different_types_with_one_name_are_separate_values()
    {
        var asInt = Enabled<IntScriptableData>("Shared", a => a.m_editorValue = 2);
        var asFloat = Enabled<FloatScriptableData>("Shared", a => a.m_editorValue = 0.5f);

        // The value type is part of the identity, so this write leaves the float stored under the
        // same name untouched.
        asInt.Value = 8;

        Assert.Equal(0.5f, asFloat.Value);
        Assert.Equal(8, asInt.Value);
    }

    /// <summary>An asset enabled again, as when its content is reloaded.</summary>
    public sealed class ReloadableIntData : IntScriptableData
    {
        /// <summary>
        /// Runs the enable hook again with no disable first, so whatever the earlier enable set up
        /// is still in place.
        /// </summary>
        public void Reload() => OnAssetEnable();
    }
}
