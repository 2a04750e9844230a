using System.Numerics;
using Emberwake.Framework.Pool;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Creatures;

/// <summary>One dragon form: its model, camera offsets, fire colours, sky look and explosion effect.</summary>
public sealed class DragonSkinData : CreatureSkinData<DragonSkin>
{
    public Vector3 playerFollowOffset = new(0f, 4f, -8f);
    public Vector3 playerFollowOffsetTop = new(0f, 4f, -8f);
    public bool useGameFollowOffsetForEndSequence;
    public Vector3 endSequenceFollowOffset = new(0f, 4f, -8f);
    public Vector3 winFollowOffset = new(2f, 2f, 5f);
    public FireBreathProfile? fireBreathProfile;
    public SkyboxProfile? skybox;

    /// <summary>The pooled effect played where an obstacle bursts while the dragon has this form.</summary>
    public ParticlePlayer? explosionFx;

    /// <summary>The top-view offset when the game parameters ask for it, else the default one.</summary>
    public Vector3 PlayerFollowOffset =>
        GameParams.Instance?.InGameFollowType == InGameFollowType.Top ? playerFollowOffsetTop : playerFollowOffset;

    public Vector3 EndSequenceFollowOffset => useGameFollowOffsetForEndSequence ? playerFollowOffset : endSequenceFollowOffset;

    public Vector3 WinFollowOffset => winFollowOffset;

    public FireBreathProfile? FireBreathProfile => fireBreathProfile;

    public SkyboxProfile? Skybox => skybox;

    public ParticlePlayer? ExplosionFx => explosionFx;
}
