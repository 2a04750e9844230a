/*
 * Exercises the arithmetic, toggle, transform and text helpers on value assets. Each test authors
 * starting values through Enabled, calls the helpers and reads Value back. One test also
 * subscribes to the assets, to show that a result equal to the current value raises no callback.
 */
using System.Globalization;
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class ConvenienceOperationTests : AssetTestBase
{
    /// <summary>
    /// Overflow keeps the low 32 bits: 0x40000000 * 4 is 2 to the power 32, which leaves 0.
    /// </summary>
    public static TheoryData<string, int, Action<IntScriptableData>, int> IntCases() => new()
    {
        { "add", 2, d => d.Add(3), 5 },
        { "add wraps", int.MaxValue, d => d.Add(1), int.MinValue },
        { "multiply wraps", 0x40000000, d => d.Multiply(4), 0 },
        { "multiply", -3, d => d.Multiply(-2), 6 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_operations_write_back_in_twos_complement(string name, int start, Action<IntScriptableData> op, int expected)
    {
        // The name only labels the case in test output.
        _ = name;
        var data = Enabled<IntScriptableData>("I", a => a.m_editorValue = start);
        op(data);
        Assert.Equal(expected, data.Value);
    }

    [Fact]
    public void Operations_that_leave_the_value_unchanged_notify_nobody()
    {
        var i = Enabled<IntScriptableData>("I", a => a.m_editorValue = 4);
        // NaN plus or times anything stays NaN. Since NaN == NaN is false, a change check made
        // with == would notify here; the test needs NaN to count as equal to itself.
        var f = Enabled<FloatScriptableData>("F", a => a.m_editorValue = float.NaN);
        var v = Enabled<Vector3ScriptableData>("V", a => a.m_editorValue = Vector3.One);
        var calls = 0;
        i.OnValueChange += _ => calls++;
        f.OnValueChange += _ => calls++;
        v.OnValueChange += _ => calls++;

        i.Add(0);
        i.Multiply(1);
        f.Add(1f);
        f.Multiply(2);
        v.Multiply(Vector3.One);
        v.Add(Vector3.Zero);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Float_bool_and_vector_operations()
    {
        var f = Enabled<FloatScriptableData>("F", a => a.m_editorValue = 1.5f);
        var b = Enabled<BoolScriptableData>("B");
        var v2 = Enabled<Vector2ScriptableData>("V2", a => a.m_editorValue = new Vector2(1, 2));
        var v3 = Enabled<Vector3ScriptableData>("V3", a => a.m_editorValue = new Vector3(1, 2, 3));
        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(4, 5, 6);

        // (1.5 + 0.5) * 3 * 0.5 = 3.
        f.Add(0.5f);
        f.Multiply(3);
        f.Multiply(0.5f);
        b.Toggle();
        // Vectors multiply per component: (1, 2) * (2, 3) + (1, 1) = (3, 7).
        v2.Multiply(new Vector2(2, 3));
        v2.Add(Vector2.One);
        v3.Add(Vector3.One);
        v3.Multiply(new Vector3(1, 0, 2));

        Assert.Equal(3f, f.Value);
        Assert.True(b.Value);
        Assert.Equal(new Vector2(3, 7), v2.Value);
        Assert.Equal(new Vector3(2, 0, 8), v3.Value);
        // The two-component asset takes X and Y of the position and drops Z.
        v2.Set(mover.Transform);
        v3.Set(mover.Transform);
        Assert.Equal(new Vector2(4, 5), v2.Value);
        Assert.Equal(new Vector3(4, 5, 6), v3.Value);
    }

    [Fact]
    public void String_operations_and_format_leaving_the_value_alone()
    {
        var previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so the "1,5" below proves that FromObject uses the
        // current culture. The finally block restores the old culture even when an assertion
        // fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var s = Enabled<StringScriptableData>("S", a => a.m_editorValue = "x");
            s.FromObject(1.5f);
            s.Concatenate("!");
            var formatted = s.Format("[{0}]");

            Assert.Equal("[1,5!]", formatted);
            Assert.Equal("1,5!", s.Value);
            // A malformed format comes back as it was given instead of throwing.
            Assert.Equal("{0", s.Format("{0"));
            // Null is stored as null, not as an empty string.
            s.FromObject(null);
            Assert.Null(s.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
