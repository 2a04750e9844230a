/*
 * Stores a Vector3 that is replaced from a transform or recomputed from its current value.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

public class Vector3ScriptableData : ScriptableData<Vector3>
{
    /// <summary>The transform's world position.</summary>
    public void Set(Transform transform)
    {
        if (transform is null)
        {
            Log.Error("{0}: Set needs a transform", Name);
            return;
        }

        Value = transform.Position;
    }

    public void Add(Vector3 v) => Value += v;

    /// <summary>
    /// Multiplies per component, so (1, 2, 3) by (2, 2, 0) stores (2, 4, 0).
    /// </summary>
    public void Multiply(Vector3 v) => Value *= v;
}
