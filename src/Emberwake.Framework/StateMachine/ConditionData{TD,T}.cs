using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Compares a value asset's current value (read through the bank at each evaluation) with a constant or
/// with another value asset. Anything missing (no data, no compared data, a key never written) compares
/// as −1, so <c>Less</c> and <c>NotEqual</c> hold and <c>Greater</c> and <c>Equals</c> do not.
/// </summary>
public abstract class ConditionData<TD, T> : ConditionData
    where TD : ScriptableData<T>
{
    public TD? m_Data;
    public bool m_compareLocal;
    public T m_ComparedLocal = default!;
    public TD? m_ComparedData;
    public Comparison m_comparison;

    private bool _reportedMissing;

    /// <summary>Negative, zero or positive as the data value sorts before, with or after the compared one.</summary>
    public int Compare
    {
        get
        {
            if (m_Data is null || !TryRead(m_Data, out var value))
            {
                return -1;
            }

            if (m_compareLocal)
            {
                return CompareValues(value, m_ComparedLocal);
            }

            if (m_ComparedData is null || !TryRead(m_ComparedData, out var other))
            {
                return -1;
            }

            return CompareValues(value, other);
        }
    }

    public override bool Value => m_comparison switch
    {
        Comparison.Greater => Compare > 0,
        Comparison.Less => Compare < 0,
        Comparison.Equals => Compare == 0,
        Comparison.NotEqual => Compare != 0,
        _ => false,
    };

    public override void Initialize()
    {
    }

    /// <summary>The type's ordering: negative, zero or positive.</summary>
    protected abstract int CompareValues(T value, T other);

    private bool TryRead(TD data, out T value)
    {
        if (data.TryGetValue(out value))
        {
            return true;
        }

        if (!_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error("Transition condition reads {0}, which holds no value", data.Name);
        }

        return false;
    }
}
