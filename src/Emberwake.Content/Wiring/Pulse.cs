using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Content.Wiring;

/// <summary>Makes a label breathe: its opacity swings slowly, so "Tap to play" draws the eye.</summary>
public sealed class Pulse : Behaviour
{
    public TextLabel? label;
    public float speed = 3f;

    protected override void OnUpdate()
    {
        if (label is not null)
        {
            label.Color = label.Color.WithAlpha(0.55f + (0.45f * MathF.Sin(Time.UnscaledTime * speed)));
        }
    }
}
