namespace Emberwake.Framework.DataBank;

/// <summary>An int value asset; arithmetic wraps in two's complement.</summary>
public class IntScriptableData : ScriptableData<int>
{
    public void Add(int i) => Value = unchecked(Value + i);

    public void Multiply(int m) => Value = unchecked(Value * m);
}
