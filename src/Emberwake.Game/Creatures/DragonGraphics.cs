using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Game.Combat;

namespace Emberwake.Game.Creatures;

/// <summary>
/// The dragon's model holder and its two fire effects. The fire effects belong here, not to a model, so they
/// survive model swaps; each frame the selected one is moved to the current model's mouth.
/// </summary>
public class DragonGraphics : CreatureGraphics<DragonSkin>
{
    public enum FireBreathType
    {
        Normal = 0,
        LongRange = 1,
        None = 2,
    }

    [NonSerialized]
    private FireBreathType _fireBreathType = FireBreathType.Normal;

    [NonSerialized]
    private ParticleSystem? _currentFireBreath;

    [NonSerialized]
    private bool _isFireBreathing;

    /// <summary>The damage components that take each form's fire colours.</summary>
    public FireBreath?[] fireBreaths = [];

    /// <summary>The point the current fire follows (the mouth of the current model).</summary>
    public Transform? fireBreathFollow;

    /// <summary>The normal fire; its object is active only in <see cref="FireBreathType.Normal"/>.</summary>
    public ParticleSystem? fireBreath;

    /// <summary>The long-range fire; its object is active only in <see cref="FireBreathType.LongRange"/>.</summary>
    public ParticleSystem? fireBreathLongRange;

    public FireBreathType CurrentFireBreathType => _fireBreathType;

    /// <summary>The fire of the selected type; none for <see cref="FireBreathType.None"/>.</summary>
    public ParticleSystem? CurrentFireBreath => _currentFireBreath;

    /// <summary>What the last <see cref="PlayFireBreath"/> asked for.</summary>
    public bool IsFireBreathing => _isFireBreathing;

    public void SetFireBreathFollow(Transform? follow) => fireBreathFollow = follow;

    /// <summary>Recolours every fire breath for a form (a form without a profile is warned about by each).</summary>
    public void SetFireBreathProfile(FireBreathProfile? profile)
    {
        for (var i = 0; i < fireBreaths.Length; i++)
        {
            fireBreaths[i]?.ApplyProfile(profile);
        }
    }

    /// <summary>
    /// Selects which fire is live. The playing state carries over to the newly selected fire; a fire selected
    /// while nothing played is stopped and cleared.
    /// </summary>
    public void SetFireBreathType(FireBreathType type)
    {
        if (type == _fireBreathType)
        {
            return;
        }

        // Read before the objects switch: deactivating the playing fire stops it.
        var wasPlaying = _currentFireBreath is not null && _currentFireBreath.IsPlaying;
        _fireBreathType = type;
        fireBreath?.SceneObject.SetActive(type == FireBreathType.Normal);
        fireBreathLongRange?.SceneObject.SetActive(type == FireBreathType.LongRange);
        _currentFireBreath = type switch
        {
            FireBreathType.Normal => fireBreath,
            FireBreathType.LongRange => fireBreathLongRange,
            _ => null,
        };

        if (_currentFireBreath is null)
        {
            return;
        }

        if (wasPlaying)
        {
            _currentFireBreath.Play(withChildren: true);
        }
        else
        {
            _currentFireBreath.Stop(withChildren: true, ParticleStopBehaviour.StopEmittingAndClear);
        }
    }

    /// <summary>Starts or stops the fire: the skin's "FireBreath" bool and the current fire's emission (stopped flames finish their lives).</summary>
    public void PlayFireBreath(bool play)
    {
        _isFireBreathing = play;
        Skin?.PlayFireBreath(play);
        if (_currentFireBreath is null)
        {
            return;
        }

        if (play)
        {
            _currentFireBreath.Play(withChildren: true);
        }
        else
        {
            _currentFireBreath.Stop(withChildren: true, ParticleStopBehaviour.StopEmitting);
        }
    }

    protected override void OnCreate() => SetFireBreathType(FireBreathType.None);

    // After the animators, so the flames leave the mouth as drawn this frame.
    protected override void OnLateUpdate()
    {
        if (fireBreathFollow is not null && _currentFireBreath is not null)
        {
            _currentFireBreath.Transform.SetPositionAndRotation(fireBreathFollow.Position, fireBreathFollow.Rotation);
        }
    }
}
