using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Draws the engine's particle systems as round camera-facing sprites: bright particles (fire, sparks)
/// add light, dark ones (smoke, dust) blend over what is behind them.
/// </summary>
public sealed class ParticleSprites : ISpriteSource
{
    /// <summary>Below this luminance a particle is drawn as smoke rather than light.</summary>
    private const float SmokeLuminance = 0.3f;

    private readonly List<ParticleSystem> _systems = [];

    public int ParticlesDrawn { get; private set; }

    public void WriteSprites(SpriteBuffer additive, SpriteBuffer alpha, Quaternion cameraRotation)
    {
        ParticlesDrawn = 0;
        var host = EngineHost.Current;
        if (host is null)
        {
            return;
        }

        host.Particles.GetSystems(_systems);
        for (var s = 0; s < _systems.Count; s++)
        {
            var particles = _systems[s].LiveParticles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = p.Color;
                if (c.A <= 0.004f || p.Size <= 0f)
                {
                    continue;
                }

                // A little turn per particle keeps overlapping sprites from lining up.
                var roll = (i * 2.399f) % 6.283f;
                var color = new Vector4(c.R, c.G, c.B, c.A);
                var luminance = (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
                (luminance < SmokeLuminance ? alpha : additive).Billboard(p.Position, p.Size, roll, cameraRotation, color);
                ParticlesDrawn++;
            }
        }
    }
}
