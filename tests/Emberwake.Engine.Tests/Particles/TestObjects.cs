/*
 * Creates scene objects whose name is set through an initialiser.
 */
namespace Emberwake.Engine.Tests.Particles;

internal static class TestObjects
{
    public static SceneObject Named(string name) => new() { Name = name };
}
