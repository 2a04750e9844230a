using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>The sky look of a dragon form: the tint and exposure the sky fades to.</summary>
public sealed class SkyboxProfile : DataAsset
{
    public ColorRgba color = ColorRgba.White;
    public float exposure = 1f;
}
