namespace Emberwake.Game.Utils;

public static class MathExtensions
{
    /// <summary>Maps <paramref name="input"/> from the old range onto the new one; the result never leaves the new range.</summary>
    public static float Remap(this float input, float oldLow, float oldHigh, float newLow, float newHigh)
    {
        var t = oldLow == oldHigh ? 0f : Math.Clamp((input - oldLow) / (oldHigh - oldLow), 0f, 1f);
        return newLow + ((newHigh - newLow) * t);
    }
}
