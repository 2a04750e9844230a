using Emberwake.Engine;

namespace Emberwake.Game.Utils;

/// <summary>The tag rule of the contact relays: no tags accepts everything, else the object must carry one of them.</summary>
internal static class TagFilter
{
    public static bool Accepts(List<string> tags, SceneObject other)
    {
        if (tags.Count == 0)
        {
            return true;
        }

        foreach (var tag in tags)
        {
            if (other.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }
}
