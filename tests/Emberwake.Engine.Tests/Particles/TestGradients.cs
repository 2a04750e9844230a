/*
 * Builds a gradient by setting only its From and To colours.
 */
namespace Emberwake.Engine.Tests.Particles;

internal static class TestGradients
{
    public static Gradient TwoKeys(ColorRgba from, ColorRgba to) => new() { From = from, To = to };
}
