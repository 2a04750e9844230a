using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class ListExtensions
{
    /// <summary>A uniformly random element, or the default for an empty list.</summary>
    public static T? PickOne<T>(this IReadOnlyList<T> list) =>
        list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Sorts in place by distance from <paramref name="from"/> to each element's transform, nearest first (not stable).</summary>
    public static void SortByDistance<T>(this List<T> list, Vector3 from) where T : Component =>
        list.Sort((a, b) => Vector3.DistanceSquared(from, a.Transform.Position).CompareTo(Vector3.DistanceSquared(from, b.Transform.Position)));

    /// <summary>The nearest element (the list is left sorted), or null for an empty list.</summary>
    public static T? SortAndGetClosest<T>(this List<T> list, Vector3 from) where T : Component
    {
        if (list.Count == 0)
        {
            return null;
        }

        list.SortByDistance(from);
        return list[0];
    }
}
