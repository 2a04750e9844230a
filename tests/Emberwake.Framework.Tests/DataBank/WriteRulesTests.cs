/*
 * Pins down the rules for writing to and reading from the typed stores: what counts as a change,
 * how keys are matched, and what happens on a missing key, a throwing callback or a reset. The
 * write cases are generic records run through a common interface, so one theory covers many value
 * types. Each case writes three values to one key and counts the notifications.
 */
using System.Numerics;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class WriteRulesTests : DataBankTestBase
{
    /// <summary>
    /// Record structs compare their fields with the default comparer of each field type, so two
    /// pairs holding float.NaN are equal although NaN == NaN is false.
    /// </summary>
    public readonly record struct Pair(int A, float B);

    /// <summary>
    /// Hides the type argument, so that cases for int, string, Vector3 and others fit in one
    /// TheoryData list.
    /// </summary>
    public interface IWriteCase
    {
        void Run();
    }

    /// <summary>first is written to an empty key, then equal (must be silent), then different.</summary>
    public sealed record WriteCase<T>(string Name, T First, T Equal, T Different) : IWriteCase
    {
        public void Run()
        {
            const string key = "value";
            var seen = new List<(T Payload, T Stored)>();
            // The callback reads the store while it is being notified, so each entry shows whether
            // the new value was already in place at that moment.
            DataProvider<T>.RegisterOnValueChange(key, v => seen.Add((v, DataProvider<T>.GetValue(key))));

            DataProvider<T>.SetValue(key, First);
            // The first write must notify even when it equals default(T), such as 0, false or
            // null. An empty key is not the same as a key holding the default.
            Assert.Single(seen);
            DataProvider<T>.SetValue(key, Equal);
            Assert.Single(seen);
            DataProvider<T>.SetValue(key, Different);

            Assert.Equal(2, seen.Count);
            Assert.Equal(Different, seen[1].Payload);
            Assert.Equal(Different, seen[1].Stored);
            Assert.Equal(Different, DataProvider<T>.GetValue(key));
        }

        /// <summary>
        /// Gives the case a readable name in place of the text a record would build from its
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Equality here is that of Equals, not ==: NaN equals NaN, and 0f equals -0f. The string built
    /// with new string('a', 1) is a separate instance, so comparing references would wrongly
    /// notify. Vectors are compared without tolerance, so a step of 1e-7 in Z counts as a change.
    /// </summary>
    public static TheoryData<IWriteCase> Cases() => new()
    {
        new WriteCase<int>("int default first", 0, 0, 1),
        new WriteCase<bool>("bool default first", false, false, true),
        new WriteCase<float>("float default first", 0f, 0f, 0.5f),
        new WriteCase<float>("float zero equals negative zero", 0f, -0f, 1f),
        new WriteCase<float>("float NaN equals NaN", float.NaN, float.NaN, 1f),
        new WriteCase<double>("double NaN equals NaN", double.NaN, double.NaN, 0d),
        new WriteCase<string?>("string null first", null, null, ""),
        new WriteCase<string>("string ordinal", "a", new string('a', 1), "A"),
        new WriteCase<Vector3>("vector exact", Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 1e-7f)),
        new WriteCase<Vector3>("vector NaN component", new Vector3(float.NaN, 1, 2), new Vector3(float.NaN, 1, 2), new Vector3(0, 1, 2)),
        new WriteCase<Vector2>("vector2", Vector2.One, Vector2.One, Vector2.UnitY),
        new WriteCase<Quaternion>("quaternion", Quaternion.Identity, Quaternion.Identity, new Quaternion(0, 1, 0, 0)),
        new WriteCase<Pair>("record field by field", new Pair(1, float.NaN), new Pair(1, float.NaN), new Pair(1, 2f)),
        new WriteCase<object?>("raw boxed float NaN", float.NaN, float.NaN, 1f),
        new WriteCase<object?>("raw null", null, null, 3),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Unchanged_write_is_silent_and_a_change_notifies_once_after_storing(IWriteCase writeCase) =>
        writeCase.Run();

    [Fact]
    public void Missing_key_is_reported_to_the_reader_and_stores_nothing()
    {
        Assert.Throws<KeyNotFoundException>(() => DataProvider<int>.GetValue("never"));
        Assert.False(DataProvider<int>.TryGetValue("never", out var v));
        // A failed TryGetValue leaves the default in its out argument, so the return value is what
        // tells a missing key from a stored 0.
        Assert.Equal(0, v);
        Assert.Throws<KeyNotFoundException>(() => new IntDataAccessor("never").Value);
        // Repeated after the failed reads to show that neither GetValue nor the accessor created
        // an entry.
        Assert.False(DataProvider<int>.TryGetValue("never", out _));
    }

    [Fact]
    public void Stores_of_different_types_are_independent()
    {
        var ints = new List<int>();
        var floats = new List<float>();
        var asInt = new IntDataAccessor("shared");
        var asFloat = new FloatDataAccessor("shared");
        asInt.OnValueChange += ints.Add;
        asFloat.OnValueChange += floats.Add;

        asInt.Value = 3;
        asFloat.Value = 0.25f;

        Assert.Equal(3, asInt.Value);
        Assert.Equal(0.25f, asFloat.Value);
        Assert.Equal([3], ints);
        Assert.Equal([0.25f], floats);
    }

    [Fact]
    public void Text_keys_compare_ordinally_and_never_match_object_keys()
    {
        var key = new object();
        // Builds "hp" at run time as a separate instance from the literal read below, so the
        // lookup has to compare text. The object key is found again by the same instance.
        DataProvider<int>.SetValue(new string(['h', 'p']), 5);
        DataProvider<int>.SetValue(key, 7);

        Assert.Equal(5, DataProvider<int>.GetValue("hp"));
        Assert.False(DataProvider<int>.TryGetValue("HP", out _));
        Assert.Equal(7, DataProvider<int>.GetValue(key));
        // The accessor is passed without .Value, so it has to convert to the int it reads.
        Assert.Equal(5, new IntDataAccessor("hp"));
    }

    [Fact]
    public void A_failing_callback_reaches_the_writer_keeps_the_value_and_skips_the_rest()
    {
        var later = 0;
        DataProvider<int>.RegisterOnValueChange("k", _ => throw new InvalidOperationException("boom"));
        DataProvider<int>.RegisterOnValueChange("k", _ => later++);

        // The value is stored before the callbacks run, so it stays 4 after the throw. The
        // exception leaves SetValue unwrapped and ends the round, so the second callback is not
        // reached.
        var error = Assert.Throws<InvalidOperationException>(() => DataProvider<int>.SetValue("k", 4));

        Assert.Equal("boom", error.Message);
        Assert.Equal(4, DataProvider<int>.GetValue("k"));
        Assert.Equal(0, later);
    }

    [Fact]
    public void Reset_empties_values_and_callbacks()
    {
        var calls = 0;
        DataProvider<float>.SetValue("k", 1f);
        DataProvider<float>.RegisterOnValueChange("k", _ => calls++);
        EventProvider.RegisterEvent("e", () => calls++);

        // One call clears the float store's callback and the plain event alike. The invoke and the
        // write that follow would otherwise raise calls to 2.
        DataBankRegistry.Reset();
        EventProvider.Invoke("e");
        DataProvider<float>.SetValue("k", 2f);

        Assert.Equal(0, calls);
        Assert.Equal(2f, DataProvider<float>.GetValue("k"));
    }
}
