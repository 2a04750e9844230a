/*
 * Checks a label bound to an integer in the data bank: which number it shows, how the label's own
 * text serves as the format, and when texts are reused instead of built again. Tests write to the
 * shared _level asset and read the label or CurrentValue back. Without animation, or before the
 * first frame, a write shows at once; with animation the host must be stepped for the count to
 * advance. Two tests measure allocated bytes around a write, so the code between their two
 * readings must not allocate anything itself.
 */
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Game.UI;

namespace Emberwake.Game.Tests.UI;

public sealed class DataTextTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly IntScriptableData _level = UIRig.Value<IntScriptableData>("Level");

    public void Dispose() => _rig.Dispose();

    private static string Label(IntDataText text) => text.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Shows_the_value_plus_offset_through_the_labels_format_and_raises_it()
    {
        var shown = new List<int>();
        var text = UIRig.Attach<IntDataText>(t =>
        {
            t.data = _level;
            t.offset = 1;
            // Animation is on to show that it has no effect yet: the host is never stepped in this
            // test, so both values appear immediately.
            t.animate = true;
            t.animateDuration = 1f;
            t.onValueChanged.AddListener(shown.Add);
        }, "Level {0}");
        Assert.Equal("Level 1", Label(text));

        _level.Value = 4; // before the first frame: shown at once, never counted
        Assert.Equal("Level 5", Label(text));
        Assert.Equal([1, 5], shown);
    }

    [Fact]
    public void Readied_while_hidden_it_shows_and_raises_the_same_on_its_first_showing()
    {
        _level.Value = 6;
        var shown = new List<int>();
        var so = new Engine.SceneObject("Total");
        // Kept inactive while it is put together, so that the text is readied before it has ever
        // been enabled.
        so.SetActive(false);
        so.AddComponent<TextLabel>().Text = "Level {0}";
        var text = so.AddComponent<IntDataText>();
        text.data = _level;
        text.offset = 1;
        text.onValueChanged.AddListener(shown.Add);

        text.PrepareAtLoad();
        Assert.Empty(shown); // readying raises nothing and leaves the label alone
        Assert.Equal("Level {0}", Label(text));
        so.SetActive(true);

        Assert.Equal("Level 7", Label(text));
        Assert.Equal([7], shown);
    }

    [Fact]
    public void Texts_prepared_for_candidate_values_show_as_formatted_and_others_still_format()
    {
        var text = UIRig.Attach<IntDataText>(t =>
        {
            t.data = _level;
            t.offset = 1;
        }, "Total {0}");
        // Candidates are stored values, before the offset: 299 prepares the text for 300.
        text.PrepareTexts([0, 299]);
        text.PrepareTexts([499, 999]); // a later load's candidates replace the earlier ones

        _level.Value = 5; // warms the write's own path
        // 999 and 499 are in the latest list and must cost no allocation. 41 was never prepared,
        // and 299 was in the replaced list only, so both have to be formatted.
        foreach (var (stored, expected, prepared) in new[] { (999, "Total 1000", true), (499, "Total 500", true), (41, "Total 42", false), (299, "Total 300", false) })
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result. The write updates the label before it returns, so its whole cost falls
            // between the two readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _level.Value = stored;
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(expected, Label(text));
            Assert.Equal(prepared, made == 0); // a prepared text is shown as it was made, not formatted again
        }
    }

    /// <summary>
    /// The offset of 1 catches a count that resumes from the shown number as if it were the stored
    /// one, which would add the offset twice.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_new_value_during_a_count_counts_on_from_the_number_shown(int offset)
    {
        _level.Value = 10;
        var text = UIRig.Attach<IntDataText>(t =>
        {
            t.data = _level;
            t.offset = offset;
            t.animate = true;
            t.animateDuration = 1f;
        });
        // The first frame has to pass, because before it a new value is shown without counting.
        _rig.Host.Step();

        _level.Value = 20;
        _rig.Host.Step();
        Assert.Equal(10 + offset, text.CurrentValue); // the count starts where the label is
        _rig.Host.Step(29);
        int halfWay = text.CurrentValue;
        // Thirty frames into a one-second count from 10 to 20 the number is around 15. The range
        // only asks that it has left the start and not reached the end.
        Assert.InRange(halfWay, 11 + offset, 19 + offset);

        _level.Value = 30;
        _rig.Host.Step();
        // From about 15 to 30 in 60 frames is a quarter per frame, so one frame may raise the
        // number by one at most. A restart from 10 or a jump to 30 would fall outside.
        Assert.InRange(text.CurrentValue, halfWay, halfWay + 1);
        _rig.Host.StepSeconds(1f);
        Assert.Equal(30 + offset, text.CurrentValue);
        Assert.Equal((30 + offset).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(text));
        Assert.False(text.Tw.IsActive);
    }

    [Fact]
    public void Values_shown_again_show_their_own_text_and_a_changed_format_is_followed_without_formatting_twice()
    {
        var text = UIRig.Attach<IntDataText>(t => t.data = _level, "Total {0}");
        // Repeats two values, then puts a third between them, so a text kept for one value would
        // be noticed if it were shown for another.
        foreach (var value in new[] { 0, 400, 0, 400, 7, 400, 0 })
        {
            _level.Value = value;
            Assert.Equal("Total " + value, Label(text));
        }

        // Texts kept from the old format must not survive this: 7 was shown above as "Total 7" and
        // now has to read "7 points".
        text.Format = "{0} points";
        _level.Value = 7;
        Assert.Equal("7 points", Label(text));

        // Shown again with the two latest values: nothing is formatted or boxed.
        _level.Value = 0;
        _level.Value = 7;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _level.Value = 0;
        _level.Value = 7;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("7 points", Label(text));
    }

    [Fact]
    public void Rebinding_to_nothing_keeps_the_text_and_zeroes_the_value()
    {
        _level.Value = 7;
        var text = UIRig.Attach<IntDataText>(t => t.data = _level, "{0} coins");
        text.SetData(null);
        // Written after the binding is gone, so a text that still listened would change to 8.
        _level.Value = 8;

        Assert.Equal("7 coins", Label(text));
        Assert.Equal(0, text.CurrentValue);
    }

    [Fact]
    public void An_accessor_binding_follows_its_key_and_an_empty_key_binds_nothing()
    {
        _level.Value = 3;
        var byKey = UIRig.Attach<IntDataText>(t =>
        {
            t.mode = DataMode.Accessor;
            // The key is the name under which the _level asset was created, so the accessor leads
            // to the same data as a direct reference.
            t.accessor = new IntDataAccessor("Level");
        });
        var unbound = UIRig.Attach<IntDataText>(t =>
        {
            t.mode = DataMode.Accessor;
            t.accessor = new IntDataAccessor("");
        }, "untouched");
        _level.Value = 9;

        Assert.True(byKey.IsAccessor());
        Assert.Equal("9", Label(byKey));
        Assert.Equal("untouched", Label(unbound));
    }

    [Fact]
    public void A_destroyed_text_stops_listening()
    {
        var text = UIRig.Attach<IntDataText>(t => t.data = _level);
        Emberwake.Engine.SceneObject.Destroy(text.SceneObject);
        // Lets a frame pass so that the destruction has taken effect before the value changes.
        _rig.Host.Step();
        _level.Value = 5;
        // The text was bound while the value was 0, so a listener left behind would show 5 here.
        Assert.Equal(0, text.CurrentValue);
    }
}
