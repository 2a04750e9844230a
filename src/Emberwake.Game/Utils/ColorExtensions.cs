/*
 * Gives a copy with alpha replaced, unclamped; the argument stays unchanged.
 */
using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class ColorExtensions
{
    public static ColorRgba WithAlpha(ColorRgba color, float alpha) => color with { A = alpha };
}
