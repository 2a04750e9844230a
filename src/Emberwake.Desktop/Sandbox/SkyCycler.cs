/*
 * Each frame recomputes the current sky material's tint and exposure from the game time alone, so
 * no progress is stored between frames.
 */
using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Desktop.Sandbox;

/// <summary>Shifts the sky's "_Tint" through a few moods and lets "_Exposure" breathe, as evolving does in the game.</summary>
public sealed class SkyCycler : Behaviour
{
    public float SecondsPerMood = 4f;

    private static readonly ColorRgba[] Moods =
    [
        ColorRgba.White,
        new(1f, 0.82f, 0.86f),
        new(0.82f, 0.78f, 1f),
        new(0.78f, 1f, 0.92f),
    ];

    protected override void OnUpdate()
    {
        var sky = RenderSettings.Current.SkyMaterial;
        if (!sky.IsAlive())
        {
            return;
        }

        var t = Time.GameTime / SecondsPerMood;
        var i = (int)MathF.Floor(t);
        var k = t - i;
        // Smoothstep eases in and out of each mood. At 5 seconds with 4 per mood, t is 1.25, i is
        // 1, k is 0.25 and blend is about 0.16.
        var blend = k * k * (3f - (2f * k));
        var tint = ColorRgba.Lerp(Moods[i % Moods.Length], Moods[(i + 1) % Moods.Length], blend);
        sky!.SetColor(MaterialProperties.Tint, tint);
        sky.SetFloat(MaterialProperties.Exposure, 1f + (0.12f * MathF.Sin(Time.GameTime * 0.9f)));
    }
}
