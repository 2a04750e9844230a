/*
 * Tags a shape so ShapeQueries can pick its intersection test.
 */
namespace Emberwake.Engine.Physics.Internal;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    Mesh,
}
