/*
 * Looks up transforms by the names of their scene objects, with ordinal, case-sensitive
 * comparison. Resolve chooses between Follow, which descends one child per path segment, and
 * FindBelow, which searches the whole subtree; both give null when nothing matches.
 */
namespace Emberwake.Engine.Animation;

/// <summary>Finds the transforms that clips and limbs name, below an animator.</summary>
internal static class TransformPaths
{
    /// <summary>
    /// "" is <paramref name="root"/> itself; a path with '/' is followed child by child; a plain name is
    /// searched depth first below <paramref name="root"/>.
    /// </summary>
    public static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0)
            return root;
        if (path.Contains('/', StringComparison.Ordinal))
            return Follow(root, path);
        return FindBelow(root, path);
    }

    private static Transform? Follow(Transform root, string path)
    {
        var current = root;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
                end = path.Length;
            var segment = path.AsSpan(start, end - start);
            // Empty segments are skipped, so "/a//b/" resolves like "a/b", and "/Hand" accepts
            // only a direct child where "Hand" matches at any depth.
            if (segment.Length > 0)
            {
                // Takes the first child of that name and does not back up, so a same-named later
                // sibling is not tried if the path fails further down.
                var next = ChildNamed(current, segment);
                if (next is null)
                    return null;
                current = next;
            }

            start = end + 1;
        }

        return current;
    }

    private static Transform? ChildNamed(Transform parent, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (name.SequenceEqual(child.SceneObject.Name))
                return child;
        }

        return null;
    }

    private static Transform? FindBelow(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
                return child;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a direct second child.
            var found = FindBelow(child, name);
            if (found is not null)
                return found;
        }

        return null;
    }
}
