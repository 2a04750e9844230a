/*
 * Declares an empty static class, with no members and no instances.
 */
namespace Emberwake.Game;
internal static class AssemblyMarker
{
}
