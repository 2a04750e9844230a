/*
 * Declares an empty static class, with no state or behaviour.
 */
namespace Emberwake.Content;

internal static class AssemblyMarker
{
}
