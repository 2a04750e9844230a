/*
 * Reports a sky's unreadable tint or bad exposure to the checker, under the path given.
 */
namespace Emberwake.Content.Loading;

internal static class SkyRules
{
    public static void Check(SkyFile sky, string path, FileChecker check)
    {
        check.Color(path + ".tint", sky.Tint);
        // The negated comparison also catches NaN, which `Exposure < 0f` would let through.
        if (!(sky.Exposure >= 0f))
        {
            check.Error(path + ".exposure", "must not be negative");
        }
    }
}
