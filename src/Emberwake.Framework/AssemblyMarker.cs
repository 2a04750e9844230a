/*
 * Declares an empty internal static class, with no state or behaviour.
 */
namespace Emberwake.Framework;
internal static class AssemblyMarker
{
}
