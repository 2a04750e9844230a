/*
 * Stores a Vector2 that is taken from a transform or recomputed from its current value by
 * assigning Value.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

public class Vector2ScriptableData : ScriptableData<Vector2>
{
    /// <summary>x and y of the transform's world position.</summary>
    public void Set(Transform transform)
    {
        if (transform is null)
        {
            Log.Error("{0}: Set needs a transform", Name);
            return;
        }

        var position = transform.Position;
        Value = new Vector2(position.X, position.Y);
    }

    public void Add(Vector2 v) => Value += v;

    /// <summary>
    /// Multiplies per component, so (2, 3) by (4, 5) stores (8, 15).
    /// </summary>
    public void Multiply(Vector2 v) => Value *= v;
}
