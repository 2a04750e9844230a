/*
 * Declares a memberless type, usable in typeof but, being static, not as a type argument.
 */
namespace Emberwake.Testing;
public static class TestingMarker
{
}
