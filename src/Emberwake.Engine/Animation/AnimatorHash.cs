namespace Emberwake.Engine.Animation;

/// <summary>Stable 32-bit FNV-1a hash of names, the same in every run (unlike <see cref="string.GetHashCode()"/>).</summary>
internal static class AnimatorHash
{
    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;

        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ (c & 0xFFu)) * 16777619u;
                hash = (hash ^ (uint)(c >> 8)) * 16777619u;
            }

            return (int)hash;
        }
    }
}
