using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Framework.Tests.Pool;

/// <summary>The effect the particle pool tests spawn: half a second of emission, particles living a quarter second.</summary>
internal static class ShortBurst
{
    public static ParticleSystem AddTo(SceneObject template)
    {
        var system = template.AddComponent<ParticleSystem>();
        system.Main.Looping = false;
        system.Main.Duration = 0.5f;
        system.Main.StartLifetime = 0.25f;
        system.Main.PlayOnAwake = false;
        system.Emission.RateOverTime = 40f;
        return system;
    }
}
