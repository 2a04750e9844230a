using System.Numerics;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Tests.Particles;

namespace Emberwake.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>Puts its object where an animated bone is drawn this frame, as aim and IK code does in late update.</summary>
    private sealed class BoneFollower : Component
    {
        protected override void OnLateUpdate() => Transform.Position = new Vector3(Time.FrameCount, 0f, 0f);
    }

    [Fact]
    public void Particles_emit_from_where_late_update_placed_their_emitter_in_the_same_frame()
    {
        using var rig = new ParticleRig("mouth");
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Main.Duration = 10f;
        rig.Emission.RateOverTime = 0f;
        rig.System.SceneObject.AddComponent<BoneFollower>();
        rig.Step(3);

        // A burst now comes out of the mouth as drawn in the frame it fires, not as it was a frame earlier.
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        rig.System.Play();
        rig.Step();
        Assert.Equal(1, rig.Count);
        Assert.Equal(rig.Host.Frame, rig.System.LiveParticles[0].Position.X, 3);
    }
}
