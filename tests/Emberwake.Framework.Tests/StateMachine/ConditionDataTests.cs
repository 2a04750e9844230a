/*
 * Checks how state machine conditions compare the value of a data asset with a local value or with
 * that of a second asset. Compare gives a signed order, and Value tests that order against the
 * chosen Comparison. The tests fill the public fields directly, and m_compareLocal decides which
 * right-hand side is read. Conditions read their inputs at each evaluation, so a test may change
 * the data, the local value or the culture and ask the same condition again.
 */
using System.Globalization;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;
using Emberwake.Framework.Tests.DataBank;
using static Emberwake.Framework.StateMachine.ConditionData;

namespace Emberwake.Framework.Tests.StateMachine;

public class ConditionDataTests : AssetTestBase
{

    private static FloatScriptableData Float(string name, float value)
    {
        var data = DataAsset.Create<FloatScriptableData>(name);
        data.Value = value;
        return data;
    }

    /// <summary>
    /// The results match the order of float.CompareTo and not the comparison operators: NaN equals
    /// itself and sorts below negative infinity. There is no tolerance either, so 0.1 and 0.1000001
    /// differ. A Comparison value outside the named ones gives false, even for 1 against 1.
    /// </summary>
    public static TheoryData<string, float, float, Comparison, bool> FloatCases() => new()
    {
        { "equal exact", 0.1f, 0.1f, Comparison.Equals, true },
        { "not equal near", 0.1f, 0.1000001f, Comparison.Equals, false },
        { "greater", 2f, 1f, Comparison.Greater, true },
        { "less", 1f, 2f, Comparison.Less, true },
        { "not equal", 1f, 2f, Comparison.NotEqual, true },
        { "NaN is not greater", float.NaN, 0f, Comparison.Greater, false },
        { "NaN is less than any number", float.NaN, float.NegativeInfinity, Comparison.Less, true },
        { "NaN equals NaN", float.NaN, float.NaN, Comparison.Equals, true },
        { "unknown comparison", 1f, 1f, (Comparison)7, false },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_conditions_against_a_local_value_and_against_data(string name, float value, float other, Comparison comparison, bool expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        var local = new FloatConditionData
        {
            m_Data = Float("A", value),
            m_compareLocal = true,
            m_ComparedLocal = other,
            m_comparison = comparison,
        };
        // The unused local value is set to the left-hand value on purpose. If it were read by
        // mistake, the "greater" case would compare 2 with 2 and fail.
        var byData = new FloatConditionData
        {
            m_Data = local.m_Data,
            m_ComparedData = Float("B", other),
            m_ComparedLocal = value,
            m_comparison = comparison,
        };

        Assert.Equal(expected, local.Value);
        Assert.Equal(expected, byData.Value);
    }

    /// <summary>
    /// A missing asset on the left, a missing asset on the right and an asset never written all act
    /// like an order of -1, so Less and NotEqual hold while Greater and Equals do not.
    /// </summary>
    [Theory]
    [InlineData(Comparison.Greater, false)]
    [InlineData(Comparison.Less, true)]
    [InlineData(Comparison.Equals, false)]
    [InlineData(Comparison.NotEqual, true)]
    public void Missing_pieces_compare_as_minus_one(Comparison comparison, bool expected)
    {
        var noData = new IntConditionData { m_compareLocal = true, m_comparison = comparison };
        var noCompared = new IntConditionData { m_Data = DataAsset.Create<IntScriptableData>("I"), m_comparison = comparison };
        // Gives the left side a real value, so only the compared asset is missing.
        noCompared.m_Data.Value = 0;
        var neverWritten = new IntConditionData
        {
            m_Data = DataAsset.Create<IntScriptableData>("Never"),
            m_compareLocal = true,
            m_comparison = comparison,
        };

        Assert.Equal(-1, noData.Compare);
        Assert.Equal(expected, noData.Value);
        Assert.Equal(expected, noCompared.Value);
        Assert.Equal(expected, neverWritten.Value);
    }

    [Fact]
    public void Int_and_bool_order_numerically_and_false_before_true()
    {
        var hp = DataAsset.Create<IntScriptableData>("Hp");
        hp.Value = -5;
        var alive = DataAsset.Create<BoolScriptableData>("Alive");
        alive.Value = false;
        // Compare is read directly in this test, so no comparison is chosen for either condition.
        var intCondition = new IntConditionData { m_Data = hp, m_compareLocal = true, m_ComparedLocal = 0 };
        var boolCondition = new BoolConditionData { m_Data = alive, m_compareLocal = true, m_ComparedLocal = true };

        Assert.True(intCondition.Compare < 0);
        Assert.True(boolCondition.Compare < 0);
        // The same condition object now sees 3 against 0, so the sign turns without rebuilding it.
        hp.Value = 3;
        Assert.True(intCondition.Compare > 0);
    }

    [Fact]
    public void String_conditions_use_the_current_culture_at_each_evaluation()
    {
        var previous = CultureInfo.CurrentCulture;
        var word = DataAsset.Create<StringScriptableData>("Word");
        word.Value = "ä";
        var condition = new StringConditionData
        {
            m_Data = word,
            m_compareLocal = true,
            m_ComparedLocal = "z",
            m_comparison = Comparison.Less,
        };
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // German sorts "ä" next to "a", before "z". Swedish places it after "z", so the same
            // condition turns false below.
            Assert.True(condition.Value);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            Assert.False(condition.Value);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            word.Value = "a";
            condition.m_ComparedLocal = "B";
            // A linguistic comparison puts "a" before "B", whereas an ordinal one would put "B"
            // (66) before "a" (97).
            Assert.True(condition.Value);
            // A null word is still compared, and comes out as less.
            word.Value = null;
            condition.m_ComparedLocal = "";
            Assert.True(condition.Value);
        }
        finally
        {
            // The culture is ambient state that other code would go on using, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
