using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>The fire colours of a dragon form, one gradient per particle role, and the colour of the fire's light.</summary>
public sealed class FireBreathProfile : DataAsset
{
    public Gradient color = new();
    public Gradient glow = new();
    public Gradient startFire = new();
    public Gradient smoke = new();
    public Gradient embers = new();
    public ColorRgba lightColor = ColorRgba.White;
}
