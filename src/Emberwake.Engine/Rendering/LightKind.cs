namespace Emberwake.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light shining along the light's <see cref="Transform.Forward"/> (the sun).</summary>
    Directional = 0,

    /// <summary>Light from the light's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point = 1,
}
