/*
 * Ranks an obstacle's pieces by height, so that after a sort the first k entries are the highest
 * ones.
 */
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Combat;

public sealed partial class Obstacle
{
    /// <summary>Orders pieces from the highest (world y) to the lowest, empty entries last.</summary>
    public sealed class PieceComparer : IComparer<RigidBody?>
    {
        public static readonly PieceComparer Instance = new();

        public int Compare(RigidBody? a, RigidBody? b)
        {
            if (a is null)
            {
                return b is null ? 0 : 1;
            }

            if (b is null)
            {
                return -1;
            }

            // The signs are reversed for a descending order: heights 5 and 2 give -1, equal
            // heights give 0.
            var ya = a.Transform.Position.Y;
            var yb = b.Transform.Position.Y;
            return ya > yb ? -1 : ya < yb ? 1 : 0;
        }
    }
}
