/*
 * Float value asset whose arithmetic reads the banked Value and writes the result back through its
 * setter.
 */
namespace Emberwake.Framework.DataBank;

public class FloatScriptableData : ScriptableData<float>
{
    public void Add(float i) => Value += i;

    public void Multiply(float m) => Value *= m;

    public void Multiply(int m) => Value *= m;
}
