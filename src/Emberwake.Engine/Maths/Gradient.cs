/*
 * Keeps two independent key arrays, one for colour and one for alpha, and samples each at the same
 * clamped time before joining the results. SetKeys copies and sorts both; the searches depend on
 * that ascending order and on there being at least one key.
 */
namespace Emberwake.Engine;

/// <summary>Colour keys and alpha keys over 0..1, blended linearly; evaluation allocates nothing.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(ColorRgba.White, 0f), new(ColorRgba.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient()
    {
    }

    public Gradient(ColorRgba from, ColorRgba to)
    {
        // The alphas need keys of their own, since Evaluate ignores the alpha inside a colour key.
        SetKeys([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Keys are sorted by time; empty lists fall back to opaque white.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Sorting a clone leaves the caller's array in its own order, and later changes to that
        // array do not reach the gradient.
        _colorKeys = colorKeys.Length == 0 ? [new(ColorRgba.White, 0f)] : (GradientColorKey[])colorKeys.Clone();
        _alphaKeys = alphaKeys.Length == 0 ? [new(1f, 0f)] : (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ColorRgba Evaluate(float time)
    {
        time = MathEx.Clamp01(time);
        var color = EvaluateColor(time);
        return color with { A = EvaluateAlpha(time) };
    }

    private ColorRgba EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            // The first key at or after t ends the segment. With keys at 0.2 and 0.6, t = 0.3
            // blends a quarter of the way. Two keys at the same time make a hard step.
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return ColorRgba.LerpUnclamped(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time)
        {
            return keys[0].Alpha;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return a.Alpha + ((b.Alpha - a.Alpha) * (span <= 0f ? 1f : (t - a.Time) / span));
            }
        }

        // Past the last key its alpha holds, just as the first key's does before it.
        return keys[^1].Alpha;
    }
}
